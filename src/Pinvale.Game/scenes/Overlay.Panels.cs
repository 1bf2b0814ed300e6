/*
 * Builds the overlay's gesture hints, name banner and modal panels under the overlay root, and
 * stores in OverlayParts the objects and labels to be shown, hidden or written to later.
 * BuildPanels gets each dialog from Modal, which makes a dimmed backdrop with a titled card, then
 * fills that card and adds buttons through PanelButton that call the gameplay controller. The
 * swipe hint is left switched on, while the tilt hint, the banners, the dialogs and the loading
 * screen start hidden.
 */
using System.Numerics;
using Pinvale.Engine;
using static Pinvale.Game.Scenes.SceneKit;

namespace Pinvale.Game.Scenes;

// The overlay's hints, banners and modal panels.
static partial class Overlay
{
    // ---- hints and banners --------------------------------------------------------------------------

    static void BuildHints(SceneObject root, OverlayParts parts)
    {
        var hints = Ui.Panel(root, "Hints", Color.Clear).SceneObject;
        var swipe = Card(hints, "swipeAnim", UiRect.BottomLeft, 24, 24, 300, 150, new Color(0, 0, 0, 0.5f)).SceneObject;
        var hand = At(Text(swipe, "Arrow", "↑", 64, Color.White, bold: true), UiRect.Bottom, 0, 40, 80, 80);
        At(Text(swipe, "Text", "SWIPE UP TO ROLL", 22, OverlayStyle.Gold, bold: true), UiRect.Bottom, 0, 8, 290, 32);
        var lift = new AnimationClip("Swipe hint");
        // The tracks find the label by its object name, so "Arrow" here must match the name given
        // above. The arrow climbs from y 30 to 80 in 0.8 s, then rests while it fades out by 1.2
        // s, so its jump back to 30 on the next loop happens while it is invisible.
        lift.AddPosition("Arrow", (0f, new Vector3(0, 30, 0)), (0.8f, new Vector3(0, 80, 0)), (1.2f, new Vector3(0, 80, 0)));
        lift.AddColor("Arrow", (0f, Color.White.WithAlpha(0f)), (0.2f, Color.White), (0.8f, Color.White), (1.2f, Color.White.WithAlpha(0f)));
        Looping(swipe, lift);
        _ = hand;
        parts.SwipeHint = swipe;

        var tilt = Card(hints, "tiltAnim", UiRect.BottomLeft, 24, 24, 380, 110, new Color(0, 0, 0, 0.5f)).SceneObject;
        At(Text(tilt, "Arrows", "←   •   →", 40, Color.White, bold: true), UiRect.Top, 0, -6, 300, 56);
        At(Text(tilt, "Text", "STEER WITH  A / D  OR  ← →", 20, OverlayStyle.Gold, bold: true), UiRect.Bottom, 0, 8, 370, 30);
        var sway = new AnimationClip("Tilt hint");
        // The first and last keys are equal, so the loop has no jump. The y of -6 repeats the
        // offset the label was placed with; change both together, or the arrows will shift
        // vertically once the clip plays.
        sway.AddPosition("Arrows", (0f, new Vector3(-30, -6, 0)), (0.7f, new Vector3(30, -6, 0)), (1.4f, new Vector3(-30, -6, 0))).Smooth();
        Looping(tilt, sway);
        // This card has the same corner and offset as the swipe hint, so the two would overlap if
        // both were on.
        tilt.SetActive(false);
        parts.TiltHint = tilt;
    }

    static void BuildBanners(SceneObject root, OverlayParts parts)
    {
        // The name banner: its first child carries the name.
        var name = Card(root, "PlayerNameShow", UiRect.Middle, 0, 120, 520, 90, new Color(0.95f, 0.45f, 0.15f, 0.92f)).SceneObject;
        // Must be created before the caption, or "YOUR TURN" would become the first child and be
        // overwritten by the name.
        Mid(Text(name, "Name", "", 40, Color.White, bold: true), 0, 4, 500, 60);
        At(Text(name, "Caption", "YOUR TURN", 14, Color.White), UiRect.Bottom, 0, 4, 500, 20);
        name.SetActive(false);
        parts.PlayerNameShow = name;
    }

    // ---- end, pause, rating and loading panels ------------------------------------------------------

    static SceneObject Modal(SceneObject root, string name, string title, Color titleColor, out SceneObject card, float height = 420)
    {
        // The caller fills the card handed out, but switches the returned panel, which takes
        // backdrop and card with it. The title starts 22 below the card's top and is 60 high, so
        // content placed from the top should begin at -82 or lower.
        var panel = Ui.Panel(root, name, OverlayStyle.Dim).SceneObject;
        card = Mid(Ui.Image(panel, "Card", OverlayStyle.Card), 0, 0, 560, height).SceneObject;
        card.GetComponent<Image>()!.CornerRadius = 22f;
        var edge = At(Ui.Image(card, "Edge", titleColor), UiRect.Top, 0, 0, 560, 8);
        edge.CornerRadius = 4f;
        At(Text(card, "Title", title, 44, titleColor, bold: true), UiRect.Top, 0, -22, 520, 60);
        panel.SetActive(false);
        return panel;
    }

