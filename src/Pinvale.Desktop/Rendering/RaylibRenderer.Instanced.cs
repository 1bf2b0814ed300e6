using System.Numerics;
using Pinvale.Engine;
using Raylib_cs;
using Mesh = Pinvale.Engine.Mesh;

namespace Pinvale.Desktop.Rendering;

// Instanced drawing: the draws of a pass that share one mesh and one look (a rack of pins, the hundred pins) are
// drawn as one draw per detail step, each copy's pose an attribute of the instance, with the lit program's instanced
// build. A software rasteriser pays for every draw on the calling thread; the vertex work stays the same.
public sealed unsafe partial class RaylibRenderer
{
    /// <summary>The fewest copies drawn instanced: below it a draw each costs about the same.</summary>
    const int MinInstances = 2;

    // Each run's matrices go to a buffer of their own, at its start: llvmpipe compiles its vertex fetch for the
    // attributes' offsets, so a run read from the middle of one shared buffer would cost a new compile whenever that
    // place moved. The buffers are taken in turn, so a run does not overwrite what a run just before it draws from.
    const int InstanceBuffers = 64;

    readonly InstanceGroups instanceGroups = new() { MinMembers = MinInstances };
    readonly List<RenderItem> singleItems = new();
    readonly List<InstanceRun> instanceRuns = new();
    // The distinct light sets the lighting key met in this pass (the lists reused pass to pass), and how many.
    readonly List<(List<Light> Lights, int PixelCount)> lightKeys = new();
    int lightKeyCount;
    Func<RenderItem, int>? lightingKey;
    RenderSettings? keySettings;
    Matrix4x4[] runMatrices = new Matrix4x4[256];
    // Per member of the group being placed (in near-to-far order): which of groupDetails it is drawn with, its index, its distance.
    int[] memberVersion = new int[256], memberOrder = new int[256];
    float[] memberDistances = new float[256];
    // The versions of one group's mesh its members are drawn with (a handful), in the order first met.
    readonly List<Mesh> groupDetails = new();
    LitShader? litInstanced;
    bool instancingChecked, instancing, instancingLogged;
    readonly uint[] instanceBuffers = new uint[InstanceBuffers];
    readonly int[] instanceCapacity = new int[InstanceBuffers];
    int nextInstanceBuffer;

    /// <summary>One instanced draw: the members of a group drawn at one detail step, their matrices in <see cref="runMatrices"/> from <see cref="Offset"/> on.</summary>
    readonly record struct InstanceRun(InstanceGroup Group, Mesh Detail, int Offset, int Count);

    /// <summary>
    /// Whether draws of one mesh and look are drawn instanced: on unless <c>PINVALE_INSTANCING=off</c> in the
    /// environment (to compare the pictures) or the instanced program did not compile (then they draw one by one).
    /// </summary>
    bool Instancing
    {
        get
        {
            if (instancingChecked) return instancing;
            instancingChecked = true;
            if (Environment.GetEnvironmentVariable("PINVALE_INSTANCING") is "off" || !lit.IsValid) return instancing = false;
            litInstanced = new LitShader(SoftwareProfile, instanced: true);
            if (!litInstanced.IsValid)
            {
                log.Error("The instanced lit shader did not compile; meshes that share a look are drawn one by one.");
                litInstanced.Dispose();
                litInstanced = null;
                return instancing = false;
            }
            return instancing = true;
        }
    }

    /// <summary>
    /// The items of the pass that draw one by one; the others are gathered into groups for <see cref="DrawInstances"/>,
    /// and those hidden behind a solid box are left out (<see cref="LeaveOutHidden"/>).
    /// </summary>
    IReadOnlyList<RenderItem> GatherInstances(RenderSettings settings, Camera camera, Vector3 eye, Matrix4x4 viewProjection, IReadOnlyList<RenderItem> items)
    {
        instanceRuns.Clear();
        items = LeaveOutHidden(settings, camera, eye, viewProjection, items);
        if (!Instancing) return items;
        keySettings = settings;
        lightKeyCount = 0;
        instanceGroups.Gather(items, singleItems, lightingKey ??= LightingKey);
        return singleItems;
    }

    // Equal for two items only if they get the same lights, per pixel and per vertex, as drawn one by one: the index
    // of those lights in lightKeys, which the group's draw sends as they are.
    int LightingKey(RenderItem item)
    {
        if (item.Renderer.SharedMaterials[0].Shader is ShaderKind.Unlit or ShaderKind.Additive) return -1;
        int pixels = ChooseLights(keySettings!, item.WorldBounds, item.Renderer.SceneObject.Layer);
        for (int i = 0; i < lightKeyCount; i++)
            if (lightKeys[i].PixelCount == pixels && chosen.SequenceEqual(lightKeys[i].Lights)) return i;
        if (lightKeyCount == lightKeys.Count) lightKeys.Add((new List<Light>(), 0));
        var lights = lightKeys[lightKeyCount].Lights;
        lights.Clear();
        lights.AddRange(chosen);
        lightKeys[lightKeyCount] = (lights, pixels);
        return lightKeyCount++;
    }

