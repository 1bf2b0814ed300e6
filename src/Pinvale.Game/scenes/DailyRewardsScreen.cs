using System.Numerics;
using Pinvale.Engine;

namespace Pinvale.Game.Scenes;

/// <summary>
/// The daily-rewards calendar as scene data: the seven prizes, and the builder of its object (the calendar, its
/// book-keeping hook and its screen) that a scene places with one call. The object survives scene loads, so the
/// first scene that places it keeps it for the whole run; later scenes' copies remove themselves.
/// </summary>
public static class DailyRewardsScreen
{
    /// <summary>The prizes of days 1 to 7: coins on days 1 and 7, one use of a power-up on days 2 to 6.</summary>
    public static readonly (string Unit, int Amount, Color Icon)[] Prizes =
    [
        ("Coins", 500, new Color(1f, 0.8f, 0.22f)),
        ("Big ball", 1, new Color(0.95f, 0.45f, 0.15f)),
        ("No gutter", 1, new Color(0.15f, 0.75f, 0.7f)),
        ("Double pins", 1, new Color(0.55f, 0.4f, 0.95f)),
        ("Second ball", 1, new Color(0.3f, 0.6f, 1f)),
        ("Ghost ball", 1, new Color(0.85f, 0.9f, 1f)),
        ("Coins", 5000, new Color(1f, 0.8f, 0.22f)),
    ];

    /// <summary>Shows the debug panel (advance a day or an hour, reset, reload): for testing the calendar, never on for players.</summary>
    public static bool showDebugPanel;

    static readonly Color Card = new(0.07f, 0.08f, 0.14f, 0.94f);
    static readonly Color Gold = new(1f, 0.8f, 0.22f);
    static readonly Color Ink = new(0.1f, 0.1f, 0.14f);
    static readonly Color CellColor = new(0.96f, 0.95f, 0.92f);
    static readonly Color Claimed = new(1f, 0.8f, 0.22f);

    /// <summary>Adds the calendar object, with its canvas named "DailyRewards", to the running scene.</summary>
    public static SceneObject Add(Runtime runtime)
    {
        var root = new SceneObject("DailyRewards");
        var calendar = root.AddComponent<DailyRewards>();
        // Opens by itself only when a prize is waiting; otherwise the menu's button opens it.
        calendar.keepOpen = false;
        foreach (var (unit, amount, icon) in Prizes)
            calendar.rewards.Add(new Reward { unit = unit, reward = amount, sprite = Icon(icon, unit) });
        // Wired here, not looked up when the screen comes alive: a later scene's copy switches itself off before any
        // hook of its screen runs, and must still be a fully built object until it goes.
        var screen = new DailyRewardsInterface { isDebug = showDebugPanel, dailyRewards = calendar };
        root.AddComponent(screen);
        root.AddComponent<IntegrationDailyRewards>();

        var canvasComponent = Ui.Canvas("Canvas", sortOrder: 40);
        // Modal: while the screen is open the keys are its own, not the menu's underneath.
        canvasComponent.Modal = true;
        var canvasObject = canvasComponent.SceneObject;
        canvasObject.Transform.SetParent(root.Transform, keepWorldPose: false);
        screen.canvas = canvasObject;
        var dim = Ui.Panel(canvasObject, "Dim", new Color(0, 0, 0, 0.6f)).SceneObject;
        var window = Place(Ui.Image(dim, "Window", Card), 0, 36, 900, 580);
        window.CornerRadius = 22f;
        var w = window.SceneObject;
        Place(Ui.Label(w, "Title", "DAILY REWARDS", 44, Gold), 0, 245, 700, 60).Bold = true;
        screen.buttonCloseWindow = Place(Ui.Button(w, "CloseWindow", "✕", null, new Color(0.3f, 0.32f, 0.42f), Color.White, 28), 405, 250, 56, 56);

        var scroll = Ui.ScrollView(w, "Days", new Vector2(190, 170), new Vector2(16, 16), columns: 4, background: new Color(0, 0, 0, 0.2f));
        Place(scroll, 0, 25, 840, 370);
        screen.scrollRect = scroll;
        screen.dailyRewardsGroup = scroll.Content!.SceneObject;
        screen.dailyRewardPrefab = CellTemplate();

        screen.textTimeDue = Place(Ui.Label(w, "TimeDue", "", 24, Color.White), 0, -190, 760, 36);
        screen.buttonClaim = Place(Ui.Button(w, "Claim", "Claim", null, Gold, Ink, 28), 0, -245, 240, 60);
        screen.buttonClose = Place(Ui.Button(w, "Close", "Close", null, new Color(0.3f, 0.32f, 0.42f), Color.White, 28), 0, -245, 240, 60);
        canvasComponent.CancelButton = screen.buttonCloseWindow;

        var reward = Ui.Panel(canvasObject, "RewardPanel", new Color(0, 0, 0, 0.55f)).SceneObject;
        var card = Place(Ui.Image(reward, "Card", Card), 0, 0, 520, 360);
        card.CornerRadius = 22f;
        Place(Ui.Label(card.SceneObject, "Title", "REWARD!", 40, Gold), 0, 130, 480, 56).Bold = true;
        screen.imageReward = Place(Ui.Image(card.SceneObject, "Picture", Color.White), 0, 35, 110, 110);
        screen.textReward = Place(Ui.Label(card.SceneObject, "Text", "", 30, Color.White), 0, -62, 480, 44);
        screen.buttonCloseReward = Place(Ui.Button(card.SceneObject, "Ok", "OK", null, Gold, Ink, 28), 0, -130, 200, 60);
        screen.panelReward = reward;
        reward.SetActive(false);

        var debug = Ui.Image(canvasObject, "Debug", new Color(0.5f, 0.1f, 0.1f, 0.85f));
        debug.Rect.Anchor(UiRect.Bottom, new Vector2(900, 64), new Vector2(0, 36));
        var d = debug.SceneObject;
        var red = new Color(0.95f, 0.85f, 0.85f);
        screen.buttonAdvanceDay = Place(Ui.Button(d, "AdvanceDay", "+1 day", null, red, Ink, 22), -330, 0, 200, 48);
        screen.buttonAdvanceHour = Place(Ui.Button(d, "AdvanceHour", "+1 hour", null, red, Ink, 22), -110, 0, 200, 48);
        screen.buttonReset = Place(Ui.Button(d, "Reset", "Reset", null, red, Ink, 22), 110, 0, 200, 48);
        screen.buttonReloadScene = Place(Ui.Button(d, "Reload", "Reload scene", null, red, Ink, 22), 330, 0, 200, 48);
        screen.panelDebug = d;

        runtime.Add(root);
        return root;
    }

