using System.Collections;
using Pinvale.Engine;

namespace Pinvale.Game;

/// <summary>On every pin: a pin that reaches the pit floor, a rail or a gutter is removed a second later.</summary>
public sealed class PinCollider : Behaviour
{
    protected override void OnTriggerEnter(Collider other)
    {
        var o = other.SceneObject;
        if (o.CompareTag("Rail") || o.CompareTag("Plane") || o.CompareTag("G")) StartSequence(RemoveLater());
    }

    IEnumerator RemoveLater()
    {
        yield return Wait.Seconds(1f);
        CountIfUncounted();
        Destroy(SceneObject);
    }

    // A pin off the deck is down, but its marker may never have reached the counting volume (a pin lying on the
    // lane's edge, or knocked back along a gutter): the lane's counter counts it now, so no fallen pin is lost.
    // While the counter is off (a sweep), nothing the sweep removes may score.
    void CountIfUncounted()
    {
        if (GamePlayeController.InScene(Engine) is not { } c) return;
        var counter = ScoringLane.InPlay.PinCounter(c);
        if (!counter.ActiveInHierarchy) return;
        counter.GetComponent<pincount>()?.CountBeforeRemoval(SceneObject);
    }
}
