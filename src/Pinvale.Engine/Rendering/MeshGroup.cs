using System.Collections.ObjectModel;
using System.Numerics;

namespace Pinvale.Engine;

/// <summary>
/// One mesh drawn in the place of several renderers' meshes (see <see cref="StaticBatches"/>): a
/// <see cref="StaticBatch"/> of objects that never change, or a <see cref="ColourGroup"/> of objects that hold still
/// but change colour.
/// <para>
/// Each frame the merging checks every group: a member destroyed, given another mesh or an edited one, moved, or
/// drawn with a look the group cannot show ends its group. A switched-off member is looked at again once it is back
/// on. Its looks are not compared every frame: the group hears its members' materials (<see cref="Material"/> tells
/// of each change) and compares a member's materials by reference each frame (a materials array written in place
/// tells no one), and compares a look in full only after one of those.
/// </para>
/// </summary>
public abstract class MeshGroup
{
    // A member as it was merged, and the materials its sub-meshes are drawn with (heard for changes).
    private protected sealed class Member(MeshRenderer renderer, Matrix4x4 world)
    {
        public readonly MeshRenderer Renderer = renderer;
        public readonly Mesh Mesh = renderer.Mesh!;
        public readonly int Version = renderer.Mesh!.Version;
        // The pose the group's mesh was made with (when it was planned, maybe frames before it was made).
        public readonly Matrix4x4 World = world;
        public bool Live = true;
        public readonly Material?[] Looks = new Material?[renderer.Mesh!.SubMeshes.Count];
        public Action<Material>? Heard;
        public bool LookChanged = true;
    }

    private protected readonly Member[] members;
    readonly ReadOnlyCollection<MeshRenderer> renderers;

    private protected MeshGroup(IReadOnlyList<(MeshRenderer Renderer, Matrix4x4 World)> of, MeshRenderer renderer, Bounds bounds)
    {
        Renderer = renderer;
        Bounds = bounds;
        members = new Member[of.Count];
        var drawnFor = new MeshRenderer[of.Count];
        for (int i = 0; i < members.Length; i++)
        {
            members[i] = new Member(of[i].Renderer, of[i].World);
            drawnFor[i] = of[i].Renderer;
        }
        renderers = Array.AsReadOnly(drawnFor);
    }

    // Takes the members over and hears their materials. The makers call it once the group is built: the handlers call
    // the overridable MemberChanged, which may use state a derived constructor has not set yet.
    private protected void Start()
    {
        for (int i = 0; i < members.Length; i++)
        {
            members[i].Renderer.MergedInto = this;
            // Not told: a group starts with every member to be looked at.
            Listen(i, tell: false);
        }
    }

    /// <summary>
    /// What the host draws: a renderer on an object of its own that belongs to no scene (no lookup, dump or script
    /// finds it), on the members' layer, named after the look and the number of meshes it stands for.
    /// </summary>
    public MeshRenderer Renderer { get; }

    public Mesh Mesh => Renderer.Mesh!;

    public Material Material => Renderer.SharedMaterials[0];

    /// <summary>The world box around every member.</summary>
    public Bounds Bounds { get; }

    /// <summary>The renderers it draws for, in the order their meshes were merged.</summary>
    public IReadOnlyList<MeshRenderer> Members => renderers;

    /// <summary>False while every member is switched off (the group's part of the scene is hidden).</summary>
    public bool Visible { get; private set; } = true;

    // "Static object" or "Fixed object": how the error that ends a group names its member, and what to do about it.
    internal abstract string MemberKind { get; }
    internal abstract string Advice { get; }

    // Whether the group draws on while some members are switched off and others not (else that ends it).
    private protected abstract bool SwitchesMembersOffAlone { get; }

    // Whether the group can show a member drawn with this look.
    private protected abstract bool Shows(Material look);

    // Member i's materials changed or were replaced, or it was switched off or on.
    private protected virtual void MemberChanged(int member) { }

    /// <summary>Null while the group still stands for its members; else the member that broke it and what it did.</summary>
    internal (SceneObject Object, string What)? Check()
    {
        int live = 0;
        SceneObject? off = null;
        for (int i = 0; i < members.Length; i++)
        {
            var m = members[i];
            var r = m.Renderer;
            if (r.IsDestroyed || r.SceneObject.IsDestroyed) return (r.SceneObject, "was destroyed");
            if (r.Mesh != m.Mesh || m.Mesh.Version != m.Version) return (r.SceneObject, "changed its mesh");
            bool isLive = r.IsLive;
            if (isLive != m.Live)
            {
                m.Live = isLive;
                MemberChanged(i);
            }
            if (!isLive)
            {
                off ??= r.SceneObject;
                continue;
            }
            live++;
            // Compared with the pose the group was made with (maybe frames before it was made), not a stamp taken later.
            if (r.Transform.LocalToWorld != m.World) return (r.SceneObject, "moved");
            if (!Heard(m, r.SharedMaterials)) Listen(i, tell: true);
            if (!m.LookChanged) continue;
            foreach (var look in m.Looks)
            {
                if (look is null) return (r.SceneObject, "lost its material");
                if (!Shows(look)) return (r.SceneObject, "changed its material");
            }
            m.LookChanged = false;
        }
        if (live > 0 && off is not null && !SwitchesMembersOffAlone) return (off, "was switched off");
        Visible = live > 0;
        return null;
    }

    /// <summary>The members draw for themselves again, and the group no longer hears their materials.</summary>
    internal void Release()
    {
        foreach (var m in members)
        {
            Unlisten(m);
            if (m.Renderer.MergedInto == this) m.Renderer.MergedInto = null;
        }
    }

    // The material sub-mesh `part` is drawn with: the last one when there are fewer.
    static Material? PartLook(Material[] materials, int part) =>
        materials.Length == 0 ? null : materials[Math.Min(part, materials.Length - 1)];

    static bool Heard(Member m, Material[] materials)
    {
        for (int p = 0; p < m.Looks.Length; p++)
            if (!ReferenceEquals(m.Looks[p], PartLook(materials, p))) return false;
        return true;
    }

    // Hears the member's materials as they are now (and no longer the ones it had); their look is compared at the next check.
    void Listen(int index, bool tell)
    {
        var m = members[index];
        Unlisten(m);
        m.Heard ??= _ =>
        {
            m.LookChanged = true;
            MemberChanged(index);
        };
        var materials = m.Renderer.SharedMaterials;
        for (int p = 0; p < m.Looks.Length; p++)
        {
            m.Looks[p] = PartLook(materials, p);
            if (m.Looks[p] is { } look) look.Changed += m.Heard;
        }
        m.LookChanged = true;
        if (tell) MemberChanged(index);
    }

    static void Unlisten(Member m)
    {
        for (int p = 0; p < m.Looks.Length; p++)
        {
            if (m.Looks[p] is { } look && m.Heard is { } heard) look.Changed -= heard;
            m.Looks[p] = null;
        }
    }

    private protected static MeshRenderer Holder(string name, int layer, Mesh mesh, Material look)
    {
        var holder = new SceneObject(name) { Layer = layer, HideFlags = HideFlags.HideAndDontSave };
        var renderer = new MeshRenderer { Mesh = mesh, SharedMaterials = [look] };
        holder.AddComponent(renderer);
        return renderer;
    }
}
