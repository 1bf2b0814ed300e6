using System.Numerics;

namespace Pinvale.Engine;

/// <summary>
/// A box, placed anywhere in space, that a mesh fills solid: nothing behind it can be seen through it. The renderer
/// leaves out what such boxes hide (<see cref="Hides"/>).
/// </summary>
/// <param name="Placement">Where the box is: its own space (centred on the origin) to the mesh's or the world's.</param>
/// <param name="HalfSize">Half the box's size along its own axes.</param>
public readonly record struct SolidBox(Matrix4x4 Placement, Vector3 HalfSize)
{
    /// <summary>The same box placed once more by <paramref name="placement"/> (its owner's pose).</summary>
    public SolidBox Placed(Matrix4x4 placement) => new(Placement * placement, HalfSize);

    /// <summary>The box's corners where it is placed.</summary>
    public void Corners(Span<Vector3> into)
    {
        for (int i = 0; i < 8; i++)
        {
            var local = new Vector3((i & 1) == 0 ? -HalfSize.X : HalfSize.X, (i & 2) == 0 ? -HalfSize.Y : HalfSize.Y, (i & 4) == 0 ? -HalfSize.Z : HalfSize.Z);
            into[i] = Vector3.Transform(local, Placement);
        }
    }

    /// <summary>
    /// Whether every point of <paramref name="bounds"/> lies behind the box (or inside it) as seen from
    /// <paramref name="eye"/>: the line from the eye to each corner of the bounds passes through the box (through
    /// more than its surface: what lies on a face is not hidden by it). What lies
    /// behind one convex solid at all its corners lies behind it everywhere between them (the region a convex body
    /// hides is convex). The eye inside the box hides nothing.
    /// </summary>
    /// <param name="toLocal">The inverse of <see cref="Placement"/> (worked out once per box by the caller).</param>
    /// <param name="eye">Where the view is seen from, in the box's placed space.</param>
    /// <param name="bounds">What may be hidden, in the same space.</param>
    public bool Hides(Matrix4x4 toLocal, Vector3 eye, Bounds bounds)
    {
        var from = Vector3.Transform(eye, toLocal);
        if (Inside(from)) return false;
        var min = bounds.Min;
        var max = bounds.Max;
        for (int i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z);
            if (!SegmentMeets(from, Vector3.Transform(corner, toLocal))) return false;
        }
        return true;
    }

    bool Inside(Vector3 p) => MathF.Abs(p.X) <= HalfSize.X && MathF.Abs(p.Y) <= HalfSize.Y && MathF.Abs(p.Z) <= HalfSize.Z;

    // Whether the segment a → b (in the box's own space) meets the box: the slabs' entry and exit along it overlap.
    // The box is shrunk by a hair first: a surface lying on a face it can be seen from is drawn at the face's own
    // depth, and the depth test (and its rounding) may keep some of it.
    bool SegmentMeets(Vector3 a, Vector3 b)
    {
        var half = HalfSize - new Vector3(FaceMargin);
        if (half.X <= 0f || half.Y <= 0f || half.Z <= 0f) return false;
        float enter = 0f, leave = 1f;
        var d = b - a;
        return Slab(a.X, d.X, half.X, ref enter, ref leave) && Slab(a.Y, d.Y, half.Y, ref enter, ref leave) &&
               Slab(a.Z, d.Z, half.Z, ref enter, ref leave);
    }

    const float FaceMargin = 1e-3f;

    static bool Slab(float start, float along, float half, ref float enter, ref float leave)
    {
        if (MathF.Abs(along) < 1e-12f) return MathF.Abs(start) <= half;
        float t0 = (-half - start) / along, t1 = (half - start) / along;
        if (t0 > t1) (t0, t1) = (t1, t0);
        enter = MathF.Max(enter, t0);
        leave = MathF.Min(leave, t1);
        return enter <= leave;
    }
}
