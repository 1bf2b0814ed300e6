/*
 * Shoves a ball once per trigger entry, in a direction set by this volume's own layer, not the
 * ball's.
 */
#pragma warning disable CS8981 // the class keeps the name the scenes know it by
using System.Numerics;
using Pinvale.Engine;

namespace Pinvale.Game;

/// <summary>A lane volume that pushes a ball sideways into the gutter: layer 9 pushes left, layer 10 right.</summary>
public sealed class ballgutterdrop : Behaviour
{
    public const int PushLeftLayer = 9;
    public const int PushRightLayer = 10;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.SceneObject.CompareTag("Ball")) return;
        // Falls back to a body on the collider's own object; when both are null, no push happens.
        var body = other.AttachedRigidBody ?? other.SceneObject.GetComponent<RigidBody>();
        // Layer 9 gives (-300, 0, 0); an unlisted layer gives zero, which skips the force below.
        Vector3 push = SceneObject.Layer switch
        {
            PushLeftLayer => -Vector3.UnitX * 300f,
            PushRightLayer => Vector3.UnitX * 300f,
            _ => Vector3.Zero,
        };
        if (push != Vector3.Zero) body?.AddForce(push);
        Log.Debug("Ad forece");
    }
}
