using System.Numerics;
using Pinvale.Desktop.Rendering;
using Pinvale.Game.Scenes;
using Mesh = Pinvale.Engine.Mesh;

namespace Pinvale.Desktop.Tests;

/// <summary>Which turn of a pin is drawn for its size in the pixels of the picture it is drawn into.</summary>
public sealed class DetailStepTests
{
    // The match's pin: its outline turned in 24 segments.
    static readonly Mesh Pin = Mesh.Lathe(new[] { Vector2.Zero }.Concat(PinShape.Profile).ToArray(), 24);

    // The segments around of the pin's version that was drawn.
    static int Segments(Mesh drawn)
    {
        var turns = new (Mesh? Mesh, int Segments)[] { (Pin, 24), (Pin.MidDetail, 16), (Pin.LowDetail, 12), (Pin.LowDetail?.MidDetail, 8), (Pin.LowDetail?.LowDetail, 6), (Pin.LowDetail?.LowDetail?.MidDetail, 4) };
        foreach (var (m, segments) in turns)
            if (m == drawn) return segments;
        throw new InvalidOperationException("drawn a mesh that is not one of the pin's turns");
    }

    // A pin placed so that its bounding sphere spans radiusOnScreen pixels of a 720-pixel-high window, drawn into a
    // picture pictureShare of the window's height (1: straight to the window; 0.75: the software profile's picture).
    static int SegmentsDrawn(float radiusOnScreen, float pictureShare, bool midSteps = false)
    {
        var projection = Matrix4x4.CreatePerspectiveFieldOfView(MathF.PI / 3f, 16f / 9f, 0.1f, 100f);
        float distance = Pin.Bounds.Extents.Length() * RaylibRenderer.PixelsPerUnitAtOne(projection, 720) / radiusOnScreen;
        return Segments(RaylibRenderer.DetailFor(Pin, Pin.Bounds, distance, RaylibRenderer.PixelsPerUnitAtOne(projection, (int)(720 * pictureShare)), midSteps));
    }

    [Theory]
    // Near pins keep the full turn, in either picture.
    [InlineData(300f, 1f, 24)]
    [InlineData(300f, 0.75f, 24)]
    [InlineData(80f, 0.75f, 24)]
    [InlineData(57f, 1f, 24)]
    // A pin of 60 screen pixels is 45 drawn pixels in the reduced picture: the stretch hides the next turn's facets.
    [InlineData(60f, 1f, 24)]
    [InlineData(60f, 0.75f, 12)]
    [InlineData(30f, 1f, 12)]
    [InlineData(20f, 0.75f, 12)]
    [InlineData(17f, 1f, 12)]
    [InlineData(16f, 0.75f, 6)]
    [InlineData(4f, 1f, 6)]
    public void A_pin_takes_its_coarser_turns_by_its_size_in_the_pixels_drawn(float radiusOnScreen, float pictureShare, int segments) =>
        Assert.Equal(segments, SegmentsDrawn(radiusOnScreen, pictureShare));

    [Theory]
    // With the mid steps (the software profile) a pin between two steps' sizes takes two thirds of the finer turn's
    // segments, where their facets lie no deeper than the coarser turn's at its own threshold.
    [InlineData(300f, 0.75f, 24)]
    [InlineData(140f, 0.75f, 24)]
    [InlineData(130f, 0.75f, 16)]
    [InlineData(80f, 0.75f, 16)]
    [InlineData(76f, 0.75f, 16)]
    [InlineData(74f, 0.75f, 12)]
    [InlineData(40f, 0.75f, 12)]
    [InlineData(32f, 0.75f, 8)]
    [InlineData(20f, 0.75f, 8)]
    [InlineData(19f, 0.75f, 8)]
    [InlineData(18f, 0.75f, 6)]
    [InlineData(16f, 0.75f, 6)]
    // Past the last step a pin of a few drawn pixels takes the quarter turn's two thirds (4 segments), where its
    // facets lie as shallow as the others' at their thresholds.
    [InlineData(9f, 0.75f, 6)]
    [InlineData(8f, 0.75f, 4)]
    [InlineData(6.8f, 1f, 6)]
    [InlineData(6.4f, 1f, 4)]
    [InlineData(1f, 1f, 4)]
    [InlineData(99f, 1f, 16)]
    [InlineData(101f, 1f, 24)]
    public void With_mid_steps_a_pin_between_two_steps_takes_the_turn_between_them(float radiusOnScreen, float pictureShare, int segments) =>
        Assert.Equal(segments, SegmentsDrawn(radiusOnScreen, pictureShare, midSteps: true));

