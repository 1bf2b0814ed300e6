using System.Numerics;

namespace Pinvale.Engine;

/// <summary>Which per-vertex arrays of a <see cref="Mesh"/> were rewritten in place.</summary>
[Flags]
public enum VertexData
{
    Positions = 1,
    UV = 2,
    Colors = 4,
}

/// <summary>A run of <see cref="Mesh.Triangles"/> drawn with one material.</summary>
public readonly record struct SubMesh(int IndexStart, int IndexCount);

/// <summary>
/// Triangles with per-vertex positions, normals, texture coordinates and optional colours, in the object's local space.
/// Winding: a triangle's front is the side it is seen <em>clockwise</em> from in the left-handed world; equally, its
/// front normal is cross(b − a, c − a). Seen through <see cref="Camera"/>'s matrices on an OpenGL screen (y up), front
/// faces therefore come out clockwise: the host culls GL's front faces (counter-clockwise) to hide back faces, and the
/// other side while <see cref="RenderSettings.InvertCulling"/> is on. Texture coordinate (0, 0) is the bottom-left of a picture.
/// The host uploads a mesh once and again whenever <see cref="Version"/> changes.
/// </summary>
public sealed partial class Mesh
{
    Vector3[] vertices = [];
    Vector3[] normals = [];
    Vector2[] uv = [];
    int[] triangles = [];
    Color[]? colors;
    SubMesh[]? subMeshes;
    Bounds bounds;
    (int, int) boundsVersion = (-1, -1);

    public Mesh(string name = "Mesh") => Name = name;

    public string Name { get; set; }

    public Vector3[] Vertices { get => vertices; set { vertices = value ?? []; MarkChanged(); } }

    /// <summary>One unit normal per vertex (empty until set or <see cref="RecalculateNormals"/>).</summary>
    public Vector3[] Normals { get => normals; set { normals = value ?? []; MarkChanged(); } }

    /// <summary>One texture coordinate per vertex (may be empty).</summary>
    public Vector2[] UV { get => uv; set { uv = value ?? []; MarkChanged(); } }

    /// <summary>Vertex indices, three per triangle.</summary>
    public int[] Triangles { get => triangles; set { triangles = value ?? []; subMeshes = null; MarkChanged(); } }

    /// <summary>Optional per-vertex colours, multiplied into the material colour.</summary>
    public Color[]? Colors { get => colors; set { colors = value; MarkChanged(); } }

    /// <summary>The runs of triangles with their own material; one covering all triangles unless set.</summary>
    public IReadOnlyList<SubMesh> SubMeshes => subMeshes ?? WholeRun();

    // The one run of a mesh without runs of its own, kept: the renderer asks for it for every draw of every pass.
    SubMesh[] wholeRun = [new SubMesh(0, 0)];

    SubMesh[] WholeRun()
    {
        if (wholeRun[0].IndexCount != triangles.Length) wholeRun = [new SubMesh(0, triangles.Length)];
        return wholeRun;
    }

    /// <summary>Splits <see cref="Triangles"/> into runs, each drawn with its own material.</summary>
    /// <exception cref="ArgumentException">A run is not whole triangles or lies outside the index list.</exception>
    public void SetSubMeshes(params SubMesh[] runs)
    {
        foreach (var r in runs)
            if (r.IndexStart < 0 || r.IndexCount < 0 || r.IndexStart + r.IndexCount > triangles.Length || r.IndexCount % 3 != 0 || r.IndexStart % 3 != 0)
                throw new ArgumentException($"Submesh {r} does not fit {triangles.Length} indices.", nameof(runs));
        subMeshes = runs.Length == 0 ? null : runs;
        MarkChanged();
    }

    /// <summary>Bumped by every change; the host re-uploads when it differs from what it drew last.</summary>
    public int Version { get; private set; }

    /// <summary>Say so after changing the arrays' contents in place.</summary>
    public void MarkChanged()
    {
        Version++;
        // An edited mesh no longer matches the coarser version made from its shape.
        makeLowDetail = null;
        lowDetail = null;
        makeMidDetail = null;
        midDetail = null;
        TurnSegments = 0;
        TurnRadius = 0f;
        PieceRadius = 0f;
        PieceSteps = 0;
        PieceShape = null;
    }

