using Jitter2.Collision;
using Jitter2.Collision.Shapes;

namespace Pinvale.Engine;

public sealed partial class PhysicsWorld
{
    readonly record struct Pair(ColliderState A, ColliderState B)
    {
        public long Key => ((long)A.Id << 32) | (uint)B.Id;
    }

    Dictionary<long, Pair> previousPairs = new();
    Dictionary<long, Pair> currentPairs = new();
    readonly List<IDynamicTreeProxy> candidates = new();
    readonly List<(Pair Pair, bool Enter)> events = new();

    /// <summary>Finds every overlap that involves a trigger and has a rigid body on at least one side, then raises Enter and Exit for the changes.</summary>
    void DetectTriggers()
    {
        currentPairs.Clear();
        foreach (var cs in colliders)
        {
            if (!cs.BuiltTrigger || cs.Shapes.Count == 0) continue;
            foreach (var shape in cs.Shapes)
            {
                candidates.Clear();
                var box = shape.WorldBoundingBox;
                world.DynamicTree.Query(candidates, box);
                foreach (var proxy in candidates)
                {
                    if (proxy is not RigidBodyShape other || !shapeOwners.TryGetValue(other, out var os) || os == cs) continue;
                    if (cs.Owner == null && os.Owner == null) continue;
                    if (cs.Owner != null && cs.Owner == os.Owner) continue;
                    var pair = cs.Id < os.Id ? new Pair(cs, os) : new Pair(os, cs);
                    if (currentPairs.ContainsKey(pair.Key)) continue;
                    // Neither side has moved: the overlap is what it was (sleeping pins on a counting volume cost nothing).
                    if (!cs.Moving && !os.Moving)
                    {
                        if (previousPairs.ContainsKey(pair.Key)) currentPairs[pair.Key] = pair;
                        continue;
                    }
                    var ba = shape.RigidBody!;
                    var bb = other.RigidBody!;
                    if (NarrowPhase.Overlap(shape, other, ba.Orientation, bb.Orientation, ba.Position, bb.Position))
                        currentPairs[pair.Key] = pair;
                }
            }
        }

        foreach (var cs in colliders) cs.Fresh = false;
        foreach (var b in bodies) b.Teleported = false;

        events.Clear();
        foreach (var (key, pair) in currentPairs)
            if (!previousPairs.ContainsKey(key)) events.Add((pair, true));
        foreach (var (key, pair) in previousPairs)
            if (!currentPairs.ContainsKey(key)) events.Add((pair, false));
        (previousPairs, currentPairs) = (currentPairs, previousPairs);

        foreach (var (pair, enter) in events)
        {
            Tell(pair.A.C, pair.B.C, enter);
            Tell(pair.B.C, pair.A.C, enter);
        }
    }

    /// <summary>Tells the behaviours of a collider's object, and of its rigid body's object, about the other collider.</summary>
    static void Tell(Collider self, Collider other, bool enter)
    {
        // A handler earlier in this step may have switched one of them off.
        if (!self.IsLive || !other.IsLive) return;
        var runtime = self.Runtime;
        if (runtime == null) return;
        var target = self.SceneObject;
        Send(runtime, target, other, enter);
        var body = self.AttachedRigidBody?.SceneObject;
        if (body != null && body != target) Send(runtime, body, other, enter);
    }

    static void Send(Runtime runtime, SceneObject target, Collider other, bool enter)
    {
        if (enter) runtime.SendToBehaviours(target, "OnTriggerEnter", b => b.OnTriggerEnter(other));
        else runtime.SendToBehaviours(target, "OnTriggerExit", b => b.OnTriggerExit(other));
    }

    /// <summary>A collider that leaves the world takes its overlaps with it, so it raises no Exit and raises Enter again when it comes back.</summary>
    void ForgetPairs(ColliderState cs)
    {
        List<long>? gone = null;
        foreach (var (key, pair) in previousPairs)
            if (pair.A == cs || pair.B == cs) (gone ??= new()).Add(key);
        if (gone != null) foreach (var k in gone) previousPairs.Remove(k);
    }

    void ClearPairs()
    {
        previousPairs.Clear();
        currentPairs.Clear();
    }
}
