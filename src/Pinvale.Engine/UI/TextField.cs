namespace Pinvale.Engine;

/// <summary>
/// A one-line text the player types into. A press on it (or Tab) gives it focus with the caret at the end; typed
/// characters go in at the caret, Backspace and Delete remove one, Left/Right/Home/End move the caret; Enter,
/// Escape, Tab away or a press elsewhere end the edit (the text stays as typed) and raise <see cref="OnEndEdit"/>.
/// <see cref="CharacterLimit"/> (0 = none) holds for typed and assigned text alike.
/// </summary>
public sealed class TextField : Selectable
{
    string text = "";
    int caret;
    int characterLimit;

    /// <summary>Shown (by the host, greyed) while the text is empty.</summary>
    public string Placeholder = "";

    /// <summary>Raised when the text changes, by typing or by assignment, with the new text.</summary>
    public event Action<string>? OnValueChanged;

    /// <summary>Raised when an edit ends (Enter, Escape, focus lost), with the text.</summary>
    public event Action<string>? OnEndEdit;

    /// <summary>The text; null reads as empty, and text beyond <see cref="CharacterLimit"/> is cut off.</summary>
    public string Text
    {
        get => text;
        set
        {
            var t = Limit(value ?? "");
            if (t == text) return;
            text = t;
            caret = Math.Min(caret, text.Length);
            Raise("Value-changed handler", OnValueChanged, text);
        }
    }

    /// <summary>Sets the text without raising <see cref="OnValueChanged"/>.</summary>
    public void SetTextWithoutNotify(string value)
    {
        text = Limit(value ?? "");
        caret = Math.Min(caret, text.Length);
    }

    /// <summary>The most characters the field holds; 0 for no limit. Negative values read as 0.</summary>
    public int CharacterLimit
    {
        get => characterLimit;
        set
        {
            characterLimit = Math.Max(0, value);
            if (characterLimit > 0 && text.Length > characterLimit) Text = text;
        }
    }

    /// <summary>The caret's place: the number of characters before it, 0..Text.Length.</summary>
    public int Caret
    {
        get => Math.Clamp(caret, 0, text.Length);
        set => caret = Math.Clamp(value, 0, text.Length);
    }

    public float FontSize = 24;

    public Color TextColor = Color.Black;

    /// <summary>Whether the field has the keyboard (is being edited).</summary>
    public bool IsFocused => Runtime?.Events.Focused == this;

    string Limit(string s) => characterLimit > 0 && s.Length > characterLimit ? Cut(s, characterLimit) : s;

    // The first n UTF-16 units, never ending in half of a surrogate pair.
    static string Cut(string s, int n)
    {
        if (n <= 0) return "";
        if (n >= s.Length) return s;
        return char.IsHighSurrogate(s[n - 1]) ? s[..(n - 1)] : s[..n];
    }

    // Characters written as surrogate pairs (emoji, rare scripts) are stepped over and removed whole.
    int StepBack(int at) => at >= 2 && char.IsLowSurrogate(text[at - 1]) && char.IsHighSurrogate(text[at - 2]) ? 2 : 1;
    int StepForward(int at) => at + 1 < text.Length && char.IsHighSurrogate(text[at]) && char.IsLowSurrogate(text[at + 1]) ? 2 : 1;

    /// <summary>Moves the caret one character left (a surrogate pair counts as one).</summary>
    public void CaretLeft() { int at = Caret; if (at > 0) caret = at - StepBack(at); }

    /// <summary>Moves the caret one character right (a surrogate pair counts as one).</summary>
    public void CaretRight() { int at = Caret; if (at < text.Length) caret = at + StepForward(at); }

    /// <summary>Types <paramref name="typed"/> at the caret as the keyboard would: control characters are dropped, and what the limit leaves no room for is lost.</summary>
    public void Insert(string typed)
    {
        if (!IsUsable || string.IsNullOrEmpty(typed)) return;
        var clean = new System.Text.StringBuilder();
        foreach (var ch in typed) if (!char.IsControl(ch)) clean.Append(ch);
        if (clean.Length == 0) return;
        int at = Caret;
        int room = characterLimit > 0 ? Math.Max(0, characterLimit - text.Length) : int.MaxValue;
        var add = Cut(clean.ToString(), room);
        if (add.Length == 0) return;
        caret = at + add.Length;
        Text = text.Insert(at, add);
    }

    /// <summary>Removes the character before the caret.</summary>
    public void Backspace()
    {
        int at = Caret;
        if (!IsUsable || at == 0) return;
        int n = StepBack(at);
        caret = at - n;
        Text = text.Remove(at - n, n);
    }

    /// <summary>Removes the character after the caret.</summary>
    public void DeleteForward()
    {
        int at = Caret;
        if (!IsUsable || at >= text.Length) return;
        caret = at;
        Text = text.Remove(at, StepForward(at));
    }

    /// <summary>Gives the field the keyboard.</summary>
    public void Focus()
    {
        if (Runtime is { } rt && IsUsable) rt.Events.Focus(this);
    }

    /// <summary>Ends the edit if the field has the keyboard: it loses focus and raises <see cref="OnEndEdit"/>.</summary>
    public void EndEdit()
    {
        if (Runtime is { } rt && rt.Events.Focused == this) rt.Events.Focus(null);
    }

    internal void FocusGained() => caret = text.Length;

    internal void FocusLost() => Raise("End-edit handler", OnEndEdit, text);

    internal override void Submit() => EndEdit();
}
