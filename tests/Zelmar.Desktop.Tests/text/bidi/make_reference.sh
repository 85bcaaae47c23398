#!/usr/bin/env bash
# Recomputes reference.tsv from lines.txt with GNU FriBidi (Debian: libfribidi-bin). Run by hand when
# lines are added; the tests read only the committed result. Each output line: the text, a tab, the
# logical index (in code points) of each character from the left end of the screen to the right.
set -euo pipefail
cd "$(dirname "$0")"
fribidi --version | head -1 >&2
: > reference.tsv
while IFS= read -r line; do
  [ -z "$line" ] && continue
  order=$(printf '%s\n' "$line" | fribidi --novisual --vtol | sed 's/ *$//')
  printf '%s\t%s\n' "$line" "$order" >> reference.tsv
done < lines.txt
