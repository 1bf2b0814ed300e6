using System.Numerics;
using Pinvale.Engine;
using Pinvale.Game.Tests.Support;
using Xunit.Abstractions;

namespace Pinvale.Game.Tests.Scenes;

/// <summary>The gameplay scene's static objects merged as the window merges them, checked against the scene drawn one by one.</summary>
public class StaticMergingTests(ITestOutputHelper output) : IDisposable
{
    public void Dispose() => MatchStatics.Reset();

    // Every camera the mode uses, over the first seconds of the match (intro flight included): whatever a camera drew
    // one by one, it still draws, itself or through a group, and the groups leave the scene's objects as they were.
    [Theory]
    [InlineData(MatchMode.Levels, 4)]
    [InlineData(MatchMode.TwoPlayers, 0)]
    [InlineData(MatchMode.HundredPins, 0)]
    public void Merging_draws_everything_that_was_drawn_in_fewer_draws_and_leaves_the_scene_alone(MatchMode mode, int level)
    {
        var h = GameHarness.Start(mode, level, before: x => x.Rt.StaticBatches.Enabled = false);
        h.Run(3f);
        var rt = h.Rt;
        var roots = rt.Roots.ToList();
        var cameras = rt.RenderCameras();
        var alone = cameras.Select(c => rt.VisibleRenderers(c).Select(i => i.Renderer).ToList()).ToList();

        rt.StaticBatches.MergeNow();
        var merged = cameras.Select(c => rt.VisibleRenderers(c)).ToList();

        Assert.NotEmpty(rt.StaticBatches.Groups);
        Assert.NotEmpty(rt.StaticBatches.ColourGroups);
        var groups = rt.StaticBatches.Groups.Cast<MeshGroup>().Concat(rt.StaticBatches.ColourGroups).ToList();
        for (int i = 0; i < cameras.Count; i++)
        {
            var drawn = merged[i].SelectMany(item => item.Renderer.SceneObject.Runtime is null
                ? groups.Single(g => g.Renderer == item.Renderer).Members
                : [item.Renderer]).ToHashSet();
            var lost = alone[i].Where(r => !drawn.Contains(r)).Select(r => r.SceneObject.Transform.Path).ToList();
            Assert.True(lost.Count == 0, $"{cameras[i]} no longer draws {string.Join(", ", lost)}");
            output.WriteLine($"{cameras[i]}: {alone[i].Count} draws alone, {merged[i].Count} merged");
            if (alone[i].Count > 0) Assert.True(merged[i].Count < alone[i].Count, $"{cameras[i]}: {merged[i].Count} merged draws against {alone[i].Count}");
        }
        output.WriteLine($"{rt.StaticBatches.Groups.Count} groups for {rt.StaticBatches.MergedRenderers} renderers, " +
            $"{rt.StaticBatches.ColourGroups.Count} colour groups for {rt.StaticBatches.ColourGroups.Sum(g => g.Members.Count)}");

        // The groups are no scene objects: nothing a script or a lookup walks meets them.
        Assert.Equal(roots, rt.Roots);
        Assert.All(groups, g => Assert.Null(rt.Find(g.Renderer.SceneObject.Name)));
        Assert.Equal(0, WiringCheck.Report(rt, SceneNames.Gameplay));

        // Played on, the marked objects stay put: no group breaks, and every light strip and tile shows in its
        // group's vertices the colour and texture cell its animation gave it last.
        for (int step = 0; step < 4; step++)
        {
            h.Run(0.5f);
            foreach (var c in cameras) rt.VisibleRenderers(c);
            foreach (var g in rt.StaticBatches.ColourGroups) AssertShowsItsMembers(g);
        }
        Assert.DoesNotContain(rt.Errors(), e => e.Contains("Static object") || e.Contains("Fixed object"));
        Assert.Empty(rt.Errors());
    }

    // The members' triangles follow one another in the group's mesh, corner for corner.
    static void AssertShowsItsMembers(ColourGroup g)
    {
        int at = 0;
        var merged = g.Mesh;
        foreach (var member in g.Members)
        {
            var look = member.SharedMaterials[0];
            var mesh = member.Mesh!;
            foreach (int v in mesh.Triangles)
            {
                int w = merged.Triangles[at++];
                var colour = (mesh.Colors?[v] ?? Color.White) * look.Color;
                Assert.True(merged.Colors![w] == colour, $"{member.SceneObject.Transform.Path} shows {merged.Colors[w]} for {colour}");
                var uv = (v < mesh.UV.Length ? mesh.UV[v] : Vector2.Zero) * look.TextureScale + look.TextureOffset;
                Assert.True(Vector2.Distance(merged.UV[w], uv) < 1e-5f, $"{member.SceneObject.Transform.Path} shows cell {merged.UV[w]} for {uv}");
            }
        }
        Assert.Equal(merged.Triangles.Length, at);
    }

    // The merged objects keep their solids: a ball dropped on a kickback and in a gutter comes to rest on them.
    [Fact]
    public void A_merged_kickback_and_gutter_still_stop_a_ball()
    {
        var h = GameHarness.Start(MatchMode.Levels, 0);
        var rt = h.Rt;
        rt.StaticBatches.MergeNow();
        var lane = rt.Find("Environment/Lanes/Lane")!;
        var kickback = lane.FindChild("Kickback left")!;
        var gutter = lane.FindChild("Gutter right")!;
        foreach (var solid in new[] { kickback, gutter })
        {
            var renderer = solid.GetComponent<MeshRenderer>()!;
            Assert.NotNull(renderer.MergedInto);
            var top = renderer.WorldBounds.Max.Y;
            var ball = new SceneObject("Test ball");
            ball.Transform.Position = renderer.WorldBounds.Center with { Y = top + 3f };
            ball.AddComponent(new SphereCollider { Radius = 0.3f });
            ball.AddComponent(new RigidBody { Mass = 1f });
            rt.Add(ball);
            h.Run(2f);
            Assert.InRange(ball.Transform.Position.Y, top, top + 0.5f);
            rt.Destroy(ball);
            h.Run(0.1f);
        }
    }
}
