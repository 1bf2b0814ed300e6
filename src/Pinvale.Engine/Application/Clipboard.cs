namespace Pinvale.Engine;

/// <summary>The system clipboard, as the host offers it (texts only).</summary>
public interface IClipboard
{
    /// <summary>The text on the clipboard, or the empty text.</summary>
    string GetText();

    /// <summary>Puts <paramref name="text"/> on the clipboard.</summary>
    void SetText(string text);
}

/// <summary>A clipboard that lives in the process: the one headless runs and tests have.</summary>
public sealed class MemoryClipboard : IClipboard
{
    string text = "";

    public string GetText() => text;

    public void SetText(string text) => this.text = text ?? "";
}

public sealed partial class Runtime
{
    /// <summary>The clipboard: the system's in a window, one in memory otherwise. Never null.</summary>
    public IClipboard Clipboard
    {
        get;
        set => field = value ?? new MemoryClipboard();
    } = new MemoryClipboard();
}
