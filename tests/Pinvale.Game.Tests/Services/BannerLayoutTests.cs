/*
 * Builds the match scene or the menu at a chosen window size and banner position, then compares
 * the screen rectangles of the laid-out interface. Window size and saved values are set in the
 * fixture's before callback, because the scene and the banner are built from them. A frame is run
 * before anything is measured, so the rectangles belong to the finished layout. The first test
 * sets the banner against the match controls and those controls against one another; the second
 * checks the level grid in the menu.
 */
using System.Numerics;
using Pinvale.Engine;
using Pinvale.Game.Platform;

namespace Pinvale.Game.Tests.Services;

/// <summary>The banner on windows of several shapes never covers a control of the match, nor makes two of them overlap.</summary>
public class BannerLayoutTests
{
    /// <summary>
    /// Scene paths looked up by name. A path that finds nothing, or an inactive object, drops out
    /// of the check instead of failing it, so renaming a control here or in the scene must be done
    /// on both sides.
    /// </summary>
    static readonly string[] Controls =
    [
        "Canvas/pause", "Canvas/statsOpen", "Canvas/scoreboardDrop",
        "Canvas/otherPanels/Score", "Canvas/otherPanels/Best", "Canvas/otherPanels/Level",
        "Canvas/otherPanels/Power-ups", "Canvas/otherPanels/Free coins",
    ];

    [Theory]
    [InlineData(BannerPosition.Bottom, 1280, 720)]
    [InlineData(BannerPosition.Bottom, 800, 600)]
    [InlineData(BannerPosition.Bottom, 1920, 1080)]
    [InlineData(BannerPosition.BottomRight, 1024, 768)]
    [InlineData(BannerPosition.Top, 1280, 720)]
    [InlineData(BannerPosition.TopLeft, 800, 600)]
    public void TheBannerLeavesTheMatchControlsFree(BannerPosition position, int width, int height)
    {
        var f = new ServicesFixture(inMatch: true, banner: position, before: rt => rt.ScreenSize = new Vector2(width, height));
        f.Frame();
        Assert.True(f.Screen.BannerVisible);
        var banner = f.Rt.Find("House ads/Banner")!.GetComponent<UiRect>()!.ScreenRect;
        var shown = Controls.Select(p => (p, o: f.Rt.Find(p)))
            .Where(x => x.o is { ActiveInHierarchy: true })
            .Select(x => (x.p, rect: x.o!.GetComponent<UiRect>()!.ScreenRect)).ToList();
        // Guards against an empty pass: with too few controls found, the loops below would have
        // almost nothing to compare. Up to two of the eight may be hidden.
        Assert.True(shown.Count >= 6);
        foreach (var (path, rect) in shown)
            Assert.False(rect.Overlaps(banner), $"the banner {banner} covers {path} {rect} at {width}x{height}");
        // Starting j at i + 1 compares each pair once and no control with itself; six controls
        // give 15 pairs, eight give 28.
        for (int i = 0; i < shown.Count; i++)
            for (int j = i + 1; j < shown.Count; j++)
                Assert.False(shown[i].rect.Overlaps(shown[j].rect), $"{shown[i].p} overlaps {shown[j].p} at {width}x{height}");
    }

    // At a hundred-pins gate the bonus button sits under the level grid, at the bottom edge that a banner there pushes up, and
    // the title above it must stay clear of the first row when a banner at the top pushes the title down.
    [Theory]
    [InlineData(BannerPosition.Bottom, 1280, 720, false)]
    [InlineData(BannerPosition.Bottom, 1280, 720, true)]
    [InlineData(BannerPosition.Bottom, 800, 600, false)]
    [InlineData(BannerPosition.Bottom, 1920, 1080, false)]
    [InlineData(BannerPosition.Top, 1280, 720, false)]
    public void TheLevelButtonsStayFreeOfTheHundredPinsButtonAndTheTitle(BannerPosition position, int width, int height, bool adsRemoved)
    {
        var f = new ServicesFixture(inMenu: true, banner: position, before: rt =>
        {
            rt.ScreenSize = new Vector2(width, height);
            // A saved value of 49 brings up the hundred-pins button together with a grid of 50
            // level buttons, both asserted below.
            rt.Prefs.SetInt(SavedKeys.Levels, 49);
            if (adsRemoved) rt.Prefs.SetInt(SavedKeys.RemoveAds, 1);
        });
        var menu = MenuScript.instance;
        // The level grid is reached as a player would reach it, through the play button and then
        // the ball choice, so the order of these two calls matters.
        menu.onPlaybutton();
        menu.ballnext();
        f.Frame();
        Assert.Equal(!adsRemoved, f.Screen.BannerVisible);
        // Single also asserts that exactly one of the hundred-pins buttons is active; none or two
        // would throw.
        var bonus = menu.hundradPinsBtn.Single(b => b.ActiveInHierarchy).GetComponent<UiRect>()!.ScreenRect;
        var title = menu.levelSelectPanel.Transform.Find("Title")!.SceneObject.GetComponent<UiRect>()!.ScreenRect;
        var levels = menu.levelSelectPanel.Transform.Find("Levels")!.Children.Select(c => c.SceneObject).ToList();
        Assert.Equal(50, levels.Count);
        foreach (var level in levels)
        {
            var rect = level.GetComponent<UiRect>()!.ScreenRect;
            Assert.False(rect.Overlaps(bonus), $"the hundred-pins button {bonus} covers {level.Name} {rect} at {width}x{height}");
            Assert.False(rect.Overlaps(title), $"the title {title} covers {level.Name} {rect} at {width}x{height}");
        }
    }
}
