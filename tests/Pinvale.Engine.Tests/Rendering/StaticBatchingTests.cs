using System.Numerics;
using Pinvale.Engine;

namespace Pinvale.Engine.Tests.Rendering;

public class StaticBatchingTests
{
    const float Frame = 1f / 60f;

    // Three static boxes in front of a camera, each with its own copy of one look.
    static (Runtime Rt, Camera Cam, MeshRenderer[] Boxes) Row(int count = 3)
    {
        var rt = QuietRuntime.Create();
        var cam = rt.CreateObject("cam").AddComponent<Camera>();
        var boxes = Enumerable.Range(0, count).Select(i => Box(rt, $"box {i + 1}", new Vector3(i * 2f + 2f, 0, 10), new Material("Wall") { Color = new Color(0.5f, 0.2f, 0.1f) })).ToArray();
        return (rt, cam, boxes);
    }

    internal static MeshRenderer Box(Runtime rt, string name, Vector3 at, Material look, bool isStatic = true, int layer = 0)
    {
        var o = rt.CreateObject(name);
        o.Transform.Position = at;
        o.IsStatic = isStatic;
        o.Layer = layer;
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = Mesh.Box(Vector3.One);
        r.SharedMaterial = look;
        return r;
    }

    // What the camera draws, by name: "group" for a merged group.
    internal static List<string> Drawn(Runtime rt, Camera cam) =>
        rt.VisibleRenderers(cam).Select(i => i.Renderer.SceneObject.Runtime is null ? "group" : i.Renderer.Name).Order().ToList();

    [Fact]
    public void Static_boxes_of_one_look_draw_as_one_merged_mesh_in_world_space_that_no_lookup_finds()
    {
        var (rt, cam, boxes) = Row();
        rt.StaticBatches.MergeNow();

        var item = Assert.Single(rt.VisibleRenderers(cam));
        var group = Assert.Single(rt.StaticBatches.Groups);
        Assert.Same(group.Renderer, item.Renderer);
        Assert.Equal(boxes, group.Members);
        Assert.All(boxes, b => Assert.Same(group, b.MergedInto));
        Assert.Equal(3 * 12, item.Mesh.TriangleCount);
        Assert.Equal(Bounds.FromMinMax(new Vector3(1.5f, -0.5f, 9.5f), new Vector3(6.5f, 0.5f, 10.5f)), group.Bounds);
        Assert.Equal(group.Bounds, item.Mesh.Bounds);
        Assert.Equal(Matrix4x4.Identity, item.LocalToWorld);
        Assert.Equal(new Color(0.5f, 0.2f, 0.1f), group.Material.Color);
        // Not a scene object: a script, a dump or a lookup never meets it.
        Assert.Null(group.Renderer.SceneObject.Runtime);
        Assert.DoesNotContain(rt.Roots, r => r == group.Renderer.SceneObject);
        Assert.Null(rt.Find(group.Renderer.SceneObject.Name));
        // Out of view, the group is culled like any renderer.
        cam.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        Assert.Empty(rt.VisibleRenderers(cam));
    }

    // Each pair: two boxes that differ in one way, merged only when nothing about their drawing differs.
    public static TheoryData<string, bool> Pairs => new()
    {
        { "equal copies of a look", true },
        { "one not static", false },
        { "another colour", false },
        { "another layer", false },
        { "see-through", false },
        { "in the next cell", false },
        { "a lamp reaching one only", false },
        { "a lamp reaching both alike", true },
        { "unlit, a lamp reaching one only", true },
    };

    [Theory]
    [MemberData(nameof(Pairs))]
    public void Two_static_boxes_merge_only_when_they_would_be_drawn_alike(string difference, bool merged)
    {
        var rt = QuietRuntime.Create();
        var cam = rt.CreateObject("cam").AddComponent<Camera>();
        cam.CullingMask = ~0;
        var shader = difference.StartsWith("unlit") ? ShaderKind.Unlit : difference == "see-through" ? ShaderKind.Transparent : ShaderKind.Lit;
        Material Look(Color c) => new("Look", shader) { Color = c, Smoothness = 0.3f };
        var a = new Vector3(1, 0, 10);
        var b = difference == "in the next cell" ? new Vector3(1, 0, rt.StaticBatches.WideCellSize + 1f) : new Vector3(3, 0, 10);
        Box(rt, "a", a, Look(Color.White));
        Box(rt, "b", b, Look(difference == "another colour" ? Color.Red : Color.White), isStatic: difference != "one not static", layer: difference == "another layer" ? 3 : 0);
        if (difference.Contains("lamp")) PairLamp(rt, bothAlike: difference.EndsWith("both alike"));

        rt.StaticBatches.MergeNow();

        Assert.Equal(merged ? 1 : 0, rt.StaticBatches.Groups.Count);
        Assert.Equal(merged ? 1 : 2, rt.VisibleRenderers(cam).Count);
    }

