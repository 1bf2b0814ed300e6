using Pinvale.Engine;

namespace Pinvale.Desktop.Rendering;

public sealed unsafe partial class RaylibRenderer
{
    // Under the software profile, the lit builds for a known count of lights per pixel, the first directional, and of
    // lamps per vertex after them, through a known fog curve (unless PINVALE_VERTEX_BUILDS=off): without and with the
    // reflection read, and instanced; each made when a draw first needs it. Only draws that shade many vertices
    // (VertexBuildVertices) take the builds for a count of lamps per vertex: for a box's two dozen the change of
    // program costs more than it saves. Until a count of lamps per vertex has been
    // drawn in VertexBuildAfterPasses camera passes, its draws take the build for the pixels' count alone (any lamps):
    // a scene's first frames meet a dozen light sets, and building them all at once would hold its first frame up.
    readonly Dictionary<(bool Instanced, bool Reflects, int Pixel, int Vertex, int Fog), LitShader> fixedBuilds = new();
    readonly Dictionary<(bool Instanced, bool Reflects, int Pixel, int Vertex, int Fog), (int Passes, int LastPass)> buildsAsked = new();
    const int VertexBuildAfterPasses = 30;
    const int VertexBuildVertices = 1000;
    bool fixedBuildFailed, vertexBuildLogged;
    bool? vertexBuilds;

    bool VertexBuilds => vertexBuilds ??= Environment.GetEnvironmentVariable("PINVALE_VERTEX_BUILDS") is not "off";

    /// <summary>The fogMode uniform's number for the fog <paramref name="settings"/> ask for: 0 none, 1 linear, 2 exponential, 3 squared.</summary>
    static int FogModeNumber(RenderSettings settings) => !settings.Fog ? 0 : settings.FogMode switch
    {
        FogMode.Linear => 1,
        FogMode.Exponential => 2,
        _ => 3,
    };

    /// <summary>
    /// The program a draw of <paramref name="mat"/> goes through: a material that shows a reflection goes through a
    /// lit build that mixes one in (the only ones that do); one that ignores lights through the unlit program, any
    /// other through a lit build without the reflection read. Under the software profile a lit draw whose lights
    /// (<paramref name="lights"/>, <paramref name="pixelCount"/> of them per pixel, as <see cref="ChooseLights"/> gave
    /// them) fit a build for a known count goes through that build. A program that is missing leaves its draws to the
    /// first lit one.
    /// </summary>
    LitShader ProgramFor(RenderSettings settings, Material mat, bool litDraw, List<Light> lights, int pixelCount, int vertices)
    {
        bool reflects = mat.GetTexture(Material.ReflectionTexProperty) is not null;
        var general = reflects ? litReflecting : (litDraw ? litPlain : unlit) ?? litReflecting;
        return litDraw ? FixedBuildOr(settings, general, false, reflects, lights, pixelCount, vertices) : general;
    }

    /// <summary>The instanced program for a run of copies lit by <paramref name="lights"/>, as <see cref="ProgramFor"/> picks a build.</summary>
    LitShader InstancedProgramFor(RenderSettings settings, LitShader general, List<Light> lights, int pixelCount, int vertices) =>
        FixedBuildOr(settings, general, true, true, lights, pixelCount, vertices);

    // The build for these lights (under the software profile) when they fit one, else the general program.
    LitShader FixedBuildOr(RenderSettings settings, LitShader general, bool instanced, bool reflects, List<Light> lights, int pixelCount, int vertices)
    {
        // PINVALE_PROGRAMS=one (no second lit build) draws everything with the first, these builds too.
        if (!SoftwareProfile || litPlain is null || fixedBuildFailed) return general;
        if (pixelCount is < 1 or > Shaders.FixedPixelLights || lights[0].Type != LightType.Directional) return general;
        var any = (instanced, reflects, pixelCount, 0, -1);
        if (VertexBuilds && vertices >= VertexBuildVertices)
        {
            var exact = (instanced, reflects, pixelCount, lights.Count - pixelCount, FogModeNumber(settings));
            if (fixedBuilds.TryGetValue(exact, out var ready)) return ready;
            var (passes, last) = buildsAsked.GetValueOrDefault(exact, (0, -1));
            if (last != passNumber) buildsAsked[exact] = (++passes, passNumber);
            if (passes >= VertexBuildAfterPasses) return Build(exact) ?? general;
        }
        return fixedBuilds.TryGetValue(any, out var made) ? made : Build(any) ?? general;
    }

    // The build for key (a fog of -1: the vertex program for any lamps and fog), kept; null when it does not compile.
    LitShader? Build((bool Instanced, bool Reflects, int Pixel, int Vertex, int Fog) key)
    {
        var program = new LitShader(SoftwareProfile, instanced: key.Instanced, reflection: key.Reflects, pixelLights: key.Pixel,
            vertexLights: key.Vertex, fogMode: key.Fog);
        if (!program.IsValid)
        {
            log.Error("A lit shader for a known count of lights did not compile; those draws take the one for any count.");
            program.Dispose();
            fixedBuildFailed = true;
            return null;
        }
        if (key.Fog >= 0 && !vertexBuildLogged)
        {
            vertexBuildLogged = true;
            log.Info($"Lit draws of {VertexBuildVertices} vertices or more take a build of the lit program for their count of lamps per vertex, once it has been drawn in {VertexBuildAfterPasses} camera passes.");
        }
        return fixedBuilds[key] = program;
    }

    void DisposeFixedBuilds()
    {
        foreach (var p in fixedBuilds.Values) p.Dispose();
        fixedBuilds.Clear();
    }
}
