namespace Pinvale.Engine;

/// <summary>Key names as people write them in scripted sessions and settings ("f9", "escape", "a", "left", "7").</summary>
public static class KeyNames
{
    static readonly Dictionary<string, Key> Aliases = new(StringComparer.OrdinalIgnoreCase)
    {
        ["esc"] = Key.Escape, ["return"] = Key.Enter, ["enter"] = Key.Enter, ["space"] = Key.Space,
        ["del"] = Key.Delete, ["bksp"] = Key.Backspace,
        ["shift"] = Key.LeftShift, ["lshift"] = Key.LeftShift, ["rshift"] = Key.RightShift,
        ["ctrl"] = Key.LeftControl, ["control"] = Key.LeftControl, ["lctrl"] = Key.LeftControl, ["rctrl"] = Key.RightControl,
        ["arrowleft"] = Key.Left, ["arrowright"] = Key.Right, ["arrowup"] = Key.Up, ["arrowdown"] = Key.Down,
    };

    /// <summary>
    /// Reads a key name, ignoring case: the names of <see cref="Key"/> ("F9", "Escape", "LeftShift"), a single digit
    /// ("7" is <see cref="Key.Digit7"/>) and a few common aliases ("esc", "return", "ctrl", "shift").
    /// <see cref="Key.None"/> is not a key anyone can press and is refused.
    /// </summary>
    public static bool TryParseKey(string? name, out Key key)
    {
        key = Key.None;
        if (string.IsNullOrWhiteSpace(name)) return false;
        name = name.Trim();
        if (Aliases.TryGetValue(name, out key)) return true;
        if (name.Length == 1 && char.IsAsciiDigit(name[0])) { key = Key.Digit0 + (name[0] - '0'); return true; }
        // Enum.TryParse also takes numbers ("12") and comma lists; only real names count here.
        foreach (var k in Enum.GetValues<Key>())
            if (k != Key.None && string.Equals(k.ToString(), name, StringComparison.OrdinalIgnoreCase)) { key = k; return true; }
        key = Key.None;
        return false;
    }

    /// <summary>Like <see cref="TryParseKey"/>, for callers that report the failure themselves.</summary>
    /// <exception cref="FormatException">The text names no key; the message says which text and how keys are named.</exception>
    public static Key ParseKey(string? name) =>
        TryParseKey(name, out var key)
            ? key
            : throw new FormatException($"'{name}' is not a key name (try a letter, a digit, f1..f12, escape, enter, tab, space, left, right, up, down, ...).");
}
