namespace Pinvale.Engine;

/// <summary>A camera of the render model. (Filled in by the render model.)</summary>
public sealed class Camera : Component
{
    /// <summary>Cameras draw in increasing depth order.</summary>
    public float Depth { get; set; }
}