    /// <summary>
    /// Say so after rewriting <see cref="Vertices"/>, <see cref="UV"/> or <see cref="Colors"/> in place with the vertex
    /// count and the triangles unchanged: unlike <see cref="MarkChanged"/>, the host then updates only those arrays
    /// of its copy (cheap for an <see cref="IsDynamic"/> mesh) instead of uploading the mesh again.
    /// </summary>
    public void MarkVertexDataChanged(VertexData what)
    {
        if ((what & VertexData.Positions) != 0) PositionsVersion++;
        if ((what & VertexData.UV) != 0) UVVersion++;
        if ((what & VertexData.Colors) != 0) ColorsVersion++;
    }

    /// <summary>Bumped by <see cref="MarkVertexDataChanged"/> for the positions (and so for <see cref="Bounds"/>).</summary>
    public int PositionsVersion { get; private set; }

    /// <summary>Bumped by <see cref="MarkVertexDataChanged"/> for the texture coordinates.</summary>
    public int UVVersion { get; private set; }

    /// <summary>Bumped by <see cref="MarkVertexDataChanged"/> for the colours.</summary>
    public int ColorsVersion { get; private set; }

    /// <summary>
    /// A hint that the vertex data will be rewritten often (<see cref="MarkVertexDataChanged"/>): the host keeps what
    /// it needs to update its copy in place. Set it before the mesh is first drawn.
    /// </summary>
    public bool IsDynamic { get; set; }

    Func<Mesh>? makeLowDetail;
    Mesh? lowDetail;

    /// <summary>
    /// A coarser version of the same shape for drawing it small on the screen (a turned shape with half the segments
    /// around), made on first use; null when the mesh has none, or once it has been edited.
    /// </summary>
    public Mesh? LowDetail => lowDetail ??= makeLowDetail?.Invoke();

    /// <summary>
    /// Whether the mesh has a <see cref="LowDetail"/>, without making it (a merged group's coarser version is a whole
    /// merge: asking this costs nothing).
    /// </summary>
    public bool HasLowDetail => lowDetail is not null || makeLowDetail is not null;

    Func<Mesh>? makeMidDetail;
    Mesh? midDetail;

    /// <summary>
    /// A version between this mesh and its <see cref="LowDetail"/> (a turned shape first turned in 24 segments or more,
    /// whose segments divide by three, with two thirds of them; a merged group of such shapes, made of theirs), for a
    /// host that steps down sooner than the half turn allows; made on first use; null when the mesh has none, or once
    /// it has been edited.
    /// </summary>
    public Mesh? MidDetail => midDetail ??= makeMidDetail?.Invoke();

    /// <summary>Whether the mesh has a <see cref="MidDetail"/>, without making it.</summary>
    public bool HasMidDetail => midDetail is not null || makeMidDetail is not null;

    /// <summary>
    /// The segments around of a turned shape (a lathe, sphere, cylinder or capsule, and each of its coarser versions);
    /// 0 for any other mesh, a merged group, and once edited. A host reads it to know how deep the facets of the
    /// <see cref="LowDetail"/> (half as many segments) would lie before it steps down to it.
    /// </summary>
    public int TurnSegments { get; private set; }

    /// <summary>
    /// The widest radius of a turned shape's outline, in its own units (where its facets lie deepest); 0 whenever
    /// <see cref="TurnSegments"/> is.
    /// </summary>
    public float TurnRadius { get; private set; }

    /// <summary>
    /// For a merged group of turned shapes: the bounding radius of its largest piece, in its own units (0 for any other
    /// mesh, and once edited). A host that steps the group down by the size of its pieces on the screen, not by the
    /// group's whole size, reads it with <see cref="PieceSteps"/>.
    /// </summary>
    public float PieceRadius { get; private set; }

    /// <summary>For a merged group of turned shapes: how many of its pieces' coarser versions it is already made of (0 otherwise).</summary>
    public int PieceSteps { get; private set; }

    /// <summary>For a merged group of turned shapes: the full mesh of its largest piece (its segments and girth tell how deep its facets lie); null otherwise.</summary>
    public Mesh? PieceShape { get; private set; }

