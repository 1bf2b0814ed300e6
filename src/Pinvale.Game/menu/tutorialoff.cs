#pragma warning disable CS8981 // the class keeps the name the scenes and scripts know it by
using Pinvale.Engine;

namespace Pinvale.Game;

/// <summary>
/// The trigger that ends the tutorial: the first ball through it marks the tutorial done ("tutorial" = 1), so the
/// swipe and steer hints stop, hides the steer hint at once, and hides the trigger itself for the rest of the scene.
/// </summary>
public sealed class tutorialoff : Behaviour
{
    public GamePlayeController gpc = null!;

    protected override void OnCreate() =>
        gpc = GamePlayeController.InScene(Engine) ?? throw new InvalidOperationException("The tutorial trigger needs the gameplay controller in its scene.");

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.SceneObject.CompareTag("Ball")) return;
        Engine.Prefs.SetInt(SavedKeys.Tutorial, 1);
        gpc.tiltAnim.SetActive(false);
        SceneObject.SetActive(false);
    }
}
