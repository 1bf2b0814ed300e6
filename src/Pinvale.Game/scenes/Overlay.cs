using System.Numerics;
using Pinvale.Engine;
using static Pinvale.Game.Scenes.SceneKit;

namespace Pinvale.Game.Scenes;

/// <summary>Colours and sizes of the match overlay, in reference pixels of a 1280 × 720 screen.</summary>
static class OverlayStyle
{
    public static readonly Color Card = new(0.07f, 0.08f, 0.14f, 0.88f);
    public static readonly Color CardEdge = new(0.98f, 0.76f, 0.2f, 1f);
    public static readonly Color Cell = new(0.96f, 0.95f, 0.92f, 1f);
    public static readonly Color CellDark = new(0.15f, 0.17f, 0.26f, 1f);
    public static readonly Color Ink = new(0.1f, 0.1f, 0.14f, 1f);
    public static readonly Color Gold = new(1f, 0.8f, 0.22f, 1f);
    public static readonly Color Accent = new(0.95f, 0.45f, 0.15f, 1f);
    public static readonly Color Teal = new(0.15f, 0.75f, 0.7f, 1f);
    /// <summary>The green of a score-board tab that can be pressed (the shown page's tab is white).</summary>
    public static readonly Color TabGreen = new(0.3f, 0.78f, 0.45f, 1f);
    /// <summary>A button that cannot be pressed now: dimmed, but as solid as the others.</summary>
    public static readonly Color Unavailable = new(0.45f, 0.45f, 0.5f, 1f);
    public static readonly Color Dim = new(0f, 0f, 0f, 0.55f);
    public static readonly Color Faint = new(1f, 1f, 1f, 0.25f);
}

/// <summary>Every widget of the match overlay that the controller is given.</summary>
sealed class OverlayParts
{
    public SceneObject Canvas = null!, OtherPanels = null!, Pause = null!, StatsOpen = null!, StatsPanel = null!;
    public SceneObject StageClearPanel = null!, StagePausePanel = null!, LevelFailPanel = null!, RateUsPanel = null!, LoadingScreen = null!;
    public SceneObject[] Stars = [];
    public SceneObject ScoreboardPanel = null!, ScoreboardDrop = null!, ScoreboardUp = null!, Player1Panel = null!, Player2Panel = null!;
    public Button Player1Tab = null!, Player2Tab = null!;
    public Label Player1Name = null!, Player2Name = null!;
    public Label[][] Rows = [], RowsSecond = [];
    public Label[] Totals = [], TotalsSecond = [];
    public Label RunningScore = null!, RunningScoreSecond = null!, BestScore = null!, HundredPins = null!;
    public Image Fill = null!, FillSecond = null!;
    public Label TotalOnClear = null!, TotalOnFail = null!, Reward = null!, WinnerLine = null!;
    public SceneObject PlayerNameShow = null!, SwipeHint = null!, TiltHint = null!;
    public Button NoGutter = null!, BigBall = null!, TwoPins = null!, TwoBalls = null!, Ghost = null!, RewardedAd = null!;
}

/// <summary>
/// Builds the match overlay: the score board with its two pages and tabs, the running scores and their bars, the
/// best score, the power-up buttons, pause and statistics, the end, pause, rating and loading panels, the banners
/// and the hints. Buttons are bound to the controller's operations.
/// </summary>
static partial class Overlay
{
    static T At<T>(T w, Vector2 anchor, float x, float y, float width, float height) where T : Widget
    {
        w.Rect.Anchor(anchor, new Vector2(width, height), new Vector2(x, y));
        return w;
    }

    static T Mid<T>(T w, float x, float y, float width, float height) where T : Widget => At(w, UiRect.Middle, x, y, width, height);

    /// <summary>A card at the top with a caption, the running score and its fill bar.</summary>
    static (Label Score, Image Fill) ScoreChip(SceneObject hud, string name, string caption, Color accent, float x, float width)
    {
        var chip = Card(hud, name, UiRect.Top, x, -12, width, 92).SceneObject;
        At(Text(chip, "Caption", caption, 16, accent, bold: true), UiRect.Top, 0, -6, width - 10, 24);
        var score = At(Text(chip, "Value", "0", 40, bold: true), UiRect.Top, 0, -26, width - 10, 44);
        var track = At(Ui.Image(chip, "Bar track", OverlayStyle.Faint), UiRect.Bottom, 0, 10, width - 40, 10);
        track.CornerRadius = 5f;
        var fill = Ui.Image(track.SceneObject, "Bar", accent);
        fill.Rect.Stretch();
        fill.Fill = FillMethod.Horizontal;
        fill.FillAmount = 0f;
        fill.CornerRadius = 5f;
        return (score, fill);
    }

