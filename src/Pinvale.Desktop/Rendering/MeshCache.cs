using Pinvale.Engine;
using RlMesh = Raylib_cs.Mesh;
using Raylib_cs;
using Mesh = Pinvale.Engine.Mesh;

namespace Pinvale.Desktop.Rendering;

/// <summary>
/// The GPU copies of the engine's meshes: each mesh is uploaded once (one raylib mesh per sub-mesh) and again
/// only when its <see cref="Mesh.Version"/> changes. Meshes not drawn for a while are freed. For an
/// <see cref="Mesh.IsDynamic"/> mesh whose vertex data alone was rewritten (<see cref="Mesh.MarkVertexDataChanged"/>),
/// only those arrays of the uploaded copy are replaced in place: a colour group re-baked every frame costs a buffer
/// update, not a new mesh.
/// </summary>
sealed unsafe class MeshCache : IDisposable
{
    const int IdleFramesBeforeFree = 600;

    sealed class Entry
    {
        public int Version, Positions, UV, Colors;
        public RlMesh[] Parts = [];
        // For a dynamic mesh: which of the mesh's vertices each uploaded vertex of a part is.
        public int[][]? Orders;
        public long LastUsed;
    }

    float[] scratch = [];
    byte[] scratchColours = [];

    readonly Dictionary<Mesh, Entry> entries = new(ReferenceEqualityComparer.Instance);
    readonly Log log;
    long frame;

    public MeshCache(Log log) => this.log = log;

    /// <summary>The uploaded parts of <paramref name="mesh"/>, one per sub-mesh (empty when it cannot be drawn).</summary>
    public RlMesh[] Get(Mesh mesh)
    {
        if (entries.TryGetValue(mesh, out var e) && e.Version == mesh.Version)
        {
            bool rewritten = e.Positions != mesh.PositionsVersion || e.UV != mesh.UVVersion || e.Colors != mesh.ColorsVersion;
            if (!rewritten || e.Orders is not null)
            {
                if (rewritten) Update(mesh, e);
                e.LastUsed = frame;
                return e.Parts;
            }
        }
        if (e is not null) Unload(e);
        e ??= new Entry();
        e.Version = mesh.Version;
        (e.Positions, e.UV, e.Colors) = (mesh.PositionsVersion, mesh.UVVersion, mesh.ColorsVersion);
        e.LastUsed = frame;
        e.Orders = mesh.IsDynamic ? new int[mesh.SubMeshes.Count][] : null;
        e.Parts = Upload(mesh, e.Orders);
        entries[mesh] = e;
        return e.Parts;
    }

    // Replaces the arrays that were rewritten, part by part, in the uploaded vertex order.
    void Update(Mesh mesh, Entry e)
    {
        var vertices = mesh.Vertices;
        var uv = mesh.UV;
        var colors = mesh.Colors;
        for (int p = 0; p < e.Parts.Length; p++)
        {
            var order = e.Orders![p];
            if (order is null || e.Parts[p].VertexCount == 0) continue;
            int n = order.Length;
            if (e.Positions != mesh.PositionsVersion)
            {
                var f = Scratch(3 * n);
                for (int k = 0; k < n; k++)
                {
                    var v = vertices[order[k]];
                    f[3 * k] = v.X; f[3 * k + 1] = v.Y; f[3 * k + 2] = v.Z;
                }
                fixed (float* data = f) Raylib.UpdateMeshBuffer(e.Parts[p], RlMesh.VboIdIndexVertices, data, 3 * n * sizeof(float), 0);
            }
            if (e.UV != mesh.UVVersion && uv.Length == vertices.Length)
            {
                var f = Scratch(2 * n);
                for (int k = 0; k < n; k++)
                {
                    var t = uv[order[k]];
                    f[2 * k] = t.X; f[2 * k + 1] = t.Y;
                }
                fixed (float* data = f) Raylib.UpdateMeshBuffer(e.Parts[p], RlMesh.VboIdIndexTexCoords, data, 2 * n * sizeof(float), 0);
            }
            if (e.Colors != mesh.ColorsVersion && colors is not null && e.Parts[p].VboId[RlMesh.VboIdIndexColors] != 0)
            {
                if (scratchColours.Length < 4 * n) scratchColours = new byte[4 * n];
                var b = scratchColours;
                for (int k = 0; k < n; k++)
                {
                    var c = colors[order[k]].ToColor32();
                    b[4 * k] = c.R; b[4 * k + 1] = c.G; b[4 * k + 2] = c.B; b[4 * k + 3] = c.A;
                }
                fixed (byte* data = b) Raylib.UpdateMeshBuffer(e.Parts[p], RlMesh.VboIdIndexColors, data, 4 * n, 0);
            }
        }
        (e.Positions, e.UV, e.Colors) = (mesh.PositionsVersion, mesh.UVVersion, mesh.ColorsVersion);
    }

