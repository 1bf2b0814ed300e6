using Pinvale.Engine;

namespace Pinvale.Game.Scenes;

/// <summary>
/// Runs a lane's pin-setter: once per frame, when the lane's pin-pick flag goes up after a first ball that left pins
/// standing, it plays the lift cycle (down, grab, up while the rake clears the deadwood, down, let go, up). The grab
/// and the release themselves are the pin-pick and pin-drop volumes' work.
/// </summary>
public sealed class PinSetter : Behaviour
{
    public enum Side { Main, Second }

    public Side Lane;

    [NotCloned] int lastFrameLifted = -1;

    protected override void OnFrame()
    {
        bool second = Lane == Side.Second;
        bool flag = second ? GlobalGameHandler.ispinOneVsOne : GlobalGameHandler.ispin;
        int chance = second ? GlobalGameHandler.ChancePerFrameOneVsOne : GlobalGameHandler.ChancePerFrame;
        int frame = second ? GlobalGameHandler.BallFramesOneVsOne : GlobalGameHandler.BallFrames;
        bool inPlay = GlobalGameHandler.OneVsOne == second;
        if (!flag || chance != 1 || !inPlay) return;
        // The same frame number comes round again only in a new match (a scene load makes a new setter).
        if (frame == lastFrameLifted) return;
        lastFrameLifted = frame;
        GetComponent<Animator>()?.SetTrigger("lift");
    }
}
