using System.Numerics;
using Pinvale.Engine;

namespace Pinvale.Engine.Tests.Rendering;

public class ColourGroupTests
{
    const float Frame = 1f / 60f;
    static readonly Color Dim = new(0.1f, 0.2f, 0.3f);

    // Fixed unlit strips in a row before a camera, each with its own copy of one look, tinted as given.
    static (Runtime Rt, Camera Cam, MeshRenderer[] Strips) Row(params Color[] tints)
    {
        var rt = QuietRuntime.Create();
        var cam = rt.CreateObject("cam").AddComponent<Camera>();
        var atlas = new Texture2D(2, 2);
        var strips = tints.Select((c, i) => Strip(rt, $"strip {i + 1}", new Vector3(i * 2f + 2f, 0, 10),
            new Material("Strip", ShaderKind.Unlit) { Color = c, MainTexture = atlas, Emission = Dim })).ToArray();
        return (rt, cam, strips);
    }

    static MeshRenderer Strip(Runtime rt, string name, Vector3 at, Material look)
    {
        var r = StaticBatchingTests.Box(rt, name, at, look, isStatic: false);
        r.SceneObject.IsFixed = true;
        return r;
    }

    static List<string> Drawn(Runtime rt, Camera cam) => StaticBatchingTests.Drawn(rt, cam);

    // The group's vertices of member i (its box's 24, in member order).
    static ArraySegment<T> Of<T>(T[] all, int member) => new(all, member * 24, 24);

    [Fact]
    public void Fixed_strips_of_one_look_in_different_colours_draw_as_one_mesh_whose_vertices_carry_each_colour()
    {
        var (rt, cam, strips) = Row(Color.Red, Dim, Color.Blue);
        rt.StaticBatches.MergeNow();

        var item = Assert.Single(rt.VisibleRenderers(cam));
        var group = Assert.Single(rt.StaticBatches.ColourGroups);
        Assert.Same(group.Renderer, item.Renderer);
        Assert.Empty(rt.StaticBatches.Groups);
        Assert.All(strips, s => Assert.Same(group, s.MergedInto));
        Assert.Equal(Matrix4x4.Identity, item.LocalToWorld);
        // The tint is in the vertices, not in the shared look; everything else of the look is kept.
        Assert.Equal(Color.White, group.Material.Color);
        Assert.Equal(Dim, group.Material.Emission);
        Assert.Equal(ShaderKind.Unlit, group.Material.Shader);
        Assert.All(Of(group.Mesh.Colors!, 0), c => Assert.Equal(Color.Red, c));
        Assert.All(Of(group.Mesh.Colors!, 1), c => Assert.Equal(Dim, c));
        Assert.All(Of(group.Mesh.Colors!, 2), c => Assert.Equal(Color.Blue, c));
        Assert.Null(group.Renderer.SceneObject.Runtime);
    }

    [Fact]
    public void A_members_new_colour_or_texture_cell_shows_in_its_vertices_alone_and_an_unchanged_frame_rewrites_nothing()
    {
        var (rt, cam, strips) = Row(Dim, Dim, Dim);
        rt.StaticBatches.MergeNow();
        var group = rt.StaticBatches.ColourGroups[0];
        var mesh = group.Mesh;
        var uvBefore = (Vector2[])mesh.UV.Clone();
        // Each renderer's own copy of the look, made on first read, is heard from then on.
        foreach (var s in strips) _ = s.Material;
        rt.Frame(Frame);
        rt.VisibleRenderers(cam);
        int version = mesh.Version, colours = mesh.ColorsVersion;

        // As an animator does: the colour through the renderer (which makes its own copy of the material first).
        ((IColorTarget)strips[1]).Color = Color.Green;
        // As a dance-floor tile does: one cell of its atlas through the main texture's placement.
        strips[2].Material!.SetTextureOffset(Material.MainTexProperty, new Vector2(0.5f, 0.25f));
        strips[2].Material!.SetTextureScale(Material.MainTexProperty, new Vector2(0.5f, 0.5f));
        rt.Frame(Frame);
        rt.VisibleRenderers(cam);

        Assert.All(Of(mesh.Colors!, 0), c => Assert.Equal(Dim, c));
        Assert.All(Of(mesh.Colors!, 1), c => Assert.Equal(Color.Green, c));
        Assert.All(Of(mesh.Colors!, 2), c => Assert.Equal(Dim, c));
        Assert.Equal(Of(uvBefore, 0), Of(mesh.UV, 0));
        Assert.Equal(Of(uvBefore, 2).Select(t => t * 0.5f + new Vector2(0.5f, 0.25f)), Of(mesh.UV, 2));
        // Rewritten in place: the host updates its copy's arrays rather than uploading a new mesh.
        Assert.Equal(version, mesh.Version);
        Assert.True(mesh.ColorsVersion > colours);

        // Nothing changed, or the same colour set again: nothing is baked or sent.
        int colourVersion = mesh.ColorsVersion, uvVersion = mesh.UVVersion;
        ((IColorTarget)strips[1]).Color = Color.Green;
        rt.Frame(Frame);
        rt.VisibleRenderers(cam);
        rt.Frame(Frame);
        rt.VisibleRenderers(cam);
        Assert.Equal((colourVersion, uvVersion), (mesh.ColorsVersion, mesh.UVVersion));
        Assert.Empty(rt.Errors());
    }

