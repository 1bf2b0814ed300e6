using System.Collections;
using System.Numerics;
using Pinvale.Engine;

namespace Pinvale.Game;

/// <summary>The pin-setter's grab volume: after a first ball, it lifts the standing pins so the deck can be cleared under them.</summary>
public sealed class pinPick : Behaviour
{
    protected override void OnTriggerEnter(Collider other)
    {
        var pin = other.SceneObject;
        if (!pin.CompareTag("Pin")) return;
        bool allowed = GlobalGameHandler.OneVsOne ? GlobalGameHandler.ispinOneVsOne : GlobalGameHandler.ispin;
        if (allowed) StartSequence(Grab(pin));
    }

    // The flag is cleared only after the wait, so every pin that enters in the same 0.2 s is grabbed.
    IEnumerator Grab(SceneObject pin)
    {
        yield return Wait.Seconds(0.2f);
        // Only standing pins are lifted and set down again: a pin already going over is deadwood for the rake, and
        // set down again it would fall for the next ball and score for it.
        if (!pin.IsDestroyed && Vector3.Dot(pin.Transform.Up, Vector3.UnitY) >= MathF.Cos(pincount.DownTiltDegrees * MathF.PI / 180f))
        {
            var body = pin.GetComponent<RigidBody>();
            if (body != null) body.IsKinematic = true;
            pin.Transform.SetParent(Transform, keepWorldPose: true);
        }
        if (GlobalGameHandler.OneVsOne) GlobalGameHandler.ispinOneVsOne = false;
        else GlobalGameHandler.ispin = false;
    }
}
