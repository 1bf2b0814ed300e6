using Pinvale.Engine;

namespace Pinvale.Game;

/// <summary>A lane volume that makes the second-ball power-up usable once the ball has rolled through it.</summary>
public sealed class BallForTwoBalls : Behaviour
{
    public GamePlayeController? gpc;

    protected override void OnCreate()
    {
        gpc = GamePlayeController.InScene(Engine);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.SceneObject.CompareTag("Ball")) return;
        if (GlobalGameHandler.two_balls == 0 || GlobalGameHandler.OneVsOne || gpc == null) return;
        Log.Debug("in trigger of two balls");
        GlobalGameHandler.twoballs = true;
        gpc.twoBalls.SceneObject.SetActive(true);
        gpc.twoBalls.Interactable = true;
    }
}
