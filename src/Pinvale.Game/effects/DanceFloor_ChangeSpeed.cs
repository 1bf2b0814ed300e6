using Pinvale.Engine;

namespace Pinvale.Game;

/// <summary>Publishes the dance floor's speed on its first frame: every tile that starts after it changes colour that many times a second.</summary>
public sealed class DanceFloor_ChangeSpeed : Behaviour
{
    /// <summary>Colour changes per second for all tiles.</summary>
    public float animSpeedValue;

    /// <summary>The published speed that every tile reads on its own first frame.</summary>
    public static float animSpeed;

    protected override void OnFirstFrame() => animSpeed = animSpeedValue;
}
