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
        Destroy(SceneObject);
    }
}
