namespace Pinvale.Desktop.Hosting;

/// <summary>
/// A frame drawn but not yet on the screen, and the screenshots asked of it. Putting it on the screen composites it,
/// writes its screenshots and swaps, and the last two happen even when the composite fails (as a frame drawn at once
/// is written and swapped half-drawn): else the frame would never be swapped and its screenshots would wait, to be
/// written later with another frame's picture.
/// </summary>
sealed class WaitingFrame(Action composite, Action<string> writeCapture, Action swap)
{
    readonly List<string> captures = new();

    /// <summary>True while a frame waits to be put on the screen.</summary>
    public bool Waiting { get; private set; }

    /// <summary>Keeps the frame just drawn back, with the screenshots asked of it (taken from <paramref name="requested"/>).</summary>
    public void Hold(List<string> requested)
    {
        Waiting = true;
        captures.AddRange(requested);
        requested.Clear();
    }

    /// <summary>Puts the waiting frame on the screen; does nothing when none waits.</summary>
    public void Show()
    {
        if (!Waiting) return;
        Waiting = false;
        try { composite(); }
        finally
        {
            try { Write(captures); }
            finally { swap(); }
        }
    }

    /// <summary>Writes each screenshot in <paramref name="paths"/> of the window as it stands, and forgets them (even when one fails).</summary>
    public void Write(List<string> paths)
    {
        try
        {
            foreach (string path in paths) writeCapture(path);
        }
        finally { paths.Clear(); }
    }
}