    /// <summary>
    /// The y offset counts up from the card's bottom edge, and each button is 60 high. Buttons at
    /// 24 and 100, for example, leave a gap of 16 between the rows.
    /// </summary>
    static Button PanelButton(SceneObject card, string name, string text, Action onClick, float x, float y, Color color, float width = 160) =>
        At(Ui.Button(card, name, text, onClick, color, Color.White, 22), UiRect.Bottom, x, y, width, 60);

    /// <summary>
    /// The mode flags hundradPins and isOvO are read once, while building, so they must be set
    /// before this runs. Objects added to the root later cover earlier ones, so keep the loading
    /// screen last.
    /// </summary>
    static void BuildPanels(SceneObject root, GamePlayeController c, OverlayParts parts, string levelCaption)
    {
        // Stage clear: stars, total, coins; next, again, menu, screenshot.
        parts.StageClearPanel = Modal(root, "StageClearPanel", "STAGE CLEAR!", OverlayStyle.Gold, out var clear, 540);
        At(Text(clear, "Stage", levelCaption, 20, OverlayStyle.Teal, bold: true), UiRect.Top, 0, -82, 520, 28);
        var stars = new SceneObject[3];
        for (int i = 0; i < 3; i++)
        {
            // For i = 0, 1, 2 this gives x = -110, 0, 110 and y = -128, -112, -128: a row with the
            // middle star 16 higher.
            float x = (i - 1) * 110f, y = i == 1 ? -112f : -128f;
            var slot = At(Text(clear, $"Star slot {i + 1}", "★", 96, new Color(1, 1, 1, 0.15f)), UiRect.Top, x, y, 110, 110).SceneObject;
            // Stars rate a level's score; the hundred-pins stage has none to earn, and three empty slots would read as a poor result.
            slot.SetActive(!GlobalGameHandler.hundradPins);
            // The earned star has the same place and size as its faint slot and is created after
            // it, so it covers the slot once switched on.
            var star = At(Text(clear, $"Star {i + 1}", "★", 96, OverlayStyle.Gold, bold: true), UiRect.Top, x, y, 110, 110).SceneObject;
            star.GetComponent<Label>()!.OutlineColor = new Color(0.55f, 0.3f, 0f, 1f);
            var pop = new AnimationClip("Pop");
            // Overshoots to 1.25 at 0.25 s and settles at 1 by 0.4 s, the size at which the star
            // matches its slot. Unlike the hints, this clip is not passed to Looping.
            pop.AddScale("", (0f, Vector3.One * 0.2f), (0.25f, Vector3.One * 1.25f), (0.4f, Vector3.One));
            var popper = new AnimatorController("Star");
            popper.AddState("Pop", pop);
            star.AddComponent(new Animator { Controller = popper });
            star.SetActive(false);
            stars[i] = star;
        }
        // Ordered left to right, so index 0 is the left star.
        parts.Stars = stars;
        // A two-player match shows both totals, the first player's first, under the winner's name.
        bool two = GlobalGameHandler.isOvO;
        At(Text(clear, "Total caption", two ? "PLAYER 1 – PLAYER 2" : "TOTAL", 18, OverlayStyle.Gold, bold: true), UiRect.Top, -120, -246, 260, 26);
        // The smaller font for a two-player match makes room for two numbers in one label. At x
        // -120 and 260 wide the label ends at 10, and the coins label starts at 20, so there is
        // little room to widen either.
        parts.TotalOnClear = At(Text(clear, "totalscoreText", "0", two ? 40 : 48, bold: true), UiRect.Top, -120, -270, 260, 60);
        At(Text(clear, "Coins caption", "COINS", 18, OverlayStyle.Gold, bold: true), UiRect.Top, 120, -246, 200, 26);
        parts.Reward = At(Text(clear, "RewardedText", "0", 48, OverlayStyle.Gold, bold: true), UiRect.Top, 120, -270, 200, 60);
        var next = PanelButton(clear, "Next", "NEXT  →", c.OnNextLEvel, 0, 100, OverlayStyle.Accent, 240);
        var again = PanelButton(clear, "Restart", "AGAIN", c.OnRestart, -180, 24, OverlayStyle.CellDark);
        parts.StageClearPanel.AddComponent(new FocusWhenShown { candidates = [next, again] });
        PanelButton(clear, "Menu", "MENU", c.OnQuit, 0, 24, OverlayStyle.CellDark);
        PanelButton(clear, "Screenshot", "PHOTO", c.OnShareClick, 180, 24, OverlayStyle.CellDark);

        // The winner of a two-player match is named over the clear panel, above its card, so the panel's backdrop
        // does not dim it and its card does not cover it; the loading screen, built later, still covers both.
        var winner = Card(root, "Winner banner", UiRect.Top, 0, -6, 560, 80, new Color(0.98f, 0.76f, 0.2f, 0.95f)).SceneObject;
        // The match only writes this line when one player has more; a tie leaves the scene's own text standing.
        parts.WinnerLine = Mid(Text(winner, "playerwintext", "It's a draw", 40, OverlayStyle.Ink, bold: true), 0, 0, 540, 64);
        parts.WinnerLine.Outline = 0f;
        // The banner hangs from the root, so showing or hiding the clear panel does not affect it
        // and it needs its own switch. Only its label is kept in parts; the banner is that label's
        // parent.
        winner.SetActive(false);

        parts.LevelFailPanel = Modal(root, "levelfailPanel", "STAGE FAILED", new Color(0.95f, 0.3f, 0.3f), out var fail, 400);
        // The 40 is fixed text, not read from the scoring rule, so the two have to be kept in step
        // by hand.
        At(Text(fail, "Hint", "Score 40 or more to clear the stage.", 20, Color.White), UiRect.Top, 0, -90, 520, 30);
        At(Text(fail, "Total caption", "TOTAL", 18, OverlayStyle.Gold, bold: true), UiRect.Top, 0, -140, 200, 26);
        parts.TotalOnFail = At(Text(fail, "totalonFAil", "0", 56, bold: true), UiRect.Top, 0, -166, 240, 70);
        var tryAgain = PanelButton(fail, "Restart", "TRY AGAIN", c.OnRestart, -110, 30, OverlayStyle.Accent, 200);
        parts.LevelFailPanel.AddComponent(new FocusWhenShown { candidates = [tryAgain] });
        PanelButton(fail, "Menu", "MENU", c.OnQuit, 110, 30, OverlayStyle.CellDark, 200);

        // The height fits four buttons spaced 78 apart, at 34, 112, 190 and 268. The top one ends
        // at 328, which leaves 48 below the title; another row needs a taller card.
        parts.StagePausePanel = Modal(root, "StagePausePanel", "PAUSED", Color.White, out var paused, 458);
        var resume = PanelButton(paused, "Resume", "RESUME", c.OnlevelResume, 0, 268, OverlayStyle.Accent, 300);
        parts.StagePausePanel.AddComponent(new FocusWhenShown { candidates = [resume] });
        // The settings sit inside the pause panel, so resuming (Escape) closes them with it.
        var settings = SettingsPanelBuilder.Build(parts.StagePausePanel, on => { GlobalGameHandler.issound = on; c.OnAudioBtnClickl(); });
        // The settings were added to the panel after the card, so they appear above the card and
        // its buttons, although these buttons are created later.
        PanelButton(paused, "Settings", "SETTINGS", () => settings.SceneObject.SetActive(true), 0, 190, OverlayStyle.CellDark, 300);
        PanelButton(paused, "Restart", "RESTART", c.OnRestart, 0, 112, OverlayStyle.CellDark, 300);
        PanelButton(paused, "Menu", "MENU", c.OnQuit, 0, 34, OverlayStyle.CellDark, 300);

        parts.RateUsPanel = Modal(root, "RateUspanel", "ENJOYING PINVALE?", OverlayStyle.Gold, out var rate, 300);
        At(Text(rate, "Text", "Tell us how we are doing.", 22, Color.White), UiRect.Top, 0, -100, 520, 34);
        PanelButton(rate, "Not now", "NOT NOW", c.onRateUsNo, 0, 34, OverlayStyle.CellDark, 220);

        // The loading overlay a restart shows while the scene is reloaded.
        var loading = Ui.Panel(root, "LoadingScreen", new Color(0.05f, 0.06f, 0.1f, 1f)).SceneObject;
        Mid(Text(loading, "Title", "PINVALE", 72, OverlayStyle.Gold, bold: true), 0, 60, 600, 100);
        Mid(Text(loading, "Text", "Loading…", 28, Color.White), 0, -20, 400, 40);
        var spinner = Mid(Text(loading, "Spinner", "★", 48, OverlayStyle.Gold), 0, -90, 80, 80).SceneObject;
        var spin = new AnimationClip("Spin");
        // A full turn ends in the pose it started from, so the loop shows no seam. The key at -180
        // gives the turn a halfway pose; without it the two remaining keys would describe the same
        // orientation.
        spin.AddRotation("", (0f, Vector3.Zero), (0.5f, new Vector3(0, 0, -180f)), (1f, new Vector3(0, 0, -360f)));
        Looping(spinner, spin);
        loading.SetActive(false);
        parts.LoadingScreen = loading;
    }
}
