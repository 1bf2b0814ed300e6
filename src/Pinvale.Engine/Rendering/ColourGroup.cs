using System.Numerics;

namespace Pinvale.Engine;

/// <summary>
/// One mesh drawn in the place of several <see cref="SceneObject.IsFixed"/> objects (light strips, dance-floor tiles):
/// they hold still but change colour, each on its own, so each member's vertices carry its material's colour (times
/// its mesh's own vertex colours) and its main texture's offset and scale (baked into its texture coordinates), and
/// the group's material is their shared look with neither. <see cref="StaticBatches"/> makes them, by the same rules
/// as its static groups (one layer, one cell, opaque or additive, lit alike), from members whose looks agree besides
/// those tints.
/// <para>
/// A member's material tells the group when it changes (<see cref="Material"/> raises its change only on a new
/// value), so only the members that changed are baked again, before the frame's first culling, and the host updates
/// just the rewritten vertex arrays of its copy. A member switched off on its own has its triangles folded to a point
/// until it is switched on; when all are off the group is not drawn. A member that moves, changes its mesh or gets a
/// material that differs besides its tint ends the group, which the merging reports as an error naming it.
/// </para>
/// </summary>
public sealed class ColourGroup : MeshGroup
{
    // One sub-mesh of a member: its run of the group's vertices, and what was baked there.
    sealed class Piece(int member, int part, int start, int end)
    {
        public readonly int Member = member, Part = part, Start = start, End = end;
        public bool Dirty = true;
        public bool Baked, BakedLive;
        public Color Tint;
        public Vector2 Scale, Offset;
    }

    readonly Piece[] pieces;
    // Member i's pieces are firstPiece[i] up to firstPiece[i + 1].
    readonly int[] firstPiece;
    readonly Vector3[] positions;
    readonly Vector2[] uv;
    readonly Color[] colours;
    bool anyDirty = true;

    ColourGroup(List<(MeshRenderer Renderer, Matrix4x4 World)> of, Piece[] pieces, int[] firstPiece, MeshRenderer renderer, Bounds bounds)
        : base(of, renderer, bounds)
    {
        this.pieces = pieces;
        this.firstPiece = firstPiece;
        var mesh = renderer.Mesh!;
        positions = (Vector3[])mesh.Vertices.Clone();
        uv = (Vector2[])mesh.UV.Clone();
        colours = (Color[])mesh.Colors!.Clone();
    }

    internal override string MemberKind => "Fixed object";
    internal override string Advice => "Leave it unmarked if it is meant to move or change its shape.";
    private protected override bool SwitchesMembersOffAlone => true;
    private protected override bool Shows(Material look) => look.LooksLikeBesidesTint(Material);

    internal static ColourGroup Make(List<(MeshRenderer Renderer, Matrix4x4 World)> of, Bounds bounds, int layer, Material look)
    {
        string name = $"Colour group: {look.Name} x{of.Count}";
        var meshPieces = new List<MeshPiece>();
        var owners = new List<(int Member, int Part)>();
        var firstPiece = new int[of.Count + 1];
        for (int i = 0; i < of.Count; i++)
        {
            var (r, world) = of[i];
            firstPiece[i] = meshPieces.Count;
            for (int p = 0; p < r.Mesh!.SubMeshes.Count; p++)
            {
                meshPieces.Add(new MeshPiece(r.Mesh, p, world));
                owners.Add((i, p));
            }
        }
        firstPiece[of.Count] = meshPieces.Count;
        var firstVertex = new int[meshPieces.Count + 1];
        var merged = Mesh.Merge(name, meshPieces, firstVertex, colours: true);
        merged.IsDynamic = true;
        var pieces = new Piece[meshPieces.Count];
        for (int i = 0; i < pieces.Length; i++) pieces[i] = new Piece(owners[i].Member, owners[i].Part, firstVertex[i], firstVertex[i + 1]);
        // The group's look has no tint of its own: each member's is in its vertices.
        var shared = new Material(look) { Name = look.Name, Color = Color.White, TextureOffset = Vector2.Zero, TextureScale = Vector2.One };
        // Every piece starts dirty: the first check looks at every member's look as it is now (it may have changed
        // since the group was planned, frames ago) before the first bake.
        var group = new ColourGroup(of, pieces, firstPiece, Holder(name, layer, merged, shared), bounds);
        group.Start();
        return group;
    }

    private protected override void MemberChanged(int member)
    {
        for (int i = firstPiece[member]; i < firstPiece[member + 1]; i++) pieces[i].Dirty = true;
        anyDirty = true;
    }

    // Writes the members that changed into the group's vertices.
    internal void Bake()
    {
        if (!anyDirty) return;
        anyDirty = false;
        var mesh = Mesh;
        var outPositions = mesh.Vertices;
        var outUV = mesh.UV;
        var outColours = mesh.Colors!;
        VertexData written = 0;
        foreach (var piece in pieces)
        {
            if (!piece.Dirty) continue;
            piece.Dirty = false;
            var member = members[piece.Member];
            bool live = member.Live;
            if (!piece.Baked || live != piece.BakedLive)
            {
                // Switched off: every vertex at the piece's first, so its triangles cover no pixel.
                for (int v = piece.Start; v < piece.End; v++) outPositions[v] = live ? positions[v] : positions[piece.Start];
                written |= VertexData.Positions;
            }
            if (member.Looks[piece.Part] is not { } mat) continue;
            var tint = mat.Color;
            if (!piece.Baked || tint != piece.Tint)
            {
                for (int v = piece.Start; v < piece.End; v++) outColours[v] = colours[v] * tint;
                written |= VertexData.Colors;
            }
            var scale = mat.TextureScale;
            var offset = mat.TextureOffset;
            if (!piece.Baked || scale != piece.Scale || offset != piece.Offset)
            {
                for (int v = piece.Start; v < piece.End; v++) outUV[v] = uv[v] * scale + offset;
                written |= VertexData.UV;
            }
            (piece.Baked, piece.BakedLive, piece.Tint, piece.Scale, piece.Offset) = (true, live, tint, scale, offset);
        }
        if (written != 0) mesh.MarkVertexDataChanged(written);
    }
}
