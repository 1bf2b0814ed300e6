using System.Numerics;
using Pinvale.Engine;

namespace Pinvale.Desktop.Rendering;

// Leaving out what a wall hides: in the software profile a camera pass does not send the meshes that lie wholly
// behind a solid box it draws itself (a lane's kickback walls hide the racks of the lanes beside it from the pin
// deck's camera). A software rasteriser pays for every vertex and triangle on the game's thread, hidden or not.
public sealed partial class RaylibRenderer
{
    readonly Occlusion occlusion = new();
    bool? occlusionOn;
    bool occlusionLogged;

    /// <summary>Meshes left out of camera passes since the start because a solid box hid them.</summary>
    public long HiddenDraws { get; private set; }

    /// <summary>
    /// Whether hidden meshes are left out: in the software profile, unless <c>PINVALE_OCCLUSION=off</c> in the
    /// environment (to compare the pictures).
    /// </summary>
    bool OcclusionOn => occlusionOn ??= SoftwareProfile && Environment.GetEnvironmentVariable("PINVALE_OCCLUSION") is not "off";

    /// <summary><paramref name="items"/> without those wholly behind a solid box the pass draws (<see cref="Occlusion"/>); a mirror's pass keeps them all.</summary>
    IReadOnlyList<RenderItem> LeaveOutHidden(RenderSettings settings, Camera camera, Vector3 eye, Matrix4x4 viewProjection, IReadOnlyList<RenderItem> items)
    {
        // A parallel view's shadows are narrower than the eye's, which is what the test traces.
        if (!OcclusionOn || settings.InvertCulling || camera.Orthographic) return items;
        var kept = occlusion.LeaveOutHidden(items, eye, viewProjection, camera.Near);
        if (occlusion.LeftOut == 0) return kept;
        HiddenDraws += occlusion.LeftOut;
        if (!occlusionLogged)
        {
            occlusionLogged = true;
            log.Info($"Meshes hidden behind solid boxes are left out of a camera pass: {occlusion.LeftOut} of {items.Count} in the first such pass.");
        }
        return kept;
    }
}
