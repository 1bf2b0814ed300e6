using Pinvale.Engine;

namespace Pinvale.Game.Scenes;

/// <summary>
/// Runs a lane's pin-setter: once per frame, when the lane's pin-pick flag goes up after a first ball that left pins
/// standing, it plays the lift cycle (down, grab, up while the rake clears the deadwood, down, let go, up). The grab
/// and the release themselves are the pin-pick and pin-drop volumes' work.
/// </summary>
public sealed class PinSetter : Behaviour
{
    /// <summary>The lane whose pins this setter lifts.</summary>
    internal ScoringLane Lane = ScoringLane.Main;

    [NotCloned] int lastFrameLifted = -1;

    protected override void OnFrame()
    {
        if (!Lane.PinPick || Lane.ChancePerFrame != 1 || ScoringLane.InPlay != Lane) return;
        int frame = Lane.BallFrames;
        // The same frame number comes round again only in a new match (a scene load makes a new setter).
        if (frame == lastFrameLifted) return;
        lastFrameLifted = frame;
        GetComponent<Animator>()?.SetTrigger("lift");
    }
}
