using Pinvale.Desktop.Rendering;
using Raylib_cs;
using Picture = Pinvale.Engine.Texture2D;

namespace Pinvale.Desktop.Tests;

/// <summary>What the kept canvas calls of a frame waiting to be composited tell about the pictures they show.</summary>
public sealed class CanvasDrawsTests
{
    // A picture shown by a kept call, then left as it was, rewritten, or destroyed before the kept calls are drawn.
    [Theory]
    [InlineData("left", false)]
    [InlineData("rewritten", true)]
    [InlineData("destroyed", true)]
    public void A_picture_changed_after_its_call_was_kept_is_told(string what, bool changed)
    {
        var draws = new CanvasDraws(null) { Recording = true };
        var still = new Picture(2, 2);
        var shown = new Picture(2, 2);
        var box = new Rectangle(0, 0, 2, 2);
        draws.Picture(default, still, box, box, Color.White);
        draws.Picture(default, shown, box, box, Color.White);
        Assert.False(draws.ShowsChangedPicture());
        switch (what)
        {
            case "rewritten": shown.Apply(); break;
            case "destroyed": shown.Destroy(); break;
        }
        Assert.Equal(changed, draws.ShowsChangedPicture());
        Assert.False(draws.ShowsLivePicture);
    }
}
