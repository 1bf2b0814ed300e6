using System.Numerics;

namespace Pinvale.Engine;

/// <summary>
/// Sorts the draws of one camera pass (<see cref="Runtime.VisibleRenderers(Camera, List{RenderItem})"/>) into groups
/// that a host draws in one draw each, the members' poses given per instance: renderers with one material that share
/// the same mesh object and the same material object (the clones of one template: a rack of pins), on one layer, turned
/// the same way (a mirrored pose culls the other side), and lit alike (a key of the host's, from the lights it would
/// give each member on its own), so each member looks exactly as it would drawn alone. See-through materials are
/// sorted per object and never grouped, and so are materials outside the default render queue (0), so that a group can
/// be drawn at one place among the opaque draws.
/// <para>
/// The groups are gathered afresh from the items of each pass, so they always hold exactly the members that pass
/// draws, where they are now: a member that moved, fell or was lifted is drawn at its new pose; one switched off,
/// destroyed or left out of view by the camera is not among the items and not in a group; one given another mesh or
/// material (reading <see cref="MeshRenderer.Material"/> makes it its own) leaves its group for another or draws alone.
/// </para>
/// Reused pass after pass: a steady frame makes no garbage. Not for use from two threads at once.
/// </summary>
public sealed class InstanceGroups
{
    readonly record struct Shared(Mesh Mesh, Material Material, int Layer, bool Mirrored);

    readonly record struct Key(Shared Shared, int Lighting);

    readonly Dictionary<Shared, int> sharing = new();
    readonly Dictionary<Key, InstanceGroup> byKey = new();
    readonly List<InstanceGroup> groups = new();
    readonly List<InstanceGroup> spare = new();
    readonly List<(RenderItem Item, Shared Shared)> sharers = new();
    readonly List<(RenderItem Item, Key Key)> candidates = new();

    /// <summary>The fewest members a group is drawn with (at least 2); fewer are left to draw alone.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The value is below 2.</exception>
    public int MinMembers
    {
        get => minMembers;
        set { ArgumentOutOfRangeException.ThrowIfLessThan(value, 2, nameof(MinMembers)); minMembers = value; }
    }

    int minMembers = 2;

    /// <summary>The groups of the last <see cref="Gather"/>, in the order their first member came among the items.</summary>
    public IReadOnlyList<InstanceGroup> Groups => groups;

    /// <summary>
    /// Sorts <paramref name="items"/> into <see cref="Groups"/> and <paramref name="singles"/> (cleared first: the
    /// items that draw alone, in their order). <paramref name="lighting"/> gives, for an item, a number that is equal
    /// for two items only if the host would light them with the same lights (null: all alike, as for unlit looks); it
    /// is asked only for the items that share their mesh, material, layer and turn with enough others to be grouped.
    /// The groups of the gathering before are reused and no longer valid.
    /// </summary>
    public void Gather(IReadOnlyList<RenderItem> items, List<RenderItem> singles, Func<RenderItem, int>? lighting = null)
    {
        foreach (var g in groups)
        {
            g.Clear();
            spare.Add(g);
        }
        groups.Clear();
        byKey.Clear();
        sharing.Clear();
        singles.Clear();
        sharers.Clear();
        candidates.Clear();

        // Count first, so that a look only one item has draws alone at once: no lights asked for, no group made for it.
        foreach (var item in items)
        {
            if (!Groupable(item)) { singles.Add(item); continue; }
            var shared = SharedOf(item);
            sharing[shared] = sharing.GetValueOrDefault(shared) + 1;
            sharers.Add((item, shared));
        }
        foreach (var (item, shared) in sharers)
        {
            if (sharing[shared] < minMembers) { singles.Add(item); continue; }
            var key = new Key(shared, lighting?.Invoke(item) ?? 0);
            if (!byKey.TryGetValue(key, out var g))
            {
                g = Take(key);
                byKey[key] = g;
            }
            g.Count++;
            candidates.Add((item, key));
        }
        foreach (var (item, key) in candidates)
        {
            var g = byKey[key];
            if (g.Count < minMembers) { singles.Add(item); continue; }
            if (g.Members.Count == 0) groups.Add(g);
            g.Add(item);
        }
    }

    static bool Groupable(RenderItem item)
    {
        var mats = item.Renderer.SharedMaterials;
        return mats.Length == 1 && mats[0] is { Shader: not (ShaderKind.Transparent or ShaderKind.Additive), RenderQueue: 0 } && item.Renderer.MergedInto is null;
    }

    static Shared SharedOf(RenderItem item) =>
        new(item.Mesh, item.Renderer.SharedMaterials[0], item.Renderer.SceneObject.Layer, item.LocalToWorld.GetDeterminant() < 0f);

    InstanceGroup Take(Key key)
    {
        InstanceGroup g;
        if (spare.Count > 0)
        {
            g = spare[^1];
            spare.RemoveAt(spare.Count - 1);
        }
        else g = new InstanceGroup();
        g.Set(key.Shared.Mesh, key.Shared.Material, key.Shared.Layer, key.Shared.Mirrored, key.Lighting);
        return g;
    }
}

/// <summary>
/// Renderers of one mesh and one material drawn together (see <see cref="InstanceGroups"/>): the members as the pass
/// sees them, with their world matrices and the box around all of them.
/// </summary>
public sealed class InstanceGroup
{
    readonly List<RenderItem> members = new();
    readonly List<Matrix4x4> matrices = new();

    internal int Count;

    /// <summary>The mesh every member draws.</summary>
    public Mesh Mesh { get; private set; } = null!;

    /// <summary>The material every member draws with.</summary>
    public Material Material { get; private set; } = null!;

    /// <summary>The members' layer.</summary>
    public int Layer { get; private set; }

    /// <summary>True when the members' poses are mirrored (a negative determinant), so the other side of a triangle faces out.</summary>
    public bool Mirrored { get; private set; }

    /// <summary>The members, in the order of the items they came from.</summary>
    public IReadOnlyList<RenderItem> Members => members;

    /// <summary>Each member's local-to-world matrix (row-vector convention), in the order of <see cref="Members"/>.</summary>
    public IReadOnlyList<Matrix4x4> Matrices => matrices;

    /// <summary>The number the host's lighting key gave every member (see <see cref="InstanceGroups.Gather"/>; 0 without one).</summary>
    public int Lighting { get; private set; }

    /// <summary>The world box around every member's bounds (worked out when asked).</summary>
    public Bounds Bounds
    {
        get
        {
            if (members.Count == 0) return default;
            var b = members[0].WorldBounds;
            for (int i = 1; i < members.Count; i++) b = b.Encapsulate(members[i].WorldBounds);
            return b;
        }
    }

    internal void Set(Mesh mesh, Material material, int layer, bool mirrored, int lighting)
    {
        Mesh = mesh;
        Material = material;
        Layer = layer;
        Mirrored = mirrored;
        Lighting = lighting;
    }

    internal void Add(RenderItem item)
    {
        members.Add(item);
        matrices.Add(item.LocalToWorld);
    }

    internal void Clear()
    {
        members.Clear();
        matrices.Clear();
        Count = 0;
    }
}