    static Image Card(SceneObject parent, string name, Vector2 anchor, float x, float y, float w, float h, Color? color = null)
    {
        var card = At(Ui.Image(parent, name, color ?? OverlayStyle.Card), anchor, x, y, w, h);
        card.CornerRadius = 14f;
        return card;
    }

    static Label Text(SceneObject parent, string name, string text, float size, Color? color = null, bool bold = false, TextAlign align = TextAlign.Center)
    {
        var l = Ui.Label(parent, name, text, size, color ?? Color.White, align);
        l.Bold = bold;
        l.Outline = bold ? 1.5f : 0f;
        l.OutlineColor = new Color(0, 0, 0, 0.6f);
        return l;
    }

    public static OverlayParts Build(Runtime runtime, GamePlayeController c, string levelCaption)
    {
        var parts = new OverlayParts();
        var canvas = Ui.Canvas("Canvas", 0, new Vector2(1280, 720));
        // The overlay is laid out edge to edge for 1280 × 720: scaled to fit inside any window, nothing in it can
        // crowd into its neighbour, however narrow or wide the window is.
        canvas.ExpandToFit = true;
        // The arrows aim and steer the ball; they reach the buttons only once Tab has focused one.
        canvas.ArrowKeysToGame = true;
        parts.Canvas = canvas.SceneObject;
        runtime.Add(canvas.SceneObject);
        var root = canvas.SceneObject;

        BuildHud(root, c, parts, levelCaption);
        BuildScoreBoard(root, c, parts);
        // The help panel slides in beside the score board, which is down after every ball: the help lies over it.
        parts.StatsPanel.Transform.SetAsLastSibling();
        BuildHints(root, parts);
        BuildBanners(root, parts);
        BuildPanels(root, c, parts, levelCaption);

        // Ads: interstitials as the end and pause panels open, and the controls kept clear of the banner.
        ServicesBuilder.AttachToMatchPanels(parts.StageClearPanel, parts.StagePausePanel, parts.LevelFailPanel);
        Platform.BannerRoom.KeepEdges(root, middleToo: true);
        return parts;
    }

    // ---- the in-match overlay -----------------------------------------------------------------------

