namespace Pinvale.Engine;

public sealed partial class Runtime
{
    /// <summary>The immediate-mode GUI that <see cref="Behaviour.OnGui"/> describes each frame and the host draws.</summary>
    public Gui Gui { get; } = new();

    partial void RenderFrame()
    {
        var cameras = LiveComponents<Camera>().OrderBy(c => c.Depth).ToArray();
        foreach (var camera in cameras)
            foreach (var b in behaviours.ToArray())
                if (b.Live && b.Started) Call(b, "OnWillRender", x => x.OnWillRender(camera));
        Gui.BeginPass(this);
        foreach (var b in behaviours.ToArray())
            if (b.Live && b.Started) Call(b, "OnGui", x => x.OnGui(Gui));
        Gui.EndPass();
        try { Renderer?.Render(this); }
        catch (Exception e) { Log.Error($"Rendering failed: {e}"); }
    }
}
