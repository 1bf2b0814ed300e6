/*
 * Starts a match, often at a given window size, and compares the screen rectangles of its overlay
 * widgets. One test checks the visible controls pair by pair for overlap. The other two are about
 * stacking: the winner banner is judged by its place among the canvas's children, the help panel
 * by what the draw list paints last at a point it shares with the score board. Window sizes are
 * set in the before hook, not on a match that is already running.
 */
using System.Numerics;
using Pinvale.Engine;
using Pinvale.Game.Tests.Support;

namespace Pinvale.Game.Tests.Scenes;

/// <summary>The match overlay as laid out on windows of other shapes: the controls a player sees at once never overlap.</summary>
public class OverlayLayoutTests
{
    /// <summary>
    /// Scene paths of the controls to compare. Each must exist in every mode under test, though it
    /// may be inactive there.
    /// </summary>
    static readonly string[] Controls =
    [
        "Canvas/pause", "Canvas/statsOpen", "Canvas/scoreboardDrop",
        "Canvas/otherPanels/Score", "Canvas/otherPanels/Score lane 2", "Canvas/otherPanels/Best", "Canvas/otherPanels/Level",
        "Canvas/otherPanels/Power-ups", "Canvas/otherPanels/Free coins",
    ];

    [Theory]
    [InlineData(MatchMode.Levels, 1280, 720)]
    [InlineData(MatchMode.Levels, 800, 600)]
    [InlineData(MatchMode.TwoPlayers, 1280, 720)]
    [InlineData(MatchMode.TwoPlayers, 800, 600)]
    [InlineData(MatchMode.TwoPlayers, 1920, 1080)]
    [InlineData(MatchMode.HundredPins, 1024, 768)]
    [InlineData(MatchMode.Levels, 600, 720)]
    [InlineData(MatchMode.TwoPlayers, 600, 720)]
    [InlineData(MatchMode.Levels, 320, 240)]
    [InlineData(MatchMode.TwoPlayers, 480, 800)]
    [InlineData(MatchMode.HundredPins, 320, 480)]
    [InlineData(MatchMode.TwoPlayers, 2560, 1080)]
    public void The_match_controls_do_not_overlap(MatchMode mode, int width, int height)
    {
        var h = GameHarness.Start(mode, before: g => g.Rt.ScreenSize = new Vector2(width, height));
        // A path that is not found throws, so a renamed control cannot quietly drop out of the
        // check. A control that exists but is inactive in this mode is filtered out, as it cannot
        // cover anything.
        var shown = Controls
            .Select(path => (path, o: h.Rt.FindIncludingInactive(path) ?? throw new InvalidOperationException($"No '{path}'.")))
            .Where(x => x.o.ActiveInHierarchy)
            .Select(x => (x.path, rect: x.o.GetComponent<UiRect>()!.ScreenRect))
            .ToList();
        // Guards against an empty pass: with no control shown, the loops below would compare
        // nothing.
        Assert.Contains(shown, x => x.path == "Canvas/scoreboardDrop");

        for (int i = 0; i < shown.Count; i++)
            for (int j = i + 1; j < shown.Count; j++)
            {
                var (a, b) = (shown[i].rect, shown[j].rect);
                bool overlap = a.Overlaps(b);
                Assert.False(overlap, $"{shown[i].path} {a} overlaps {shown[j].path} {b} at {width}x{height}");
            }
    }

    [Fact]
    public void The_winner_banner_shows_over_the_clear_panel_beside_its_card()
    {
        var h = GameHarness.Start(MatchMode.TwoPlayers);
        var canvas = h.Rt.Find("Canvas")!;
        var banner = h.Rt.FindIncludingInactive("Canvas/Winner banner")!;
        var panel = h.Rt.FindIncludingInactive("Canvas/StageClearPanel")!;
        var siblings = canvas.Transform.Children.Select(t => t.SceneObject).ToList();
        // Later children of the canvas are drawn over earlier ones, so the banner's index must lie
        // between that of the clear panel and that of the loading screen.
        Assert.True(siblings.IndexOf(banner) > siblings.IndexOf(panel), "the clear panel's backdrop is drawn over the winner banner");
        Assert.True(siblings.IndexOf(banner) < siblings.IndexOf(h.Rt.FindIncludingInactive("Canvas/LoadingScreen")!), "the winner banner shows over the loading screen");
        var (a, b) = (banner.GetComponent<UiRect>()!.ScreenRect, h.Rt.FindIncludingInactive("Canvas/StageClearPanel/Card")!.GetComponent<UiRect>()!.ScreenRect);
        Assert.False(a.Overlaps(b), $"the winner banner {a} lies on the clear panel's card {b}");
        // A tie leaves the line as the scene built it, so the built text must say so rather than show an empty banner.
        Assert.Equal("It's a draw", h.Rt.FindIncludingInactive("Canvas/Winner banner/playerwintext")!.GetComponent<Label>()!.Text);
    }

    // The help panel slides in beside the score board, which is down after every ball: where they meet, the help the
    // player asked for must be what shows.
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(800, 600)]
    public void The_help_panel_shows_over_the_dropped_score_board(int width, int height)
    {
        var h = GameHarness.Start(MatchMode.Levels, before: g => g.Rt.ScreenSize = new Vector2(width, height));
        // The board is dropped first and the help opened after it, then 0.6 s run so that the
        // panels have moved before their rectangles are read.
        h.Controller.scoreboraddrop();
        h.Controller.onStatsOpen();
        h.Run(0.6f);
        var stats = h.Rt.Find("Canvas/statsPanel")!;
        var board = h.Rt.Find("Canvas/scoreboardPanel")!;
        var (a, b) = (stats.GetComponent<UiRect>()!.ScreenRect, board.GetComponent<UiRect>()!.ScreenRect);
        // The premise of the test: if the two no longer met, the point worked out below would lie
        // outside at least one of them and the stacking check would prove nothing.
        Assert.True(a.Overlaps(b), $"the help panel {a} and the score board {b} no longer meet at {width}x{height}");
        // The middle of the shared area. With spans 100 to 500 and 400 to 900 on one axis, the
        // shared part is 400 to 500 and the point 450.
        var meet = new Vector2((MathF.Max(a.X, b.X) + MathF.Min(a.XMax, b.XMax)) / 2, (MathF.Max(a.Y, b.Y) + MathF.Min(a.YMax, b.YMax)) / 2);
        // The last widget drawn there that paints something (clear holder panels paint nothing).
        var top = h.Rt.Events.DrawList().Last(d => d.Rect.Contains(meet) && d.Clip.Contains(meet) && d.Widget.DrawColor.A > 0).Widget.SceneObject;
        // Either the panel's own background or something inside it may be on top at that point.
        Assert.True(top == stats || top.Transform.IsChildOf(stats.Transform), $"'{top.Transform.Path}' is drawn over the help panel at {width}x{height}");
    }
}
