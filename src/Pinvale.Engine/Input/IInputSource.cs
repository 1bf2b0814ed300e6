namespace Pinvale.Engine;

/// <summary>
/// Where input comes from: the desktop window, or a script. <see cref="Sample"/> is called once at the start of
/// every frame, on the main thread, with a cleared <see cref="InputSample"/> to fill with this frame's raw state.
/// </summary>
public interface IInputSource
{
    void Sample(InputSample sample);
}