    [Theory]
    // The lane mirror's 256-pixel picture: a reflected pin of 40 of its pixels is drawn a step coarser in the software
    // profile (the picture is magnified and mixed into the lane), as it was on a GPU; a pin view into a texture is not.
    [InlineData(true, true, true, 8)]
    [InlineData(false, true, true, 12)]
    [InlineData(true, true, false, 12)]
    [InlineData(true, false, true, 12)]
    public void A_reflection_in_the_software_profile_counts_half_its_pixels(bool software, bool intoTexture, bool invertedCulling, int segments)
    {
        var projection = Matrix4x4.CreatePerspectiveFieldOfView(MathF.PI / 3f, 1f, 0.1f, 100f);
        float pixelsPerUnit = RaylibRenderer.PixelsPerUnitAtOne(projection, 256);
        float distance = Pin.Bounds.Extents.Length() * pixelsPerUnit / 40f;
        var drawn = RaylibRenderer.DetailFor(Pin, Pin.Bounds, distance, pixelsPerUnit * RaylibRenderer.DetailShare(software, intoTexture, invertedCulling), midSteps: software);
        Assert.Equal(segments, Segments(drawn));
    }

    public static TheoryData<string, float, bool, int> OwnSegments => new()
    {
        // The ball's finger hole (12 segments), seen end on, keeps its 12 until it is a few pixels across: its half
        // turn's hexagon would show facets several times deeper than a pin's belly does where a pin steps down.
        { "finger hole", 45f, false, 12 },
        { "finger hole", 45f, true, 12 },
        { "finger hole", 10f, false, 12 },
        { "finger hole", 7f, false, 12 },
        { "finger hole", 6f, false, 6 },
        // A house ball (18 segments) and a capsule (16) take their half turns once those facets are as shallow.
        { "house ball", 40f, false, 18 },
        { "house ball", 17f, false, 18 },
        { "house ball", 15f, false, 9 },
        { "capsule", 28f, false, 16 },
        { "capsule", 26f, false, 8 },
        // The game's ball (32 segments) is round, wider for its bounds than a pin: it steps a little later than a pin.
        { "ball", 57f, false, 32 },
        { "ball", 52f, false, 32 },
        { "ball", 49f, false, 16 },
        { "ball", 13f, false, 16 },
        { "ball", 12f, false, 8 },
    };

    static readonly Dictionary<string, Mesh> Shapes = new()
    {
        ["finger hole"] = Mesh.Cylinder(0.07f, 0.05f, 12),
        ["house ball"] = Mesh.Sphere(1f, 12, 18),
        ["capsule"] = Mesh.Capsule(0.28f, 1.9f, 16),
        ["ball"] = Mesh.Sphere(1f, 20, 32),
    };

    [Theory]
    [MemberData(nameof(OwnSegments))]
    public void A_turned_shape_steps_down_only_where_its_coarser_facets_are_as_shallow_as_a_pins_belly(string shape, float radiusOnScreen, bool midSteps, int segments)
    {
        var mesh = Shapes[shape];
        var projection = Matrix4x4.CreatePerspectiveFieldOfView(MathF.PI / 3f, 16f / 9f, 0.1f, 100f);
        float pixelsPerUnit = RaylibRenderer.PixelsPerUnitAtOne(projection, 720);
        float distance = mesh.Bounds.Extents.Length() * pixelsPerUnit / radiusOnScreen;
        Assert.Equal(segments, RaylibRenderer.DetailFor(mesh, mesh.Bounds, distance, pixelsPerUnit, midSteps).TurnSegments);
    }