    /// <summary>A day cell: a rounded card with the day on top, the prize's picture and its amount.</summary>
    static SceneObject CellTemplate()
    {
        var cell = new SceneObject("DayCell");
        var back = cell.AddComponent<Image>();
        back.CornerRadius = 14f;
        back.Color = CellColor;
        var ui = new DailyRewardUI { showRewardName = true, colorClaim = Claimed, imageRewardBackground = back };
        cell.AddComponent(ui);
        ui.textDay = Ui.Label(cell, "Day", "", 24, Ink);
        ui.textDay.Bold = true;
        ui.textDay.Rect.Anchor(UiRect.Top, new Vector2(180, 34), new Vector2(0, -8));
        // The picture is drawn untinted; its colour doubles as the unclaimed background of the cell.
        ui.imageReward = Ui.Image(cell, "Picture", CellColor);
        ui.imageReward.PreserveAspect = true;
        ui.imageReward.Rect.Center(new Vector2(72, 72), new Vector2(0, 4));
        ui.textReward = Ui.Label(cell, "Reward", "", 20, Ink);
        ui.textReward.Rect.Anchor(UiRect.Bottom, new Vector2(180, 30), new Vector2(0, 10));
        return cell;
    }

    /// <summary>The prize's picture: a disc in its colour with a darker ring.</summary>
    static Texture2D Icon(Color color, string unit)
    {
        const int size = 64;
        var t = new Texture2D(size, size, new Color32(0, 0, 0, 0)) { Name = unit + " icon" };
        var ring = new Color(color.R * 0.6f, color.G * 0.6f, color.B * 0.6f, 1f);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float dx = x - size / 2f + 0.5f, dy = y - size / 2f + 0.5f, r = MathF.Sqrt(dx * dx + dy * dy);
                if (r <= 30f) t.SetPixel(x, y, r > 25f ? ring : color);
                else if (r <= 31f) t.SetPixel(x, y, ring.WithAlpha(31f - r));
            }
        return t;
    }

    static T Place<T>(T widget, float x, float y, float width, float height) where T : Widget
    {
        widget.Rect.AnchoredPosition = new Vector2(x, y);
        widget.Rect.SizeDelta = new Vector2(width, height);
        return widget;
    }
}