    /// <summary>Draws the pass's groups, a draw per detail step, before its other opaque draws (the depth test sorts them out).</summary>
    void DrawInstances(Runtime runtime, Camera camera, Vector3 eye, Matrix4x4 viewProjection, float pixelsPerUnit)
    {
        var groups = instanceGroups.Groups;
        if (groups.Count == 0 || litInstanced is null) return;
        PlaceRuns(groups, eye, pixelsPerUnit);
        if (instanceRuns.Count == 0) return;
        if (!instancingLogged)
        {
            instancingLogged = true;
            int copies = 0;
            foreach (var run in instanceRuns) copies += run.Count;
            log.Info($"Meshes that share a look are drawn instanced: {copies} copies in {instanceRuns.Count} draws in the first such view.");
        }

        var settings = runtime.Render;
        var single = lit;
        lit = litInstanced;
        lit.Begin();
        SetFrameUniforms(runtime, camera, eye, lastViewport);
        try
        {
            foreach (var run in instanceRuns)
            {
                var group = run.Group;
                var mat = group.Material;
                var uploaded = meshes.Get(run.Detail);
                int cull = settings.InvertCulling ^ group.Mirrored ? CullBack : CullFront;
                Rlgl.SetCullFace(cull);
                bool litDraw = mat.Shader is not (ShaderKind.Unlit or ShaderKind.Additive);
                // Every member gets the same lights (they are grouped by them): those the key chose, through the
                // program for their count when there is a build for it.
                if (litDraw)
                {
                    var (lights, pixelCount) = lightKeys[group.Lighting];
                    var program = InstancedProgramFor(settings, litInstanced, lights, pixelCount, uploaded.Sum(part => part.VertexCount) * run.Count);
                    if (program != lit)
                    {
                        lit = program;
                        Use(program, runtime, eye);
                        sent.Clear();
                        sentPixelCount = -1;
                    }
                    SendLights(lights, pixelCount);
                }
                else if (lit != litInstanced)
                {
                    lit = litInstanced;
                    Use(lit, runtime, eye);
                    sent.Clear();
                    sentPixelCount = -1;
                }
                uint buffer = UploadInstances(run);
                for (int part = 0; part < uploaded.Length; part++)
                {
                    if (uploaded[part].VertexCount == 0) continue;
                    uint texture = SetMaterial(mat);
                    lit.DrawInstanced(uploaded[part], buffer, run.Count, viewProjection, ToRl(mat.Color));
                    Sent((long)uploaded[part].TriangleCount * run.Count);
                    recordingPass?.Draws.Add(new RecordedDraw(uploaded[part], Matrix4x4.Identity, ToRl(mat.Color), texture,
                        litDraw ? recordingLightSet : -1, cull, false, false, RecordedInstances(run)));
                }
            }
        }
        finally
        {
            lit = single;
            lit.Begin();
            // The lights last sent went to the other program.
            sent.Clear();
            sentPixelCount = -1;
        }
    }

    // Each group's members by the version of the mesh each would be drawn with alone, a run each; near to far within
    // each run, and the run of the nearest member first, so that a pile of copies hides its far ones behind the near
    // ones in the depth test before they are shaded, as the other opaque draws are sorted.
    void PlaceRuns(IReadOnlyList<InstanceGroup> groups, Vector3 eye, float pixelsPerUnit)
    {
        int total = 0;
        foreach (var g in groups) total += g.Members.Count;
        if (runMatrices.Length < total) runMatrices = new Matrix4x4[Math.Max(total, runMatrices.Length * 2)];

        int n = 0;
        foreach (var g in groups)
        {
            var members = g.Members;
            int count = members.Count;
            if (memberVersion.Length < count)
            {
                memberVersion = new int[Math.Max(count, memberVersion.Length * 2)];
                memberOrder = new int[memberVersion.Length];
                memberDistances = new float[memberVersion.Length];
            }
            for (int i = 0; i < count; i++)
            {
                memberOrder[i] = i;
                memberDistances[i] = Vector3.Distance(eye, members[i].WorldBounds.Center);
            }
            Array.Sort(memberDistances, memberOrder, 0, count);
            groupDetails.Clear();
            for (int k = 0; k < count; k++)
            {
                int i = memberOrder[k];
                var drawn = DetailFor(g.Mesh, members[i].WorldBounds, memberDistances[k], pixelsPerUnit, midSteps: SoftwareProfile);
                int version = groupDetails.IndexOf(drawn);
                if (version < 0)
                {
                    version = groupDetails.Count;
                    groupDetails.Add(drawn);
                }
                memberVersion[k] = version;
            }
            for (int version = 0; version < groupDetails.Count; version++)
            {
                int first = n;
                for (int k = 0; k < count; k++)
                    if (memberVersion[k] == version) runMatrices[n++] = g.Matrices[memberOrder[k]];
                instanceRuns.Add(new InstanceRun(g, groupDetails[version], first, n - first));
            }
        }
    }

    // The run's matrices at the start of the next buffer in turn (grown when too small); that buffer.
    uint UploadInstances(InstanceRun run)
    {
        int i = nextInstanceBuffer;
        nextInstanceBuffer = (i + 1) % InstanceBuffers;
        if (instanceCapacity[i] < run.Count)
        {
            if (instanceBuffers[i] != 0) Rlgl.UnloadVertexBuffer(instanceBuffers[i]);
            instanceCapacity[i] = Math.Max(128, run.Count * 2);
            instanceBuffers[i] = Rlgl.LoadVertexBuffer(null, instanceCapacity[i] * sizeof(Matrix4x4), true);
        }
        fixed (Matrix4x4* p = &runMatrices[run.Offset]) Rlgl.UpdateVertexBuffer(instanceBuffers[i], p, run.Count * sizeof(Matrix4x4), 0);
        return instanceBuffers[i];
    }

    // Only while the benchmark records a frame: the copies' poses, for its bare loop to draw the same.
    Matrix4x4[]? RecordedInstances(InstanceRun run) => recordingPass is null ? null : runMatrices.AsSpan(run.Offset, run.Count).ToArray();

    void DisposeInstancing()
    {
        litInstanced?.Dispose();
        for (int i = 0; i < InstanceBuffers; i++)
            if (instanceBuffers[i] != 0) Rlgl.UnloadVertexBuffer(instanceBuffers[i]);
        Array.Clear(instanceBuffers);
    }
}
