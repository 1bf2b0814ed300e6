namespace Pinvale.Engine;

/// <summary>
/// Draws a <see cref="Mesh"/> at its object's world pose with one material per submesh (submesh i uses
/// <see cref="SharedMaterials"/>[i], the last one when there are fewer). Drawn while live and its object's layer is
/// in the camera's culling mask. As an <see cref="IColorTarget"/> it drives its own material's colour.
/// </summary>
public sealed class MeshRenderer : Component, IColorTarget
{
    Material[] materials = [];
    [NotCloned] bool ownsMaterials;

    public Mesh? Mesh { get; set; }

    /// <summary>The materials as set, possibly shared with other renderers. The host draws these.</summary>
    public Material[] SharedMaterials
    {
        get => materials;
        set { materials = value ?? []; ownsMaterials = false; }
    }

    /// <summary>The first shared material, or null. Setting it makes it the only material.</summary>
    public Material? SharedMaterial
    {
        get => materials.Length > 0 ? materials[0] : null;
        set => SharedMaterials = value is null ? [] : [value];
    }

    /// <summary>
    /// This renderer's own materials: on first read each shared material is replaced by a copy that only this
    /// renderer uses, so changing it (a tile's texture offset, a pin's tint) leaves other renderers alone.
    /// Setting it sets the materials as given (they count as this renderer's own).
    /// </summary>
    public Material[] Materials
    {
        get
        {
            if (!ownsMaterials)
            {
                materials = Array.ConvertAll(materials, m => new Material(m));
                ownsMaterials = true;
            }
            return materials;
        }
        set { materials = value ?? []; ownsMaterials = true; }
    }

    /// <summary>The first of this renderer's own materials (see <see cref="Materials"/>), or null. Setting it makes it the only material.</summary>
    public Material? Material
    {
        get => Materials.Length > 0 ? materials[0] : null;
        set => Materials = value is null ? [] : [value];
    }

    public bool CastShadows { get; set; } = true;

    /// <summary>The merged group that draws this renderer's mesh in its place (see <see cref="StaticBatches"/>), or null.</summary>
    [field: NotCloned] public MeshGroup? MergedInto { get; internal set; }

    /// <summary>The colour of this renderer's own first material (white when it has none).</summary>
    Color IColorTarget.Color
    {
        get => SharedMaterial?.Color ?? Color.White;
        set { if (Material is { } m) m.Color = value; }
    }

    /// <summary>The world-space box around the mesh at the object's pose.</summary>
    public Bounds WorldBounds => Mesh is null ? new Bounds(Transform.Position, default) : Mesh.Bounds.Transformed(Transform.LocalToWorld);
}
