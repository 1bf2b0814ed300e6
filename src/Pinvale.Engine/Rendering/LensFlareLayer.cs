namespace Pinvale.Engine;

/// <summary>
/// Put on a camera's object to say that its picture includes the scene's lens flares. The desktop host draws no
/// flares, so the component changes nothing on screen; a mirror's reflection camera carries it so that a host that
/// draws flares shows them in reflections too.
/// </summary>
public sealed class LensFlareLayer : Component;
