namespace Pinvale.Engine;

/// <summary>
/// One mesh drawn in the place of several renderers' meshes (see <see cref="StaticBatches"/>): a
/// <see cref="StaticBatch"/> of objects that never change, or a <see cref="ColourGroup"/> of objects that hold still
/// but change colour.
/// </summary>
public abstract class MeshGroup
{
    private protected MeshGroup(MeshRenderer renderer, Bounds bounds)
    {
        Renderer = renderer;
        Bounds = bounds;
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

    /// <summary>The renderers it draws for.</summary>
    public abstract IReadOnlyList<MeshRenderer> Members { get; }

    /// <summary>False while every member is switched off (the group's part of the scene is hidden).</summary>
    public bool Visible { get; private protected set; } = true;

    // "Static object" or "Fixed object": how the error that ends a group names its member, and what to do about it.
    internal abstract string MemberKind { get; }
    internal abstract string Advice { get; }

    // Null while the group still stands for its members; else the member that broke it and what it did.
    internal abstract (SceneObject Object, string What)? Check();

    // The members draw for themselves again.
    internal abstract void Release();

    // A member's materials were set or copied (its own copy made on first read).
    internal virtual void MaterialsReplaced(MeshRenderer member) { }

    private protected static MeshRenderer Holder(string name, int layer, Mesh mesh, Material look)
    {
        var holder = new SceneObject(name) { Layer = layer, HideFlags = HideFlags.HideAndDontSave };
        var renderer = new MeshRenderer { Mesh = mesh, SharedMaterials = [look] };
        holder.AddComponent(renderer);
        return renderer;
    }
}
