using System.Numerics;

namespace Pinvale.Engine;

/// <summary>Rectangle arithmetic the UI needs beyond <see cref="RectF"/> itself.</summary>
public static class RectFExtensions
{
    /// <summary>The overlap of two rectangles; zero-sized when they do not overlap.</summary>
    public static RectF Intersect(this RectF a, RectF b)
    {
        float x0 = MathF.Max(a.X, b.X), y0 = MathF.Max(a.Y, b.Y);
        float x1 = MathF.Min(a.XMax, b.XMax), y1 = MathF.Min(a.YMax, b.YMax);
        return new RectF(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }

    public static bool Overlaps(this RectF a, RectF b) => b.X < a.XMax && b.XMax > a.X && b.Y < a.YMax && b.YMax > a.Y;

    public static RectF Offset(this RectF r, Vector2 by) => r with { X = r.X + by.X, Y = r.Y + by.Y };

    /// <summary>The same rectangle measured from the other horizontal edge of a screen <paramref name="screenHeight"/> tall (bottom-left ↔ top-left origin).</summary>
    public static RectF FlipY(this RectF r, float screenHeight) => r with { Y = screenHeight - r.Y - r.Height };

    /// <summary>Scales the rectangle about <paramref name="pivot"/> (a point in the same pixels).</summary>
    public static RectF ScaleAbout(this RectF r, Vector2 pivot, Vector2 scale) =>
        new(pivot.X + (r.X - pivot.X) * scale.X, pivot.Y + (r.Y - pivot.Y) * scale.Y, r.Width * scale.X, r.Height * scale.Y);
}