    [Fact]
    public void A_member_switched_off_alone_covers_no_pixel_until_it_is_back_and_a_group_all_off_is_not_drawn()
    {
        var (rt, cam, strips) = Row(Dim, Dim, Dim);
        rt.StaticBatches.MergeNow();
        var mesh = rt.StaticBatches.ColourGroups[0].Mesh;
        var placed = (Vector3[])mesh.Vertices.Clone();

        strips[1].SceneObject.SetActive(false);
        rt.Frame(Frame);
        Assert.Equal(["group"], Drawn(rt, cam));
        Assert.Single(Of(mesh.Vertices, 1).Distinct());
        Assert.Equal(Of(placed, 0), Of(mesh.Vertices, 0));

        strips[1].SceneObject.SetActive(true);
        strips[2].Enabled = false;
        rt.Frame(Frame);
        Assert.Equal(["group"], Drawn(rt, cam));
        Assert.Equal(Of(placed, 1), Of(mesh.Vertices, 1));
        Assert.Single(Of(mesh.Vertices, 2).Distinct());

        foreach (var s in strips) s.SceneObject.SetActive(false);
        rt.Frame(Frame);
        Assert.Empty(rt.VisibleRenderers(cam));
        Assert.Empty(rt.Errors());
    }

    // Each pair: two fixed boxes that differ in one way; a colour group takes both only when the difference is a tint.
    public static TheoryData<string, bool> Pairs => new()
    {
        { "another colour", true },
        { "another texture cell", true },
        { "another glow", false },
        { "one static, one fixed", false },
        { "lit, a lamp reaching one only", false },
        { "lit, a lamp reaching both alike", true },
        { "both additive", true },
        { "both see-through", false },
    };

    [Theory]
    [MemberData(nameof(Pairs))]
    public void Two_fixed_boxes_share_a_colour_group_only_when_they_differ_in_tint_and_are_lit_alike(string difference, bool grouped)
    {
        var rt = QuietRuntime.Create();
        var cam = rt.CreateObject("cam").AddComponent<Camera>();
        var shader = difference switch
        {
            _ when difference.StartsWith("lit") => ShaderKind.Lit,
            "both additive" => ShaderKind.Additive,
            "both see-through" => ShaderKind.Transparent,
            _ => ShaderKind.Unlit,
        };
        var a = new Material("Tile", shader) { Color = Dim };
        var b = new Material(a);
        if (difference == "another colour") b.Color = Color.Red;
        if (difference == "another texture cell") b.TextureOffset = new Vector2(0.5f, 0);
        if (difference == "another glow") b.Emission = Color.Red;
        Strip(rt, "a", new Vector3(1, 0, 10), a);
        var second = Strip(rt, "b", new Vector3(3, 0, 10), b);
        if (difference == "one static, one fixed") second.SceneObject.IsStatic = true;
        if (difference.Contains("lamp")) StaticBatchingTests.PairLamp(rt, bothAlike: difference.EndsWith("both alike"));

        rt.StaticBatches.MergeNow();

        Assert.Equal(grouped ? 1 : 0, rt.StaticBatches.ColourGroups.Count);
        Assert.Equal(grouped ? 1 : 2, rt.VisibleRenderers(cam).Count);
    }

