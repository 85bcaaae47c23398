using System.Text;

namespace AssetGen;

/// <summary>
/// Writes the licence texts that must travel with the assets: the SIL Open Font License for the
/// bundled Noto fonts, the Apache License for the rendered emoji pictures, and LICENSES.md which
/// says what is covered by what.
/// </summary>
internal static class Licenses
{
    private const string ApacheLicence = "/usr/share/common-licenses/Apache-2.0";

    public static void Write(FontFiles fonts, AssetWriter writer)
    {
        writer.Text("fonts/OFL.txt", OflText(fonts.NotoCopyright));
        if (!File.Exists(ApacheLicence))
            throw new MissingFileException($"{ApacheLicence} (Apache License text from Debian's base-files) is needed and was not found");
        writer.Text("licenses/apache-2.0.txt", File.ReadAllText(ApacheLicence));
        writer.Text("LICENSES.md", Overview(fonts));
    }

    /// <summary>The OFL text with the Noto copyright lines, taken from the Debian copyright file of fonts-noto-core.</summary>
    private static string OflText(string copyrightFile)
    {
        var paragraphs = DebianCopyright.Parse(File.ReadAllLines(copyrightFile));
        var files = paragraphs.FirstOrDefault(p => p.Get("Files")?.Trim() == "*")
            ?? throw new InvalidDataException($"{copyrightFile} has no 'Files: *' paragraph");
        var licence = paragraphs.FirstOrDefault(p => p.Get("License")?.Split('\n')[0].Trim() == "OFL-1.1" && p.Get("Files") is null)
            ?? throw new InvalidDataException($"{copyrightFile} has no OFL-1.1 licence text");

        var text = new StringBuilder();
        foreach (var line in (files.Get("Copyright") ?? "").Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
            text.Append("Copyright ").AppendLine(line.TrimEnd('.') + ".");
        text.AppendLine();
        text.AppendLine("This Font Software is licensed under the SIL Open Font License, Version 1.1.");
        text.AppendLine("This license is copied below, and is also available with a FAQ at: https://openfontlicense.org");
        text.AppendLine();
        text.AppendLine("-----------------------------------------------------------");
        text.AppendLine("SIL OPEN FONT LICENSE Version 1.1 - 26 February 2007");
        text.AppendLine("-----------------------------------------------------------");
        text.AppendLine();
        var body = licence.Get("License")!;
        text.AppendLine(body[(body.IndexOf('\n') + 1)..]);
        return text.ToString();
    }

    private static string Overview(FontFiles fonts) => $"""
        # Licences of the game's assets

        Everything in this folder is written by `tools/AssetGen`; run it again rather than editing files by hand.

        ## Fonts (`fonts/`)

        `NotoSans-Regular.ttf`, `NotoSans-Bold.ttf`, `NotoSansArabicUI-Regular.ttf` and `NotoSansArabicUI-Bold.ttf`
        are unmodified copies of the Noto fonts shipped by Debian (packages fonts-noto-core and fonts-noto-ui-core),
        Copyright Google Inc. / Google LLC. They are licensed under the SIL Open Font License, Version 1.1;
        the full text is in `fonts/OFL.txt`.

        ## Emoji pictures

        The fruit on the card faces (`cards/face_*.png`), the faces in `avatars/`, the reactions in `emoji/`,
        the animals in `characters/`, the trophy on `badges/badge_challenge.png`, the cherry, bell and clover
        reel symbols in `slot/`, and the pointing hand in `ui/hand_marker.png` are rendered from
        Noto Color Emoji ({Path.GetFileName(fonts.Emoji)}, Debian package fonts-noto-color-emoji),
        Copyright 2013-2017 Google Inc. The emoji images are licensed under the Apache License, Version 2.0
        (full text in `licenses/apache-2.0.txt`); the font itself is licensed under the SIL Open Font License,
        Version 1.1 (full text in `fonts/OFL.txt`). The font file is not shipped, only pictures drawn with it.

        ## Everything else

        All other pictures (card backs, corner marks, card frames, badges' shields and gems, discs and frames,
        interface pictures, celebration pieces) and all sounds in `audio/` are drawn or synthesised by
        `tools/AssetGen` and are covered by the project's own licence.

        """;
}

/// <summary>Just enough of Debian's machine-readable copyright format to pull out licence texts.</summary>
internal static class DebianCopyright
{
    internal sealed class Paragraph
    {
        private readonly Dictionary<string, StringBuilder> _fields = new(StringComparer.OrdinalIgnoreCase);

        public void Add(string field, string value) => _fields[field] = new StringBuilder(value);
        public void Continue(string field, string line) => _fields[field].Append('\n').Append(line);
        public string? Get(string field) => _fields.TryGetValue(field, out var v) ? v.ToString() : null;
    }

    public static List<Paragraph> Parse(IEnumerable<string> lines)
    {
        var result = new List<Paragraph>();
        Paragraph? current = null;
        string? field = null;
        foreach (var raw in lines)
        {
            if (raw.Trim().Length == 0)
            {
                current = null;
                field = null;
                continue;
            }
            if (raw[0] is ' ' or '\t')
            {
                if (current is null || field is null)
                    continue;
                // A lone '.' marks an empty line inside a field.
                var line = raw.Trim() == "." ? "" : raw[1..];
                current.Continue(field, line);
                continue;
            }
            var colon = raw.IndexOf(':');
            if (colon < 0)
                continue;
            if (current is null)
            {
                current = new Paragraph();
                result.Add(current);
            }
            field = raw[..colon].Trim();
            current.Add(field, raw[(colon + 1)..].Trim());
        }
        return result;
    }
}
