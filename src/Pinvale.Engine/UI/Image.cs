namespace Pinvale.Engine;

/// <summary>How an <see cref="Image"/> is cut by its <see cref="Image.FillAmount"/>.</summary>
public enum FillMethod { None, Horizontal, Vertical, Radial360 }

/// <summary>
/// A coloured rectangle, optionally showing a picture, optionally filled only in part (a progress bar).
/// <see cref="FillOrigin"/>: for horizontal fills 0 = from the left, 1 = from the right; vertical 0 = from the bottom,
/// 1 = from the top; radial 0 = from the bottom, 1 = right, 2 = top, 3 = left.
/// </summary>
public sealed class Image : Widget
{
    float fillAmount = 1f;

    public Texture? Picture;

    public FillMethod Fill = FillMethod.None;

    /// <summary>The filled part, 0..1; values outside are clamped (so a bar asked for more than full shows full). NaN reads as 0.</summary>
    public float FillAmount
    {
        get => fillAmount;
        set => fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    public int FillOrigin;

    /// <summary>For radial fills: clockwise from the origin (else counter-clockwise).</summary>
    public bool FillClockwise = true;

    /// <summary>Keeps the picture's aspect ratio inside the rectangle (letterboxed) instead of stretching it.</summary>
    public bool PreserveAspect;

    /// <summary>Rounded corners, in reference pixels.</summary>
    public float CornerRadius;

    /// <summary>
    /// The part of the rectangle the fill covers, for horizontal and vertical fills (the whole rectangle otherwise).
    /// Also the picture's rectangle after <see cref="PreserveAspect"/>.
    /// </summary>
    public RectF FilledRect(RectF r)
    {
        if (PreserveAspect && Picture is { Width: > 0, Height: > 0 } p && r.Width > 0 && r.Height > 0)
        {
            float aspect = (float)p.Width / p.Height;
            if (r.Width / r.Height > aspect) { float w = r.Height * aspect; r = r with { X = r.X + (r.Width - w) / 2, Width = w }; }
            else { float h = r.Width / aspect; r = r with { Y = r.Y + (r.Height - h) / 2, Height = h }; }
        }
        switch (Fill)
        {
            case FillMethod.Horizontal:
            {
                float w = r.Width * fillAmount;
                return FillOrigin == 1 ? r with { X = r.XMax - w, Width = w } : r with { Width = w };
            }
            case FillMethod.Vertical:
            {
                float h = r.Height * fillAmount;
                return FillOrigin == 1 ? r with { Y = r.YMax - h, Height = h } : r with { Height = h };
            }
            default:
                return r;
        }
    }
}
