using System.Collections;
using Pinvale.Engine;

namespace Pinvale.Game;

/// <summary>Removes its own object three seconds after it reaches the pit floor.</summary>
public sealed class ballDestroy : Behaviour
{
    protected override void OnTriggerEnter(Collider other)
    {
        if (other.SceneObject.CompareTag("Plane")) StartSequence(RemoveLater());
    }

    IEnumerator RemoveLater()
    {
        yield return Wait.Seconds(3f);
        Destroy(SceneObject);
    }
}
