namespace Pinvale.Engine;

/// <summary>
/// A camera's own sky: when its camera clears to the sky and <see cref="Material"/> is set, the host fills the
/// background with that material (its colour, or its main texture) instead of the scene's sky gradient.
/// </summary>
public sealed class Skybox : Component
{
    public Material? Material { get; set; }
}