    // Two racks of ten static pins on lanes 8.6 apart, merged as the scenery lanes' are: the group spans far more
    // pixels than any of its pins.
    static Pinvale.Engine.StaticBatch TwoRacks()
    {
        var rt = Pinvale.TestSupport.QuietRuntime.Create();
        var look = new Pinvale.Engine.Material("Pin");
        foreach (float lane in new[] { 4f, 12.6f })
            for (int row = 0, n = 0; row < 4; row++)
                for (int k = 0; k <= row; k++, n++)
                {
                    var o = rt.CreateObject("pin");
                    o.IsStatic = true;
                    o.Transform.Position = new Vector3(lane + (k - row / 2f) * 1.2f, 0f, 2f + row * 1.04f);
                    o.AddComponent(new Pinvale.Engine.MeshRenderer { Mesh = Pin, SharedMaterial = look });
                }
        rt.StaticBatches.MergeNow();
        return Assert.Single(rt.StaticBatches.Groups);
    }

    [Theory]
    // Near, its nearest pins are big: as before (the group's own size decides; it was merged a step down).
    [InlineData(15f, 12)]
    [InlineData(30f, 12)]
    // Its pins between 14 and 25 pixels even at its nearest point: their two-thirds turn of the half turn.
    [InlineData(40f, 8)]
    // Far down a lane the group is still over 56 pixels, but each pin, even at the group's nearest point, is under
    // the half turn's 14: the pins' quarter turn, as a pin there alone would take, and its two thirds further on.
    [InlineData(62f, 6)]
    [InlineData(80f, 6)]
    [InlineData(150f, 4)]
    public void A_merged_rack_steps_down_by_the_size_of_its_pins_not_only_its_own(float distance, int segments)
    {
        var group = TwoRacks();
        var projection = Matrix4x4.CreatePerspectiveFieldOfView(MathF.PI / 3f, 16f / 9f, 0.1f, 500f);
        float pixelsPerUnit = RaylibRenderer.PixelsPerUnitAtOne(projection, 720);
        var drawn = RaylibRenderer.DetailFor(group.Mesh, group.Bounds, distance, pixelsPerUnit, midSteps: true);
        var pinDrawn = segments switch { 12 => Pin.LowDetail!, 8 => Pin.LowDetail!.MidDetail!, 6 => Pin.LowDetail!.LowDetail!, _ => Pin.LowDetail!.LowDetail!.MidDetail! };
        Assert.Equal(20 * pinDrawn.TriangleCount, drawn.TriangleCount);
        // Never coarser than a pin alone at the group's nearest point would be drawn.
        float nearest = distance - group.Bounds.Extents.Length();
        Assert.True(Segments(RaylibRenderer.DetailFor(Pin, Pin.Bounds, nearest, pixelsPerUnit, midSteps: true)) >= segments);
        // At 62 units the group itself still spans 56 pixels or more, which alone keeps it at its first step, as the
        // full profile (no mid steps) still draws it.
        if (distance == 62f)
        {
            Assert.True(group.Bounds.Extents.Length() * pixelsPerUnit / distance >= 56f);
            Assert.Equal(20 * Pin.LowDetail!.TriangleCount, RaylibRenderer.DetailFor(group.Mesh, group.Bounds, distance, pixelsPerUnit).TriangleCount);
        }
    }

    [Fact]
    public void Each_step_is_coarser_and_a_pin_has_no_more_steps_than_the_thresholds()
    {
        Assert.True(Pin.MidDetail!.TriangleCount < Pin.TriangleCount);
        Assert.True(Pin.LowDetail!.TriangleCount < Pin.MidDetail.TriangleCount);
        Assert.True(Pin.LowDetail.MidDetail!.TriangleCount < Pin.LowDetail.TriangleCount);
        Assert.Equal(6, SegmentsDrawn(1f, 1f));
        Assert.True(Pin.LowDetail.LowDetail!.MidDetail!.TriangleCount < Pin.LowDetail.LowDetail.TriangleCount);
        Assert.Equal(4, SegmentsDrawn(1f, 1f, midSteps: true));
        Assert.Null(Pin.LowDetail.LowDetail.MidDetail.MidDetail);
        Assert.Equal(RaylibRenderer.DetailStepPixels.Length, RaylibRenderer.MidDetailPixels.Length);
    }
}
