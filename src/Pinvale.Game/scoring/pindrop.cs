#pragma warning disable CS8981 // the class keeps the name the scenes know it by
using System.Collections;
using Pinvale.Engine;

namespace Pinvale.Game;

/// <summary>The pin-setter's release volume: pins carried into it are set free on the deck again.</summary>
public sealed class pindrop : Behaviour
{
    protected override void OnTriggerEnter(Collider other)
    {
        if (other.SceneObject.CompareTag("Pin")) StartSequence(Release(other.SceneObject));
    }

    IEnumerator Release(SceneObject pin)
    {
        yield return Wait.Seconds(0.2f);
        if (pin.IsDestroyed) yield break;
        var body = pin.GetComponent<RigidBody>();
        if (body != null) body.IsKinematic = false;
        pin.Transform.SetParent(null, keepWorldPose: true);
    }
}
