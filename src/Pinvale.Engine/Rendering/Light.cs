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
}
