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

    // A pin placed so that its bounding sphere spans radiusOnScreen pixels of a 720-pixel-high window, drawn into a
    // picture pictureShare of the window's height (1: straight to the window; 0.75: the software profile's picture).
    static int StepDrawn(float radiusOnScreen, float pictureShare)
    {
        var projection = Matrix4x4.CreatePerspectiveFieldOfView(MathF.PI / 3f, 16f / 9f, 0.1f, 100f);
        float distance = Pin.Bounds.Extents.Length() * RaylibRenderer.PixelsPerUnitAtOne(projection, 720) / radiusOnScreen;
        var drawn = RaylibRenderer.DetailFor(Pin, Pin.Bounds, distance, RaylibRenderer.PixelsPerUnitAtOne(projection, (int)(720 * pictureShare)));
        int step = 0;
        for (var m = Pin; m != drawn; m = m.LowDetail ?? throw new InvalidOperationException("drawn a mesh that is not one of the pin's turns")) step++;
        return step;
    }

    [Theory]
    // Near pins keep the full turn, in either picture.
    [InlineData(300f, 1f, 0)]
    [InlineData(300f, 0.75f, 0)]
    [InlineData(80f, 0.75f, 0)]
    [InlineData(57f, 1f, 0)]
    // A pin of 60 screen pixels is 45 drawn pixels in the reduced picture: the stretch hides the next turn's facets.
    [InlineData(60f, 1f, 0)]
    [InlineData(60f, 0.75f, 1)]
    [InlineData(30f, 1f, 1)]
    [InlineData(20f, 0.75f, 1)]
    [InlineData(17f, 1f, 1)]
    [InlineData(16f, 0.75f, 2)]
    [InlineData(4f, 1f, 2)]
    public void A_pin_takes_its_coarser_turns_by_its_size_in_the_pixels_drawn(float radiusOnScreen, float pictureShare, int step) =>
        Assert.Equal(step, StepDrawn(radiusOnScreen, pictureShare));

    [Fact]
    public void Each_step_is_coarser_and_a_pin_has_no_more_steps_than_the_thresholds()
    {
        Assert.NotNull(Pin.LowDetail);
        Assert.True(Pin.LowDetail!.TriangleCount < Pin.TriangleCount);
        Assert.Equal(RaylibRenderer.DetailStepPixels.Length, StepDrawn(1f, 1f));
    }
}