    // What a tint cannot carry ends the group: every member draws by itself again, and an error names the one.
    public static TheoryData<string, string> Breaks => new()
    {
        { "moved", "moved" },
        { "mesh edited", "changed its mesh" },
        { "given another glow", "changed its material" },
        { "given a see-through material", "changed its material" },
        { "destroyed", "was destroyed" },
    };

    [Theory]
    [MemberData(nameof(Breaks))]
    public void A_fixed_object_that_moves_or_changes_more_than_its_tint_ends_its_group_and_is_named(string change, string reported)
    {
        var (rt, cam, strips) = Row(Dim, Dim, Dim);
        rt.StaticBatches.MergeNow();
        rt.Frame(Frame);
        Assert.Equal(["group"], Drawn(rt, cam));

        var strip = strips[1];
        switch (change)
        {
            case "moved": strip.Transform.Position += new Vector3(0, 1, 0); break;
            case "mesh edited": strip.Mesh!.Vertices = strip.Mesh.Vertices.Select(v => v * 2f).ToArray(); break;
            case "given another glow": strip.Material!.Emission = Color.Red; break;
            case "given a see-through material": strip.SharedMaterial = new Material("Glass", ShaderKind.Transparent); break;
            case "destroyed": rt.Destroy(strip.SceneObject); break;
        }
        rt.Frame(Frame);

        var drawn = Drawn(rt, cam);
        Assert.DoesNotContain("group", drawn);
        Assert.Equal(change == "destroyed" ? 2 : 3, drawn.Count);
        Assert.Empty(rt.StaticBatches.ColourGroups);
        Assert.All(strips, s => Assert.Null(s.MergedInto));
        var error = Assert.Single(rt.Errors());
        Assert.Contains("Fixed object 'strip 2'", error);
        Assert.Contains(reported, error);
        // Released members no longer feed the old group.
        ((IColorTarget)strips[0]).Color = Color.Red;
        rt.Frame(Frame);
        rt.VisibleRenderers(cam);
        Assert.Single(rt.Errors());
    }

    // A merge spread over frames makes a group frames after it was planned: a member whose look changed or that
    // moved in between must end the group at its first check, not be drawn as it was when planned.
    [Theory]
    [InlineData("given another glow", "changed its material")]
    [InlineData("moved", "moved")]
    public void A_change_between_planning_and_making_a_group_ends_it_at_once(string change, string reported)
    {
        var rt = QuietRuntime.Create();
        rt.StaticBatches.MergeMsPerFrame = 0;
        MeshRenderer[] strips = [];
        Camera? cam = null;
        rt.Scenes.Register("hall", r =>
        {
            cam = r.CreateObject("cam").AddComponent<Camera>();
            var atlas = new Texture2D(2, 2);
            strips = Enumerable.Range(0, 3).Select(i => Strip(r, $"strip {i + 1}", new Vector3(i * 2f + 2f, 0, 10),
                new Material("Strip", ShaderKind.Unlit) { Color = Dim, MainTexture = atlas, Emission = Dim })).ToArray();
        });
        rt.Scenes.LoadNow("hall");
        // Drawn alone, then gathered, then sorted into a planned group; the group is made in the next frame.
        void Frames(int n)
        {
            for (int i = 0; i < n; i++) { rt.Frame(Frame); rt.VisibleRenderers(cam!); }
        }
        Frames(3);
        Assert.Empty(rt.StaticBatches.ColourGroups);

        if (change == "moved") strips[1].Transform.Position += new Vector3(0, 1, 0);
        else strips[1].Material!.Emission = Color.Red;
        Frames(4);

        Assert.Empty(rt.StaticBatches.ColourGroups);
        Assert.All(strips, s => Assert.Null(s.MergedInto));
        var error = Assert.Single(rt.Errors());
        Assert.Contains("Fixed object 'strip 2'", error);
        Assert.Contains(reported, error);
    }
}
