using Pinvale.Engine;

namespace Pinvale.Desktop.Rendering;

public sealed unsafe partial class RaylibRenderer
{
    // Under the software profile, the lit builds for a known count of lights per pixel, the first directional (at
    // count - 1): without and with the reflection read, and instanced; each made when a draw first needs it.
    readonly LitShader?[] fixedPlain = new LitShader?[Shaders.FixedPixelLights];
    readonly LitShader?[] fixedReflecting = new LitShader?[Shaders.FixedPixelLights];
    readonly LitShader?[] fixedInstanced = new LitShader?[Shaders.FixedPixelLights];
    bool fixedBuildFailed;

    /// <summary>
    /// The program a draw of <paramref name="mat"/> goes through: a material that shows a reflection goes through a
    /// lit build that mixes one in (the only ones that do); one that ignores lights through the unlit program, any
    /// other through a lit build without the reflection read. Under the software profile a lit draw whose lights
    /// (<paramref name="lights"/>, <paramref name="pixelCount"/> of them per pixel, as <see cref="ChooseLights"/> gave
    /// them) fit a build for a known count goes through that build. A program that is missing leaves its draws to the
    /// first lit one.
    /// </summary>
    LitShader ProgramFor(Material mat, bool litDraw, List<Light> lights, int pixelCount)
    {
        bool reflects = mat.GetTexture(Material.ReflectionTexProperty) is not null;
        var general = reflects ? litReflecting : (litDraw ? litPlain : unlit) ?? litReflecting;
        return litDraw ? FixedBuildOr(general, reflects ? fixedReflecting : fixedPlain, false, reflects, lights, pixelCount) : general;
    }

    /// <summary>The instanced program for a run of copies lit by <paramref name="lights"/>, as <see cref="ProgramFor"/> picks a build.</summary>
    LitShader InstancedProgramFor(LitShader general, List<Light> lights, int pixelCount) =>
        FixedBuildOr(general, fixedInstanced, true, true, lights, pixelCount);

    // The build of builds[count - 1] when the lights fit one (under the software profile), else the general program.
    LitShader FixedBuildOr(LitShader general, LitShader?[] builds, bool instanced, bool reflects, List<Light> lights, int pixelCount)
    {
        // PINVALE_PROGRAMS=one (no second lit build) draws everything with the first, these builds too.
        if (!SoftwareProfile || litPlain is null || fixedBuildFailed) return general;
        if (pixelCount is < 1 or > Shaders.FixedPixelLights || lights[0].Type != LightType.Directional) return general;
        if (builds[pixelCount - 1] is { } made) return made;
        var program = new LitShader(SoftwareProfile, instanced: instanced, reflection: reflects, pixelLights: pixelCount);
        if (!program.IsValid)
        {
            log.Error("A lit shader for a known count of lights per pixel did not compile; those draws take the one for any count.");
            program.Dispose();
            fixedBuildFailed = true;
            return general;
        }
        return builds[pixelCount - 1] = program;
    }

    void DisposeFixedBuilds()
    {
        foreach (var p in fixedPlain) p?.Dispose();
        foreach (var p in fixedReflecting) p?.Dispose();
        foreach (var p in fixedInstanced) p?.Dispose();
    }
}
