using System.Numerics;

namespace Pinvale.Engine;

/// <summary>One piece of a merged mesh: the triangles of one sub-mesh of <see cref="Mesh"/>, placed by <see cref="Placement"/>.</summary>
public readonly record struct MeshPiece(Mesh Mesh, int SubMesh, Matrix4x4 Placement);

public sealed partial class Mesh
{
    /// <summary>
    /// Bakes <paramref name="pieces"/> into one mesh of one part, in the space their placements lead to (the world, for
    /// static merging): positions are carried by each placement, normals by its inverse transpose, and the triangles of
    /// a mirroring placement are turned round, so every piece looks as it did drawn at its pose. Per-vertex colours are
    /// kept (white for pieces without); a missing normal or texture coordinate is filled as the host fills it (up, zero).
    /// Only the vertices a piece's triangles use are copied.
    /// </summary>
    /// <exception cref="ArgumentException">A piece names a sub-mesh its mesh does not have, or its mesh does not validate.</exception>
    public static Mesh Merge(string name, IReadOnlyList<MeshPiece> pieces) => Merge(name, pieces, null);

    // With firstVertex (one more entry than pieces): where each piece's vertices start in the merged mesh, and the end.
    internal static Mesh Merge(string name, IReadOnlyList<MeshPiece> pieces, int[]? firstVertex, bool colours = false)
    {
        int vertexCount = 0, indexCount = 0;
        bool anyColours = colours;
        foreach (var piece in pieces)
        {
            if ((uint)piece.SubMesh >= (uint)piece.Mesh.SubMeshes.Count)
                throw new ArgumentException($"{piece.Mesh} has no sub-mesh {piece.SubMesh}.", nameof(pieces));
            if (piece.Mesh.Validate() is { } problem) throw new ArgumentException(problem, nameof(pieces));
            indexCount += piece.Mesh.SubMeshes[piece.SubMesh].IndexCount;
            vertexCount += piece.Mesh.vertices.Length;
            anyColours |= piece.Mesh.colors is not null;
        }

        var positions = new List<Vector3>(vertexCount);
        var normalsOut = new List<Vector3>(vertexCount);
        var uvOut = new List<Vector2>(vertexCount);
        var coloursOut = anyColours ? new List<Color>(vertexCount) : null;
        var indices = new int[indexCount];
        var solid = new List<SolidBox>();
        var pieceBounds = new Bounds[pieces.Count];
        int written = 0, index = 0, pieceIndex = 0;
        foreach (var (mesh, sub, placement) in pieces)
        {
            if (firstVertex is not null) firstVertex[index++] = positions.Count;
            var run = mesh.SubMeshes[sub];
            var normalMatrix = Matrix4x4.Invert(placement, out var inverse) ? Matrix4x4.Transpose(inverse) : placement;
            bool mirrors = placement.GetDeterminant() < 0;
            int start = positions.Count;
            var remap = new int[mesh.vertices.Length];
            Array.Fill(remap, -1);
            int first = written;
            for (int i = 0; i < run.IndexCount; i++)
            {
                int v = mesh.triangles[run.IndexStart + i];
                if (remap[v] < 0)
                {
                    remap[v] = positions.Count;
                    positions.Add(Vector3.Transform(mesh.vertices[v], placement));
                    var n = Vector3.TransformNormal(v < mesh.normals.Length ? mesh.normals[v] : Vector3.UnitY, normalMatrix);
                    normalsOut.Add(n.LengthSquared() > 1e-20f ? Vector3.Normalize(n) : Vector3.UnitY);
                    uvOut.Add(v < mesh.uv.Length ? mesh.uv[v] : Vector2.Zero);
                    coloursOut?.Add(mesh.colors is { } c ? c[v] : Color.White);
                }
                indices[written++] = remap[v];
            }
            if (mirrors)
                for (int i = first; i + 2 < written; i += 3) (indices[i + 1], indices[i + 2]) = (indices[i + 2], indices[i + 1]);
            pieceBounds[pieceIndex++] = Bounds.Around(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(positions)[start..]);
            // A box piece still fills its box where it now lies, if all of it came along.
            if (mesh.SubMeshes.Count == 1)
                foreach (var box in mesh.SolidBoxes) solid.Add(box.Placed(placement));
        }
        if (firstVertex is not null) firstVertex[index] = positions.Count;
        var merged = new Mesh(name)
        {
            Vertices = positions.ToArray(),
            Normals = normalsOut.ToArray(),
            UV = uvOut.ToArray(),
            Colors = coloursOut?.ToArray(),
            Triangles = indices,
        };
        merged.SetSolidShape(solid, pieceBounds);
        return merged;
    }
}
