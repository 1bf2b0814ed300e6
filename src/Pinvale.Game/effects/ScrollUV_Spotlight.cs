using System.Numerics;
using Pinvale.Engine;

namespace Pinvale.Game;

/// <summary>Scrolls a spotlight beam's texture with game time, so the beam seems to shimmer through haze.</summary>
public sealed class ScrollUV_Spotlight : Behaviour
{
    public float horizontalScrollSpeed = 0.5f;
    public float verticalScrollSpeed = 0.5f;
    public bool scroll = true;

    MeshRenderer? _myRenderer;

    protected override void OnFirstFrame()
    {
        _myRenderer = GetComponent<MeshRenderer>();
        if (_myRenderer is null) Enabled = false;
    }

    protected override void OnPhysicsStep()
    {
        if (!scroll || _myRenderer?.Material is not { } m) return;
        // A function of the time, not a sum: after a pause the beam is where the time says.
        float t = (float)Time.Now;
        m.TextureOffset = new Vector2(t * horizontalScrollSpeed, t * verticalScrollSpeed);
    }

    /// <summary>Stops or restarts the scrolling.</summary>
    public void DoActivateTrigger() => scroll = !scroll;
}