    // Where the host caps the lamps it lights per vertex (the software profile: one per pixel, eight per vertex), a
    // lamp that reaches one box only may light the group per vertex: it adds nothing to the other. The lamp per pixel
    // must still be the same, and with the cap unknown the lamps must be the very same.
    [Theory]
    [InlineData(8, "a weak lamp reaching one only", true)]
    [InlineData(null, "a weak lamp reaching one only", false)]
    [InlineData(8, "a strong lamp reaching one only", false)]
    public void Under_a_cap_on_vertex_lamps_boxes_need_to_share_only_their_lamp_per_pixel(int? vertexLights, string second, bool merged)
    {
        var rt = QuietRuntime.Create();
        var cam = rt.CreateObject("cam").AddComponent<Camera>();
        rt.StaticBatches.PixelLights = 1;
        rt.StaticBatches.VertexLights = vertexLights;
        var look = new Material("Wall") { Smoothness = 0.3f };
        Box(rt, "a", new Vector3(1, 0, 10), look);
        Box(rt, "b", new Vector3(5, 0, 10), look);
        var above = rt.CreateObject("lamp above").AddComponent<Light>();
        above.Transform.Position = new Vector3(3, 4, 10);
        above.Range = 20f;
        above.Intensity = 2f;
        var beside = rt.CreateObject("lamp beside b").AddComponent<Light>();
        beside.Transform.Position = new Vector3(6.5f, 0, 10);
        beside.Range = 1.5f;
        beside.Intensity = second.Contains("strong") ? 8f : 0.3f;

        rt.StaticBatches.MergeNow();

        Assert.Equal(merged ? 1 : 0, rt.StaticBatches.Groups.Count);
        Assert.Equal(merged ? 1 : 2, rt.VisibleRenderers(cam).Count);
    }

    // For a pair of boxes at x 1 and 3: a lamp above both that reaches them alike, or one beside the first only.
    internal static void PairLamp(Runtime rt, bool bothAlike)
    {
        var lamp = rt.CreateObject("lamp").AddComponent<Light>();
        lamp.Transform.Position = bothAlike ? new Vector3(2, 4, 10) : new Vector3(-2, 0, 10);
        lamp.Range = bothAlike ? 20f : 3f;
    }

