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
    sealed class Member(MeshRenderer renderer, Matrix4x4 world, int firstPiece, int endPiece)
    {
        public readonly MeshRenderer Renderer = renderer;
        public readonly Mesh Mesh = renderer.Mesh!;
        public readonly int Version = renderer.Mesh!.Version;
        public readonly Matrix4x4 World = world;
        public readonly int FirstPiece = firstPiece, EndPiece = endPiece;
        public long Stamp = renderer.Transform.WorldStamp;
        public bool Live = true;
    }

    // One sub-mesh of a member: its run of the group's vertices, the material it is drawn with, and what was baked.
    sealed class Piece(int member, int part, int start, int end)
    {
        public readonly int Member = member, Part = part, Start = start, End = end;
        public Material? Material;
        public Action<Material>? Heard;
        public bool Dirty = true;
        public bool Baked, BakedLive;
        public Color Tint;
        public Vector2 Scale, Offset;
    }

    readonly List<Member> members;
    readonly Piece[] pieces;
    readonly Vector3[] positions;
    readonly Vector2[] uv;
    readonly Color[] colours;
    bool anyDirty = true;

    ColourGroup(List<Member> members, Piece[] pieces, MeshRenderer renderer, Bounds bounds) : base(renderer, bounds)
    {
        this.members = members;
        this.pieces = pieces;
        var mesh = renderer.Mesh!;
        positions = (Vector3[])mesh.Vertices.Clone();
        uv = (Vector2[])mesh.UV.Clone();
        colours = (Color[])mesh.Colors!.Clone();
    }

    public override IReadOnlyList<MeshRenderer> Members => members.Select(m => m.Renderer).ToList();

    internal override string MemberKind => "Fixed object";
    internal override string Advice => "Leave it unmarked if it is meant to move or change its shape.";

    internal static ColourGroup Make(List<(MeshRenderer Renderer, Matrix4x4 World)> of, Bounds bounds, int layer, Material look)
    {
        string name = $"Colour group: {look.Name} x{of.Count}";
        var meshPieces = new List<MeshPiece>();
        var members = new List<Member>(of.Count);
        var owners = new List<(int Member, int Part)>();
        foreach (var (r, world) in of)
        {
            int first = meshPieces.Count;
            for (int p = 0; p < r.Mesh!.SubMeshes.Count; p++)
            {
                meshPieces.Add(new MeshPiece(r.Mesh, p, world));
                owners.Add((members.Count, p));
            }
            members.Add(new Member(r, world, first, meshPieces.Count));
        }
        var firstVertex = new int[meshPieces.Count + 1];
        var merged = Mesh.Merge(name, meshPieces, firstVertex, colours: true);
        merged.IsDynamic = true;
        var pieces = new Piece[meshPieces.Count];
        for (int i = 0; i < pieces.Length; i++) pieces[i] = new Piece(owners[i].Member, owners[i].Part, firstVertex[i], firstVertex[i + 1]);
        // The group's look has no tint of its own: each member's is in its vertices.
        var shared = new Material(look) { Name = look.Name, Color = Color.White, TextureOffset = Vector2.Zero, TextureScale = Vector2.One };
        var group = new ColourGroup(members, pieces, Holder(name, layer, merged, shared), bounds);
        foreach (var m in members)
        {
            m.Renderer.MergedInto = group;
            group.Listen(m);
        }
        // Left dirty: the first check looks at every member's look as it is now (it may have changed since the
        // group was planned, frames ago) before the first bake.
        return group;
    }

    // Hears each of the member's pieces' materials from now on (and no longer the ones it had).
    void Listen(Member m)
    {
        var mats = m.Renderer.SharedMaterials;
        for (int i = m.FirstPiece; i < m.EndPiece; i++)
        {
            var piece = pieces[i];
            if (piece.Material is { } old && piece.Heard is { } heard) old.Changed -= heard;
            piece.Material = mats.Length == 0 ? null : mats[Math.Min(piece.Part, mats.Length - 1)];
            piece.Heard ??= _ => { piece.Dirty = true; anyDirty = true; };
            if (piece.Material is { } now) now.Changed += piece.Heard;
            piece.Dirty = true;
        }
        anyDirty = true;
    }

    internal override void MaterialsReplaced(MeshRenderer member)
    {
        foreach (var m in members)
            if (m.Renderer == member) Listen(m);
    }

    internal override (SceneObject Object, string What)? Check()
    {
        int live = 0;
        foreach (var m in members)
        {
            var r = m.Renderer;
            if (r.IsDestroyed || r.SceneObject.IsDestroyed) return (r.SceneObject, "was destroyed");
            if (r.Mesh != m.Mesh || m.Mesh.Version != m.Version) return (r.SceneObject, "changed its mesh");
            long stamp = r.Transform.WorldStamp;
            if (stamp != m.Stamp)
            {
                // A new stamp may be the same pose set again.
                if (r.Transform.LocalToWorld != m.World) return (r.SceneObject, "moved");
                m.Stamp = stamp;
            }
            bool isLive = r.IsLive;
            if (isLive != m.Live)
            {
                m.Live = isLive;
                for (int i = m.FirstPiece; i < m.EndPiece; i++) pieces[i].Dirty = true;
                anyDirty = true;
            }
            if (isLive) live++;
        }
        if (anyDirty)
            foreach (var piece in pieces)
            {
                if (!piece.Dirty) continue;
                var owner = members[piece.Member].Renderer.SceneObject;
                if (piece.Material is not { } mat) return (owner, "lost its material");
                if (!mat.LooksLikeBesidesTint(Material)) return (owner, "changed its material");
            }
        Visible = live > 0;
        return null;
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
            bool live = members[piece.Member].Live;
            if (!piece.Baked || live != piece.BakedLive)
            {
                // Switched off: every vertex at the piece's first, so its triangles cover no pixel.
                for (int v = piece.Start; v < piece.End; v++) outPositions[v] = live ? positions[v] : positions[piece.Start];
                written |= VertexData.Positions;
            }
            if (piece.Material is not { } mat) continue;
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

    internal override void Release()
    {
        foreach (var piece in pieces)
            if (piece.Material is { } mat && piece.Heard is { } heard) mat.Changed -= heard;
        foreach (var m in members)
            if (m.Renderer.MergedInto == this) m.Renderer.MergedInto = null;
    }
}