    static void BuildHud(SceneObject root, GamePlayeController c, OverlayParts parts, string levelCaption)
    {
        var hud = Ui.Panel(root, "otherPanels", Color.Clear).SceneObject;
        parts.OtherPanels = hud;

        // Running score of the main lane, top centre, and of the second lane beside it in two-player matches.
        (parts.RunningScore, parts.Fill) = ScoreChip(hud, "Score", GlobalGameHandler.isOvO ? "LANE 1" : "SCORE", OverlayStyle.Gold, 0, 250);
        (parts.RunningScoreSecond, parts.FillSecond) = ScoreChip(hud, "Score lane 2", "LANE 2", OverlayStyle.Teal, -250, 220);
        var chip2 = parts.RunningScoreSecond.SceneObject.Parent!;
        chip2.SetActive(GlobalGameHandler.isOvO);

        var best = Card(hud, "Best", UiRect.TopRight, -118, -12, 150, 70).SceneObject;
        At(Text(best, "Caption", "BEST", 15, OverlayStyle.Gold, bold: true), UiRect.Top, 0, -6, 140, 22);
        parts.BestScore = At(Text(best, "bestScore", "0", 30, bold: true), UiRect.Top, 0, -26, 140, 38);

        var level = Card(hud, "Level", UiRect.TopRight, -278, -12, 150, 70).SceneObject;
        At(Text(level, "Caption", "STAGE", 15, OverlayStyle.Gold, bold: true), UiRect.Top, 0, -6, 140, 22);
        At(Text(level, "Value", levelCaption, 24, bold: true), UiRect.Top, 0, -28, 140, 34);

        // Power-ups down the right edge.
        var column = At(Ui.Image(hud, "Power-ups", Color.Clear), UiRect.Right, -14, -40, 128, 420);
        column.RaycastTarget = false;
        Button PowerUp(string name, string glyph, string caption, Action onClick, float y, Color color, PowerUp kind)
        {
            var b = At(Ui.Button(column.SceneObject, name, "", onClick, color), UiRect.Top, 0, y, 120, 74);
            At(Text(b.SceneObject, "Glyph", glyph, 30, Color.White, bold: true), UiRect.Top, 0, -2, 116, 40);
            At(Text(b.SceneObject, "Caption", caption, 14, Color.White, bold: true), UiRect.Bottom, 0, 4, 116, 22);
            // The uses left, in the corner: what a pack bought in the shop added.
            var badge = At(Ui.Image(b.SceneObject, "Stock", OverlayStyle.Card), UiRect.TopRight, -4, -4, 30, 22);
            badge.CornerRadius = 8f;
            badge.RaycastTarget = false;
            var count = Mid(Text(badge.SceneObject, "Count", "0", 14, OverlayStyle.Gold, bold: true), 0, 0, 30, 22);
            b.SceneObject.AddComponent(new PowerUpStockLabel { powerUp = kind, label = count });
            b.Interactable = false;
            b.Tints = b.Tints with { Disabled = OverlayStyle.Unavailable };
            return b;
        }
        parts.NoGutter = PowerUp("NOGutter", "|•|", "NO GUTTER", c.OnNoGutterClick, 0, new Color(0.16f, 0.6f, 0.55f), Game.PowerUp.NoGutter);
        parts.BigBall = PowerUp("BalSizeUp", "XL", "BIG BALL", c.onBallSizeClick, -84, new Color(0.75f, 0.2f, 0.3f), Game.PowerUp.BallSizeUp);
        parts.TwoPins = PowerUp("twoPins", "×2", "2× PINS", c.On2PinsClick, -168, new Color(0.85f, 0.5f, 0.1f), Game.PowerUp.TwoPins);
        parts.TwoBalls = PowerUp("twoBalls", "••", "2ND BALL", c.On2BallClick, -252, new Color(0.25f, 0.4f, 0.85f), Game.PowerUp.TwoBalls);
        parts.Ghost = PowerUp("ghoost_Ball", "☆", "GHOST", c.OnGhostBallClick, -336, new Color(0.45f, 0.3f, 0.75f), Game.PowerUp.GhostBall);
        parts.TwoBalls.SceneObject.SetActive(false);

        parts.RewardedAd = At(Ui.Button(hud, "Free coins", "★  Free coins", c.Coins_rewarded, OverlayStyle.Gold, OverlayStyle.Ink, 18), UiRect.BottomRight, -14, 14, 170, 48);

        // The hundred-pins count, big, under the score.
        parts.HundredPins = At(Text(hud, "hundradPindText", "0", 64, OverlayStyle.Gold, bold: true), UiRect.Top, 0, -120, 300, 80);
        parts.HundredPins.Outline = 3f;

        parts.Pause = At(Ui.Button(root, "pause", "II", c.OnlevelPause, OverlayStyle.Card, Color.White, 26), UiRect.TopRight, -14, -12, 80, 70).SceneObject;
        parts.Pause.GetComponent<Image>()!.CornerRadius = 14f;
        parts.StatsOpen = At(Ui.Button(root, "statsOpen", "i", c.onStatsOpen, OverlayStyle.Card, OverlayStyle.Gold, 30), UiRect.TopLeft, 14, -12, 70, 70).SceneObject;
        parts.StatsOpen.GetComponent<Image>()!.CornerRadius = 14f;

        // The statistics panel slides in from the left on "isstats", high enough to clear the swipe hint below it.
        const float statsY = 30f;
        var stats = Card(root, "statsPanel", UiRect.Left, -360, statsY, 340, 380);
        parts.StatsPanel = stats.SceneObject;
        var s = stats.SceneObject;
        At(Text(s, "Title", "HOW TO PLAY", 24, OverlayStyle.Gold, bold: true), UiRect.Top, 0, -16, 320, 34);
        var help = At(Text(s, "Help", "Aim: drag the ball, or A / D.\nThrow: swipe up, or Space.\nSteer while it rolls with A / D or ← →.\nBright, dark-rimmed obstacles on the lane knock the ball aside: roll round them.\n\nScore 40 in four frames to clear the stage.\nStrikes and spares pay bonus pins.", 18, Color.White, align: TextAlign.UpperLeft), UiRect.Top, 0, -60, 300, 220);
        help.WordWrap = true;
        At(Text(s, "Stage", "Stage: " + levelCaption, 20, OverlayStyle.Teal, bold: true), UiRect.Bottom, 0, 40, 300, 30);
        Sliding(s, "Statistics", "isstats", new Vector3(-360, statsY, 0), new Vector3(24, statsY, 0), ("Closed", "Open", "Close"));
    }

    // ---- the score board --------------------------------------------------------------------------

    const float BoardDownY = -112f, BoardUpY = 230f;

