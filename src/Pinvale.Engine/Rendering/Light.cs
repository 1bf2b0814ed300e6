using System.Numerics;

namespace Pinvale.Engine;

public enum LightType { Directional, Point, Spot }

/// <summary>
/// A light of the scene. Directional lights shine along the object's forward axis; point lights from its position
/// up to <see cref="Range"/>; spot lights along forward inside a cone of <see cref="SpotAngle"/> degrees (full angle).
/// </summary>
public sealed class Light : Component
{
    public LightType Type { get; set; } = LightType.Point;
    public Color Color { get; set; } = Color.White;
    public float Intensity { get; set; } = 1f;
    public float Range { get; set; } = 10f;
    public float SpotAngle { get; set; } = 30f;

    /// <summary>Layers the light lights (all by default).</summary>
    public int CullingMask { get; set; } = ~0;

    /// <summary>
    /// How much this point or spot light matters to whatever lies in <paramref name="bounds"/>: its intensity, less the
    /// further the box is from the lamp within its range; negative when the range does not reach the box. The host
    /// lights each draw with its most relevant lights by this (the first ones per pixel, a few more per vertex), and
    /// static merging keeps together only meshes for which it ranks the lights alike.
    /// </summary>
    public float RelevanceTo(Bounds bounds)
    {
        var p = Transform.Position;
        float d = Vector3.Distance(Vector3.Clamp(p, bounds.Min, bounds.Max), p);
        if (d > Range) return -1f;
        float q = d / MathF.Max(Range, 1e-3f);
        return Intensity / (1f + 8f * q * q);
    }
}
