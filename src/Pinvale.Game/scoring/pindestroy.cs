#pragma warning disable CS8981 // the class keeps the name the scenes know it by
using Pinvale.Engine;

namespace Pinvale.Game;

/// <summary>A volume around the deck: a pin that leaves it stops colliding and is slowed right down, so swept pins never come back.</summary>
public sealed class pindestroy : Behaviour
{
    protected override void OnTriggerExit(Collider other)
    {
        var pin = other.SceneObject;
        if (!pin.CompareTag("Pin")) return;
        // The pin's own collider (its hull), not the marker's, which lives on a child.
        var shape = pin.GetComponents<Collider>().FirstOrDefault(c => !c.IsTrigger) ?? pin.GetComponent<Collider>();
        if (shape != null) shape.Enabled = false;
        var body = pin.GetComponent<RigidBody>();
        if (body == null) return;
        body.Mass = 10f;
        body.Drag = 2f;
        body.AngularDrag = 2f;
    }
}