    static void BuildScoreBoard(SceneObject root, GamePlayeController c, OverlayParts parts)
    {
        var board = Card(root, "scoreboardPanel", UiRect.Top, 0, BoardUpY, 760, 150, new Color(0.07f, 0.08f, 0.14f, 0.93f));
        parts.ScoreboardPanel = board.SceneObject;
        var b = board.SceneObject;

        // The second lane bowls first and its turns are announced with the first player's name, so that name
        // sits on the tab of the second lane's page (player2buton), on the left; the main lane's page is the
        // second player's.
        parts.Player2Tab = At(Ui.Button(b, "player2buton", "", c.OnPlayer2CLick, new Color(0f, 1f, 0f)), UiRect.TopLeft, 14, -10, 220, 34);
        parts.Player1Name = At(Text(parts.Player2Tab.SceneObject, "Player1txt", "Player 1", 18, OverlayStyle.Ink, bold: false), UiRect.Middle, 0, 0, 210, 30);
        parts.Player1Tab = At(Ui.Button(b, "player1buton", "", c.OnPlayer1CLick, Color.White), UiRect.TopLeft, 244, -10, 220, 34);
        parts.Player2Name = At(Text(parts.Player1Tab.SceneObject, "Player2txt", "Player 2", 18, OverlayStyle.Ink, bold: false), UiRect.Middle, 0, 0, 210, 30);
        foreach (var tab in new[] { parts.Player1Tab, parts.Player2Tab })
        {
            tab.SceneObject.GetComponent<Image>()!.CornerRadius = 8f;
            tab.SceneObject.Transform.Find("Text")!.SceneObject.SetActive(false);
        }

        (parts.Player1Panel, parts.Rows, parts.Totals) = BuildPage(b, "player1PAnel", OverlayStyle.Gold);
        (parts.Player2Panel, parts.RowsSecond, parts.TotalsSecond) = BuildPage(b, "player2PAnel", OverlayStyle.Teal);

        parts.ScoreboardUp = At(Ui.Button(b, "scoreboardup", "↑", c.scoreboradup, OverlayStyle.CellDark, Color.White, 20), UiRect.TopRight, -12, -10, 54, 34).SceneObject;
        // Beside the statistics button; in a two-player match the second lane's score chip takes that room on a
        // narrow window, so the button goes under the statistics button instead.
        var (dropX, dropY) = GlobalGameHandler.isOvO ? (14f, -94f) : (100f, -12f);
        parts.ScoreboardDrop = At(Ui.Button(root, "scoreboardDrop", "↓  SCORES", c.scoreboraddrop, OverlayStyle.Card, OverlayStyle.Gold, 18), UiRect.TopLeft, dropX, dropY, 160, 46).SceneObject;
        parts.ScoreboardUp.SetActive(false);

        // "sdrop" slides the board into view under the top bar, and back up out of sight.
        Sliding(b, "Score board", "sdrop", new Vector3(0, BoardUpY, 0), new Vector3(0, BoardDownY, 0), ("Up", "Drop", "Raise"), 0.35f, 0.3f, smooth: true);
    }

    /// <summary>One page of the board: four frames, each with its ball cells (three in the last) and its total.</summary>
    static (SceneObject Page, Label[][] Rows, Label[] Totals) BuildPage(SceneObject board, string name, Color accent)
    {
        var page = Ui.Panel(board, name, Color.Clear).SceneObject;
        var rows = new Label[4][];
        var totals = new Label[4];
        const float frameW = 160f, gap = 12f, top = -54f;
        float startX = 14f;
        for (int f = 0; f < 4; f++)
        {
            int balls = f == 3 ? 3 : 2;
            float w = f == 3 ? frameW + 56f : frameW;
            var frame = At(Ui.Image(page, $"Frame {f + 1}", OverlayStyle.Cell), UiRect.TopLeft, startX, top, w, 84);
            frame.CornerRadius = 8f;
            At(Text(frame.SceneObject, "Number", (f + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), 14, accent * 0.8f, bold: true), UiRect.TopLeft, 6, -2, 24, 20);
            rows[f] = new Label[balls];
            for (int k = 0; k < balls; k++)
            {
                var cell = At(Ui.Image(frame.SceneObject, $"Ball {k + 1}", OverlayStyle.CellDark), UiRect.TopRight, -4 - (balls - 1 - k) * 46f, -4, 42, 34);
                cell.CornerRadius = 6f;
                rows[f][k] = Mid(Text(cell.SceneObject, "Text", "", 22, Color.White, bold: true), 0, 0, 42, 34);
            }
            totals[f] = At(Text(frame.SceneObject, "Total", "", 30, OverlayStyle.Ink, bold: false), UiRect.Bottom, 0, 2, w - 8, 42);
            totals[f].Bold = true;
            startX += w + gap;
        }
        return (page, rows, totals);
    }

}
