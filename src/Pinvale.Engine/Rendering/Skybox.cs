namespace Pinvale.Engine;

/// <summary>
/// A camera's own sky: while enabled on a camera that clears to the sky (<see cref="CameraClear.Sky"/>) with
/// <see cref="Material"/> set, the host fills the background with that material's colour instead of the scene's sky
/// gradient. A mirror's reflection camera carries one, so a camera with its own sky keeps it in reflections.
/// </summary>
public sealed class Skybox : Component
{
    public Material? Material { get; set; }
}
