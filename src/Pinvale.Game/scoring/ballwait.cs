#pragma warning disable CS8981 // the class keeps the name the scenes know it by
using System.Collections;
using Pinvale.Engine;

namespace Pinvale.Game;

/// <summary>A lane volume that makes a ball heavy and slow, then lets it drop through the floor a second later.</summary>
public sealed class ballwait : Behaviour
{
    protected override void OnTriggerEnter(Collider other)
    {
        if (other.SceneObject.CompareTag("Ball")) StartSequence(Hold(other.AttachedRigidBody?.SceneObject ?? other.SceneObject));
    }

    IEnumerator Hold(SceneObject ball)
    {
        var body = ball.GetComponent<RigidBody>();
        if (body != null)
        {
            body.Mass = 20f;
            body.Drag = 2f;
            body.AngularDrag = 2f;
        }
        yield return Wait.Seconds(1f);
        if (ball.IsDestroyed) yield break;
        var sphere = BallTrigger.Solid(ball);
        if (sphere != null) sphere.Enabled = false;
    }
}
