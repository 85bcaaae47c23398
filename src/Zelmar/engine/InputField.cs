namespace Zelmar.Engine;

/// <summary>A one-line text entry. A tap focuses it; typed characters go to the focused field.</summary>
public sealed class InputField : Component
{
    private string _text = "";

    public string Placeholder { get; set; } = "";
    public bool Interactable { get; set; } = true;

    /// <summary>Longest text accepted, in characters; 0 means no limit.</summary>
    public int CharacterLimit { get; set; }

    public Action<string>? OnValueChanged { get; set; }
    public Action<string>? OnEndEdit { get; set; }

    public string Text
    {
        get => _text;
        set
        {
            var limited = value;
            if (CharacterLimit > 0 && value.Length > CharacterLimit)
            {
                limited = value[..CharacterLimit];
                // Never keep half of a surrogate pair.
                if (char.IsHighSurrogate(limited[^1]))
                    limited = limited[..^1];
            }
            if (limited == _text)
                return;
            _text = limited;
            OnValueChanged?.Invoke(_text);
        }
    }

    /// <summary>Appends typed characters, dropping control characters.</summary>
    public void Type(string typed)
    {
        var kept = new string(typed.Where(c => !char.IsControl(c)).ToArray());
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
