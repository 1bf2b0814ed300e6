namespace Pinvale.Engine;

/// <summary>A camera of the render model. (Filled in by the render model.)</summary>
public sealed class Camera : Component
{
}