    // Something changed after it was merged is not frozen: its group ends, every member draws by itself as it now
    // is, and an error entry names the object that changed.
    public static TheoryData<string, string, int> Changes => new()
    {
        { "moved", "moved", 3 },
        { "recoloured in place", "changed its material", 3 },
        { "given another material", "changed its material", 3 },
        { "given a material it only reads", "", 0 },
        { "another material written into its array", "changed its material", 3 },
        { "mesh edited", "changed its mesh", 3 },
        { "switched off", "was switched off", 2 },
        { "renderer disabled", "was switched off", 2 },
        { "destroyed", "was destroyed", 2 },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_static_object_that_changes_after_merging_ends_its_group_and_is_named(string change, string reported, int drawnAlone)
    {
        var (rt, cam, boxes) = Row();
        rt.StaticBatches.MergeNow();
        rt.Frame(Frame);
        Assert.Equal(["group"], Drawn(rt, cam));

        var box = boxes[1];
        switch (change)
        {
            case "moved": box.Transform.Position += new Vector3(0, 1, 0); break;
            case "recoloured in place": box.SharedMaterial!.Color = Color.Red; break;
            case "given another material": box.SharedMaterial = new Material("Other") { Color = Color.Blue }; break;
            case "given a material it only reads": _ = box.Material; break;
            // In place: the renderer tells no one, so only the check by reference sees it.
            case "another material written into its array": box.SharedMaterials[0] = new Material("Other") { Color = Color.Blue }; break;
            case "mesh edited": box.Mesh!.Vertices = box.Mesh.Vertices.Select(v => v * 2f).ToArray(); break;
            case "switched off": box.SceneObject.SetActive(false); break;
            case "renderer disabled": box.Enabled = false; break;
            case "destroyed": rt.Destroy(box.SceneObject); break;
        }
        rt.Frame(Frame);

        var drawn = Drawn(rt, cam);
        if (reported.Length == 0)
        {
            Assert.Equal(["group"], drawn);
            Assert.Empty(rt.Errors());
            return;
        }
        Assert.Equal(drawnAlone, drawn.Count);
        Assert.DoesNotContain("group", drawn);
        Assert.Empty(rt.StaticBatches.Groups);
        Assert.All(boxes, b => Assert.Null(b.MergedInto));
        var error = Assert.Single(rt.Errors());
        Assert.Contains("'box 2'", error);
        Assert.Contains(reported, error);
        if (change == "moved") Assert.Contains(rt.VisibleRenderers(cam), i => i.Renderer == box && i.LocalToWorld.Translation == new Vector3(4, 1, 10));
    }

    [Fact]
    public void A_group_hidden_and_shown_as_a_whole_stays_merged()
    {
        var rt = QuietRuntime.Create();
        var cam = rt.CreateObject("cam").AddComponent<Camera>();
        var part = rt.CreateObject("part of the hall");
        var look = new Material("Wall");
        foreach (var x in new[] { 1f, 3f }) Box(rt, "box", new Vector3(x, 0, 10), look).Transform.SetParent(part.Transform, keepWorldPose: true);
        rt.StaticBatches.MergeNow();

        part.SetActive(false);
        rt.Frame(Frame);
        Assert.Empty(rt.VisibleRenderers(cam));
        part.SetActive(true);
        rt.Frame(Frame);
        Assert.Equal(["group"], Drawn(rt, cam));
        Assert.Empty(rt.Errors());
    }

    [Fact]
    public void A_scene_load_merges_its_static_objects_once_its_first_frame_is_drawn_and_drops_the_groups_of_the_scene_before()
    {
        var rt = QuietRuntime.Create();
        // All of the merge in the second frame, however slow the machine (spreading it is tested below).
        rt.StaticBatches.MergeMsPerFrame = double.PositiveInfinity;
        Camera? cam = null;
        rt.Scenes.Register("hall", r =>
        {
            cam = r.CreateObject("cam").AddComponent<Camera>();
            var look = new Material("Wall");
            foreach (var x in new[] { 1f, 3f }) Box(r, "box", new Vector3(x, 0, 10), look);
        });
        rt.Scenes.LoadNow("hall");
        Assert.Empty(rt.StaticBatches.Groups);
        // The first frame draws piece by piece (and twice over: a second camera in the same frame); the second merges.
        rt.Frame(Frame);
        Assert.Equal(["box", "box"], Drawn(rt, cam!));
        Assert.Equal(["box", "box"], Drawn(rt, cam!));
        rt.Frame(Frame);
        Assert.Equal(["group"], Drawn(rt, cam!));
        var first = rt.StaticBatches.Groups[0];

        rt.Scenes.LoadNow("hall");
        Assert.Empty(rt.StaticBatches.Groups);
        Assert.Equal(["box", "box"], Drawn(rt, cam!));
        rt.Frame(Frame);
        Assert.Equal(["group"], Drawn(rt, cam!));
        Assert.NotSame(first, rt.StaticBatches.Groups[0]);

        rt.StaticBatches.Enabled = false;
        rt.Scenes.LoadNow("hall");
        Drawn(rt, cam!);
        rt.Frame(Frame);
        Assert.Equal(["box", "box"], Drawn(rt, cam!));
        Assert.Empty(rt.Errors());
    }

    // From the second frame on, the renderers are gathered, sorted by their lights and made into groups, at least one
    // step a frame; what is not yet in a group draws by itself meanwhile, so every frame draws everything.
    [Fact]
    public void With_no_time_to_spare_a_frame_takes_one_step_and_the_rest_draw_by_themselves_until_their_group_is_made()
    {
        var rt = QuietRuntime.Create();
        rt.StaticBatches.MergeMsPerFrame = 0;
        Camera? cam = null;
        rt.Scenes.Register("hall", r =>
        {
            cam = r.CreateObject("cam").AddComponent<Camera>();
            foreach (var (x, colour) in new[] { (1f, Color.Red), (3f, Color.Red), (5f, Color.Blue), (7f, Color.Blue), (9f, Color.Green), (11f, Color.Green) })
                Box(r, "box", new Vector3(x, 0, 10), new Material("Wall") { Color = colour });
        });
        rt.Scenes.LoadNow("hall");
        var counts = new List<int>();
        for (int frame = 0; frame < 9; frame++)
        {
            rt.Frame(Frame);
            counts.Add(rt.VisibleRenderers(cam!).Count);
        }

        Assert.Equal([6, 6, 6, 5, 5, 4, 4, 3, 3], counts);
        Assert.Equal(3, rt.StaticBatches.Groups.Count);
        Assert.Single(rt.Log.Entries, e => e.Text.Contains("Static objects merged: 6 meshes draw as 3"));
    }

    [Fact]
    public void Merged_pieces_keep_their_place_facing_and_colours()
    {
        var plain = Mesh.Box(Vector3.One);
        var tinted = Mesh.Box(Vector3.One);
        tinted.Colors = Enumerable.Repeat(Color.Red, tinted.Vertices.Length).ToArray();
        var halves = Mesh.Box(Vector3.One);
        halves.SetSubMeshes(new SubMesh(0, 18), new SubMesh(18, 18));
        var mirrored = Matrix4x4.CreateScale(-1, 1, 2) * Matrix4x4.CreateTranslation(5, 0, 0);
        var turned = Matrix4x4.CreateRotationY(0.7f) * Matrix4x4.CreateTranslation(0, 3, 0);
        var moved = Matrix4x4.CreateTranslation(0, 0, -4);
        var centres = new[] { new Vector3(5, 0, 0), new Vector3(0, 3, 0), new Vector3(0, 0, -4) };

        var merged = Mesh.Merge("merged", [new(plain, 0, mirrored), new(tinted, 0, turned), new(halves, 1, moved)]);

        Assert.Null(merged.Validate());
        Assert.Equal(12 + 12 + 6, merged.TriangleCount);
        Assert.Equal(24 + 24 + 12, merged.Vertices.Length);   // only the vertices a piece's triangles use
        Assert.Equal(Enumerable.Repeat(Color.White, 24).Concat(Enumerable.Repeat(Color.Red, 24)).Concat(Enumerable.Repeat(Color.White, 12)), merged.Colors!);
        var v = merged.Vertices;
        var n = merged.Normals;
        var t = merged.Triangles;
        for (int i = 0; i < t.Length; i += 3)
        {
            var centre = centres[i < 36 ? 0 : i < 72 ? 1 : 2];
            var face = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
            // The front (by winding) and the normals point out of the piece, as they did drawn at its pose.
            Assert.True(Vector3.Dot(face, n[t[i]]) > 0, $"triangle {i / 3} faces against its normal");
            Assert.True(Vector3.Dot(n[t[i]], v[t[i]] - centre) > 0, $"triangle {i / 3} faces into its piece");
            Assert.Equal(1f, n[t[i]].Length(), 4);
        }
        Assert.Equal(Bounds.FromMinMax(new Vector3(4.5f, -0.5f, -1f), new Vector3(5.5f, 0.5f, 1f)), Bounds.Around(v.AsSpan(0, 24)));
    }

    // A rack of pins is about four times one pin's size on the screen, so it starts one step coarser; two pins side
    // by side are not, and keep the full turn until the group itself is small.
    [Theory]
    [InlineData(2, 0)]
    [InlineData(10, 1)]
    public void Turned_shapes_merge_as_many_detail_steps_down_as_the_group_outgrows_one_of_them(int pins, int stepsDown)
    {
        var rt = QuietRuntime.Create();
        var pin = Mesh.Lathe([new(0, 0), new(0.3f, 0.1f), new(0.2f, 1f), new(0, 1.2f)], 24);
        var look = new Material("Pin");
        var steps = new[] { pin, pin.LowDetail!, pin.LowDetail!.LowDetail! };
        for (int i = 0; i < pins; i++)
        {
            var o = rt.CreateObject("pin");
            o.IsStatic = true;
            // Rows of four, like a rack's back rows, 0.9 apart.
            o.Transform.Position = new Vector3(1f + i % 4 * 0.9f, 0, 10f + i / 4 * 0.9f);
            o.AddComponent(new MeshRenderer { Mesh = pin, SharedMaterial = look });
        }

        rt.StaticBatches.MergeNow();

        var group = Assert.Single(rt.StaticBatches.Groups).Mesh;
        for (int step = stepsDown; step < steps.Length; step++, group = group.LowDetail!)
        {
            Assert.Equal(pins * steps[step].TriangleCount, group.TriangleCount);
            // What a host needs to step it by its pieces' size: the largest piece, its shape, the step its pieces are at.
            Assert.Equal(pin.Bounds.Extents.Length(), group.PieceRadius, 4);
            Assert.Same(pin, group.PieceShape);
            Assert.Equal(step, group.PieceSteps);
            // And the pieces' two-thirds turns at that step, merged the same way.
            Assert.Equal(pins * steps[step].MidDetail!.TriangleCount, group.MidDetail!.TriangleCount);
            Assert.Equal(step, group.MidDetail.PieceSteps);
        }
        Assert.Null(group);
    }
}