    float[] Scratch(int length)
    {
        if (scratch.Length < length) scratch = new float[length];
        return scratch;
    }

    /// <summary>Frees meshes no camera drew for a while. Called once per frame.</summary>
    public void EndFrame()
    {
        frame++;
        if (frame % 120 != 0) return;
        foreach (var (mesh, e) in entries.ToArray())
            if (frame - e.LastUsed > IdleFramesBeforeFree)
            {
                Unload(e);
                entries.Remove(mesh);
            }
    }

    RlMesh[] Upload(Mesh mesh, int[][]? orders)
    {
        if (mesh.Validate() is { } problem)
        {
            log.Error($"{mesh} cannot be drawn: {problem}");
            return [];
        }
        var parts = new List<RlMesh>();
        var subs = mesh.SubMeshes;
        for (int p = 0; p < subs.Count; p++)
        {
            if (subs[p].IndexCount < 3) { parts.Add(default); continue; }
            parts.Add(UploadPart(mesh, subs[p], out var order));
            if (orders is not null) orders[p] = order;
        }
        return parts.ToArray();
    }

    // One sub-mesh with its own compact vertex arrays; raylib's indices are 16-bit, so a bigger part is drawn unindexed.
    static RlMesh UploadPart(Mesh mesh, SubMesh sub, out int[] uploadedOrder)
    {
        var vertices = mesh.Vertices;
        var normals = mesh.Normals;
        var uv = mesh.UV;
        var colors = mesh.Colors;
        var tris = mesh.Triangles;
        int count = sub.IndexCount - sub.IndexCount % 3;

        var remap = new Dictionary<int, int>();
        var order = new List<int>();
        for (int i = 0; i < count; i++)
        {
            int v = tris[sub.IndexStart + i];
            if (!remap.ContainsKey(v)) { remap[v] = order.Count; order.Add(v); }
        }
        bool indexed = order.Count <= ushort.MaxValue;
        int vertexCount = indexed ? order.Count : count;

        var m = new RlMesh(vertexCount, count / 3);
        m.AllocVertices();
        m.AllocNormals();
        m.AllocTexCoords();
        if (colors is not null) m.AllocColors();
        if (indexed) m.AllocIndices();

        float* pos = m.Vertices, nor = m.Normals, tex = m.TexCoords;
        byte* col = m.Colors;
        for (int k = 0; k < vertexCount; k++)
        {
            int v = indexed ? order[k] : tris[sub.IndexStart + k];
            var p = vertices[v];
            pos[3 * k] = p.X; pos[3 * k + 1] = p.Y; pos[3 * k + 2] = p.Z;
            var n = v < normals.Length ? normals[v] : System.Numerics.Vector3.UnitY;
            nor[3 * k] = n.X; nor[3 * k + 1] = n.Y; nor[3 * k + 2] = n.Z;
            var t = v < uv.Length ? uv[v] : System.Numerics.Vector2.Zero;
            tex[2 * k] = t.X; tex[2 * k + 1] = t.Y;
            if (colors is not null)
            {
                var c = (v < colors.Length ? colors[v] : Pinvale.Engine.Color.White).ToColor32();
                col[4 * k] = c.R; col[4 * k + 1] = c.G; col[4 * k + 2] = c.B; col[4 * k + 3] = c.A;
            }
        }
        if (indexed)
        {
            ushort* idx = m.Indices;
            for (int i = 0; i < count; i++) idx[i] = (ushort)remap[tris[sub.IndexStart + i]];
        }
        uploadedOrder = new int[vertexCount];
        for (int k = 0; k < vertexCount; k++) uploadedOrder[k] = indexed ? order[k] : tris[sub.IndexStart + k];
        Raylib.UploadMesh(ref m, mesh.IsDynamic);
        // Drawing reads the GPU's copy (the vertex array); the CPU copies of the attributes would only hold memory.
        // The indices stay: their pointer tells a draw call that the mesh is indexed.
        if (m.VaoId != 0) FreeAttributes(ref m);
        return m;
    }

    static void FreeAttributes(ref RlMesh m)
    {
        Raylib.MemFree(m.Vertices); m.Vertices = null;
        Raylib.MemFree(m.Normals); m.Normals = null;
        Raylib.MemFree(m.TexCoords); m.TexCoords = null;
        if (m.Colors != null) { Raylib.MemFree(m.Colors); m.Colors = null; }
    }

    static void Unload(Entry e)
    {
        foreach (var part in e.Parts)
            if (part.VertexCount > 0) Raylib.UnloadMesh(part);
        e.Parts = [];
    }

    public void Dispose()
    {
        foreach (var e in entries.Values) Unload(e);
        entries.Clear();
    }
}
