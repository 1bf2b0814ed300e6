using Pinvale.Engine;

namespace Pinvale.Game.Scenes;

/// <summary>
/// What each kind of obstacle is tagged in the scene and which collider its obstacles carry. The level builder
/// tags obstacles from it, the ghost ball switches their colliders off by it, and every new ball switches them back
/// on by it, so a kind added here is handled everywhere.
/// </summary>
public static class ObstacleTags
{
    public static IReadOnlyList<(ObstacleKind Kind, string Tag, Type Collider)> All { get; } =
    [
        (ObstacleKind.Sphere, "nosphare", typeof(SphereCollider)),
        (ObstacleKind.Block, "nobox", typeof(BoxCollider)),
        (ObstacleKind.Slider, "noleftright", typeof(BoxCollider)),
        (ObstacleKind.Wedge, "nomesh", typeof(MeshCollider)),
        (ObstacleKind.Post, "nocapsuel", typeof(CapsuleCollider)),
    ];

    /// <summary>The tag of obstacles of <paramref name="kind"/>.</summary>
    public static string Of(ObstacleKind kind)
    {
        foreach (var e in All) if (e.Kind == kind) return e.Tag;
        throw new ArgumentOutOfRangeException(nameof(kind), kind, "An obstacle kind without a tag.");
    }

    /// <summary>Switches the colliders of every active tagged obstacle on or off (only those of its kind's collider type).</summary>
    public static void SetColliders(Runtime runtime, bool on)
    {
        foreach (var (_, tag, collider) in All)
            foreach (var o in runtime.FindAllWithTag(tag))
                foreach (var c in o.GetComponents<Collider>())
                    if (collider.IsInstanceOfType(c)) c.Enabled = on;
    }
}