    // For meshes made from others (a merged group of turned shapes): how to make the coarser version.
    internal void SetLowDetail(Func<Mesh> make)
    {
        makeLowDetail = make;
        lowDetail = null;
    }

    // For a merged group of turned shapes: how to make its version of its pieces' two-thirds turns.
    internal void SetMidDetail(Func<Mesh> make)
    {
        makeMidDetail = make;
        midDetail = null;
    }

    // For a merged group of turned shapes: the size of its largest piece and the step its pieces are drawn at.
    internal void MarkPieces(float radius, int steps, Mesh shape)
    {
        PieceRadius = radius;
        PieceSteps = steps;
        PieceShape = shape;
    }

    IReadOnlyList<SolidBox> solidBoxes = [];
    IReadOnlyList<Bounds>? pieceBounds;
    (int, int, int) solidVersion = (-1, -1, -1);

    /// <summary>
    /// Boxes, in the mesh's own space, that its closed surface fills solid (a box mesh: itself; a merged mesh: its
    /// box pieces'): a renderer may leave out what lies wholly behind one. Empty for other meshes and once the mesh
    /// has been edited (its colours too: faded ones let the view through).
    /// </summary>
    public IReadOnlyList<SolidBox> SolidBoxes => solidVersion == (Version, PositionsVersion, ColorsVersion) ? solidBoxes : [];

    /// <summary>
    /// For a merged mesh: the box around each of its pieces, in the mesh's own space, so that a renderer can tell
    /// that every piece is hidden when the box around them all is not. Null for other meshes and once edited.
    /// </summary>
    public IReadOnlyList<Bounds>? PieceBounds => (solidVersion.Item1, solidVersion.Item2) == (Version, PositionsVersion) ? pieceBounds : null;

    // Set once the mesh is built (its own edits from then on drop them).
    internal void SetSolidShape(IReadOnlyList<SolidBox> boxes, IReadOnlyList<Bounds>? pieces)
    {
        solidBoxes = boxes;
        pieceBounds = pieces;
        solidVersion = (Version, PositionsVersion, ColorsVersion);
    }

    /// <summary>The local box around the vertices.</summary>
    public Bounds Bounds
    {
        get
        {
            if (boundsVersion != (Version, PositionsVersion)) { bounds = Bounds.Around(vertices); boundsVersion = (Version, PositionsVersion); }
            return bounds;
        }
    }

    public int TriangleCount => triangles.Length / 3;

    /// <summary>Smooth normals: each vertex gets the area-weighted average of its triangles' front normals.</summary>
    public void RecalculateNormals()
    {
        var n = new Vector3[vertices.Length];
        for (int i = 0; i + 2 < triangles.Length; i += 3)
        {
            int a = triangles[i], b = triangles[i + 1], c = triangles[i + 2];
            var face = Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]);
            n[a] += face; n[b] += face; n[c] += face;
        }
        for (int i = 0; i < n.Length; i++) n[i] = n[i].LengthSquared() > 1e-20f ? Vector3.Normalize(n[i]) : Vector3.UnitY;
        normals = n;
        MarkChanged();
    }

    /// <summary>Checks the arrays agree (indices in range, one normal/UV/colour per vertex when present); gives the problem or null.</summary>
    public string? Validate()
    {
        if (triangles.Length % 3 != 0) return $"Mesh '{Name}': {triangles.Length} indices is not whole triangles.";
        foreach (var i in triangles) if ((uint)i >= (uint)vertices.Length) return $"Mesh '{Name}': index {i} is outside {vertices.Length} vertices.";
        if (normals.Length != 0 && normals.Length != vertices.Length) return $"Mesh '{Name}': {normals.Length} normals for {vertices.Length} vertices.";
        if (uv.Length != 0 && uv.Length != vertices.Length) return $"Mesh '{Name}': {uv.Length} texture coordinates for {vertices.Length} vertices.";
        if (colors != null && colors.Length != vertices.Length) return $"Mesh '{Name}': {colors.Length} colours for {vertices.Length} vertices.";
        return null;
    }

    public override string ToString() => $"Mesh '{Name}' ({vertices.Length} vertices, {TriangleCount} triangles)";
}
