namespace Pinvale.Engine;

/// <summary>The immediate-mode GUI of one pass. (Filled in by the GUI layer.)</summary>
public sealed class Gui
{
    internal void BeginPass(Runtime runtime) { }
    internal void EndPass() { }
}
