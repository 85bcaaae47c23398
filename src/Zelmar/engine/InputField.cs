namespace Zelmar.Engine;

/// <summary>A one-line text entry. A tap focuses it; typed characters go to the focused field.</summary>
public sealed class InputField : Component
{
    private string _text = "";

    public string Placeholder { get; set; } = "";
    public bool Interactable { get; set; } = true;

    /// <summary>
    /// Longest text the player can type, in characters; 0 means no limit. A text put into the field by
    /// the game (a stored name from an older profile, say) is kept whole, so that showing it never shortens it.
    /// </summary>
    public int CharacterLimit { get; set; }

    public Action<string>? OnValueChanged { get; set; }
    public Action<string>? OnEndEdit { get; set; }

    public string Text
    {
        get => _text;
        set
        {
            if (value == _text)
                return;
            _text = value;
            OnValueChanged?.Invoke(_text);
        }
    }

    /// <summary>Appends typed characters, dropping control characters, as far as the limit lets them in.</summary>
    public void Type(string typed)
    {
        var kept = new string(typed.Where(c => !char.IsControl(c)).ToArray());
        if (CharacterLimit > 0)
        {
            var room = Math.Max(0, CharacterLimit - _text.Length);
            if (kept.Length > room)
            {
                kept = kept[..room];
                // Never keep half of a surrogate pair.
                if (kept.Length > 0 && char.IsHighSurrogate(kept[^1]))
                    kept = kept[..^1];
            }
        }
        if (kept.Length > 0)
            Text = _text + kept;
    }

    public void Backspace()
    {
        if (_text.Length == 0)
            return;
        // Never leave half of a surrogate pair behind.
        var cut = _text.Length >= 2 && char.IsLowSurrogate(_text[^1]) ? 2 : 1;
        Text = _text[..^cut];
    }
}
