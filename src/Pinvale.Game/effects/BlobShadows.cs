using System.Numerics;
using Pinvale.Engine;

namespace Pinvale.Game;

/// <summary>
/// Draws the soft shadows of every live <see cref="BlobShadow"/> that is over one of the lane surfaces, as one mesh
/// of soft dots lying on the boards (one draw for all of them). A shadow fades as its object rises, and there is none
/// once the object has left the boards (in a gutter or the pit). Rebuilt after every frame's movement.
/// </summary>
public sealed class BlobShadows : Behaviour
{
    /// <summary>The boards shadows fall on: x and z ranges in world space (x, z, width along x, depth along z).</summary>
    public RectF[] surfaces = [];

    /// <summary>Height of the boards.</summary>
    public float surfaceY;

    /// <summary>How dark a shadow is right under a resting object, 0..1.</summary>
    public float strength = 0.7f;

    /// <summary>Height above the boards at which a shadow has faded away.</summary>
    public float fadeHeight = 2.5f;

    const float Above = 0.012f;

    Mesh? mesh;
    Vector3[] vertices = [];
    Vector3[] normals = [];
    Vector2[] uv = [];
    Color[] colours = [];
    int[] triangles = [];
    readonly List<(Vector3 Centre, Vector3 Along, Vector3 Across, float Alpha)> shadows = new();

    /// <summary>How many shadows the last rebuild drew.</summary>
    public int Count => shadows.Count;

    protected override void OnAfterFrame()
    {
        if (GetComponent<MeshRenderer>() is not { } renderer) return;
        shadows.Clear();
        foreach (var caster in Engine.LiveComponents<BlobShadow>()) Add(caster);
        mesh ??= new Mesh("Blob shadows");
        Build();
        if (!ReferenceEquals(renderer.Mesh, mesh)) renderer.Mesh = mesh;
    }

    void Add(BlobShadow caster)
    {
        var t = caster.Transform;
        var up = t.Up;
        var centre = t.Position + up * (caster.length / 2f);
        float height = t.Position.Y - caster.lift - surfaceY;
        if (height < -0.2f || !OverBoards(centre)) return;
        float alpha = strength * Math.Clamp(1f - height / fadeHeight, 0f, 1f);
        if (alpha <= 0.01f) return;
        // Lying down, the shadow runs along the object; standing, it is round.
        var flat = new Vector3(up.X, 0, up.Z);
        float tip = flat.Length();
        var along = tip > 0.05f ? flat / tip : Vector3.UnitZ;
        var across = new Vector3(along.Z, 0, -along.X);
        float halfLength = caster.radius + tip * caster.length / 2f;
        shadows.Add((new Vector3(centre.X, surfaceY + Above, centre.Z), along * halfLength, across * caster.radius, alpha));
    }

    bool OverBoards(Vector3 p)
    {
        foreach (var s in surfaces)
            if (p.X >= s.X && p.X <= s.X + s.Width && p.Z >= s.Y && p.Z <= s.Y + s.Height) return true;
        return false;
    }

    void Build()
    {
        int n = shadows.Count;
        if (vertices.Length < n * 4)
        {
            int capacity = Math.Max(16, n * 2);
            vertices = new Vector3[capacity * 4];
            normals = new Vector3[capacity * 4];
            uv = new Vector2[capacity * 4];
            colours = new Color[capacity * 4];
            Array.Fill(normals, Vector3.UnitY);
            for (int i = 0; i < capacity; i++)
            {
                uv[i * 4] = new(0, 0); uv[i * 4 + 1] = new(0, 1); uv[i * 4 + 2] = new(1, 1); uv[i * 4 + 3] = new(1, 0);
            }
        }
        if (triangles.Length != n * 6) triangles = new int[n * 6];
        for (int i = 0; i < n; i++)
        {
            var (c, a, b, alpha) = shadows[i];
            int v = i * 4;
            vertices[v] = c - a - b;
            vertices[v + 1] = c + a - b;
            vertices[v + 2] = c + a + b;
            vertices[v + 3] = c - a + b;
            var colour = new Color(1, 1, 1, alpha);
            colours[v] = colours[v + 1] = colours[v + 2] = colours[v + 3] = colour;
            // Front faces up whichever way the quad turned: wind it by the sign of its corners' cross product.
            bool up = Vector3.Cross(vertices[v + 1] - vertices[v], vertices[v + 2] - vertices[v]).Y > 0;
            int t = i * 6;
            if (up) { triangles[t] = v; triangles[t + 1] = v + 1; triangles[t + 2] = v + 2; triangles[t + 3] = v; triangles[t + 4] = v + 2; triangles[t + 5] = v + 3; }
            else { triangles[t] = v; triangles[t + 1] = v + 2; triangles[t + 2] = v + 1; triangles[t + 3] = v; triangles[t + 4] = v + 3; triangles[t + 5] = v + 2; }
        }
        // Unused corners past the last shadow sit on the first one's centre, so the mesh's bounds stay tight.
        var rest = n > 0 ? vertices[0] : new Vector3(0, surfaceY, 0);
        for (int v = n * 4; v < vertices.Length; v++) vertices[v] = rest;
        mesh!.Vertices = vertices;
        mesh.Normals = normals;
        mesh.UV = uv;
        mesh.Colors = colours;
        mesh.Triangles = triangles;
    }
}
