using System.Numerics;

namespace Pinvale.Engine;

/// <summary>
/// Finds the draws of one camera pass that lie wholly behind a solid box the same pass draws (<see cref="Mesh.SolidBoxes"/>:
/// a wall, a kickback), so that a host that pays for every vertex can leave them out: the depth test would throw
/// every one of their pixels away, so the picture is the same without them. Only boxes drawn opaque with a plain
/// colour on every part hide anything, and only once wholly past the near plane. The view must have perspective: the
/// shadow a box casts is traced from the eye.
/// </summary>
public sealed class Occlusion
{
    // The solid boxes of the pass, each with its inverse placement and the rectangle on the screen it lies within.
    readonly List<(SolidBox Box, Matrix4x4 ToLocal, ScreenRect Rect)> occluders = new();
    readonly List<RenderItem> kept = new();

    /// <summary>Meshes with fewer triangles are always kept: testing them would cost about what drawing them does.</summary>
    public int MinHiddenTriangles { get; set; } = 64;

    /// <summary>How many draws the last <see cref="LeaveOutHidden"/> left out.</summary>
    public int LeftOut { get; private set; }

    /// <summary>
    /// <paramref name="items"/> (one pass's draws, as <see cref="Runtime.VisibleRenderers(Camera, List{RenderItem})"/>
    /// gives them) without those hidden behind one of their solid boxes, seen from <paramref name="eye"/> through
    /// <paramref name="viewProjection"/> (row-vector matrices) with its near plane at <paramref name="near"/>. The pass
    /// must draw front faces (not a mirror's, which turns them round). A mesh with solid boxes of its own is kept.
    /// The list returned is reused by the next call.
    /// </summary>
    public IReadOnlyList<RenderItem> LeaveOutHidden(IReadOnlyList<RenderItem> items, Vector3 eye, Matrix4x4 viewProjection, float near)
    {
        LeftOut = 0;
        FindOccluders(items, eye, viewProjection, near);
        if (occluders.Count == 0) return items;
        kept.Clear();
        foreach (var item in items)
        {
            if (item.Mesh.TriangleCount >= MinHiddenTriangles && item.Mesh.SolidBoxes.Count == 0 && Hidden(item, eye, viewProjection))
            {
                LeftOut++;
                continue;
            }
            kept.Add(item);
        }
        return kept;
    }

    void FindOccluders(IReadOnlyList<RenderItem> items, Vector3 eye, Matrix4x4 viewProjection, float near)
    {
        occluders.Clear();
        Span<Vector3> corners = stackalloc Vector3[8];
        foreach (var item in items)
        {
            var boxes = item.Mesh.SolidBoxes;
            if (boxes.Count == 0 || !DrawnOpaque(item)) continue;
            foreach (var local in boxes)
            {
                var box = local.Placed(item.LocalToWorld);
                box.Corners(corners);
                if (!PastNearPlane(corners, viewProjection, near) || !Matrix4x4.Invert(box.Placement, out var toLocal)) continue;
                occluders.Add((box, toLocal, ScreenRect.Around(corners, viewProjection)));
            }
        }
    }

    // Every corner at least the near plane's distance deep into the view (clip-space w): the near plane cuts none
    // of the box's front faces away, whatever the field of view and the window's shape.
    static bool PastNearPlane(ReadOnlySpan<Vector3> corners, Matrix4x4 viewProjection, float near)
    {
        foreach (var c in corners)
            if (Vector4.Transform(new Vector4(c, 1f), viewProjection).W < near) return false;
        return true;
    }

    // Every part of the item drawn opaque with a plain colour: nothing shows through it (a texture may have holes).
    static bool DrawnOpaque(RenderItem item)
    {
        var mats = item.Renderer.SharedMaterials;
        if (mats.Length == 0) return false;
        foreach (var m in mats)
            if (m is null || m.Shader is not (ShaderKind.Lit or ShaderKind.Unlit) || m.Color.A < 1f || m.MainTexture is not null) return false;
        return true;
    }

    // Hidden when one box hides all of it, or, for a merged mesh, when each of its pieces is hidden by one box.
    bool Hidden(RenderItem item, Vector3 eye, Matrix4x4 viewProjection)
    {
        if (HiddenByOne(item.WorldBounds, eye, viewProjection)) return true;
        if (item.Mesh.PieceBounds is not { Count: > 0 } pieces) return false;
        foreach (var piece in pieces)
            if (!HiddenByOne(piece.Transformed(item.LocalToWorld), eye, viewProjection)) return false;
        return true;
    }

    bool HiddenByOne(Bounds bounds, Vector3 eye, Matrix4x4 viewProjection)
    {
        Span<Vector3> corners = stackalloc Vector3[8];
        for (int i = 0; i < 8; i++)
            corners[i] = bounds.Center + bounds.Extents * new Vector3((i & 1) == 0 ? -1 : 1, (i & 2) == 0 ? -1 : 1, (i & 4) == 0 ? -1 : 1);
        var rect = ScreenRect.Around(corners, viewProjection);
        foreach (var (box, toLocal, around) in occluders)
            if (around.Holds(rect) && box.Hides(toLocal, eye, bounds)) return true;
        return false;
    }

    // The rectangle of the screen (clip-space x and y over w) that points lie within; the whole plane when one of
    // them is at or behind the eye, where a projection says nothing. A box can only hide what lies within its own.
    readonly record struct ScreenRect(float X0, float Y0, float X1, float Y1)
    {
        static readonly ScreenRect Everywhere = new(float.NegativeInfinity, float.NegativeInfinity, float.PositiveInfinity, float.PositiveInfinity);

        public static ScreenRect Around(ReadOnlySpan<Vector3> points, Matrix4x4 viewProjection)
        {
            float x0 = float.PositiveInfinity, y0 = float.PositiveInfinity, x1 = float.NegativeInfinity, y1 = float.NegativeInfinity;
            foreach (var p in points)
            {
                var h = Vector4.Transform(new Vector4(p, 1f), viewProjection);
                if (h.W <= 1e-6f) return Everywhere;
                float x = h.X / h.W, y = h.Y / h.W;
                x0 = MathF.Min(x0, x);
                x1 = MathF.Max(x1, x);
                y0 = MathF.Min(y0, y);
                y1 = MathF.Max(y1, y);
            }
            return new ScreenRect(x0, y0, x1, y1);
        }

        public bool Holds(ScreenRect inner) => inner.X0 >= X0 && inner.X1 <= X1 && inner.Y0 >= Y0 && inner.Y1 <= Y1;
    }
}
