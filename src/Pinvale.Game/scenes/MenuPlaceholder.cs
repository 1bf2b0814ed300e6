using System.Numerics;
using Pinvale.Engine;

namespace Pinvale.Game;

/// <summary>
/// A plain "menu" scene that stands in until the real menu exists: a title, the coin balance, a level picker
/// and three buttons that start a level match, a two-player match or the hundred-pins stage by writing the
/// mode into <see cref="GlobalGameHandler"/> and loading "Scene_1".
/// </summary>
public static class MenuPlaceholder
{
    public static void Build(Runtime runtime)
    {
        AddCamera(runtime, new Color(0.08f, 0.10f, 0.18f));

        var canvas = Ui.Canvas("Canvas");
        runtime.Add(canvas.SceneObject);
        var menu = canvas.SceneObject.AddComponent<MenuPlaceholderScreen>();

        var panel = Ui.Image(canvas.SceneObject, "Panel", new Color(0.13f, 0.16f, 0.27f, 0.95f));
        panel.CornerRadius = 18f;
        Place(panel, 0, 0, 560, 600);
        var root = panel.SceneObject;
        var orange = new Color(0.95f, 0.55f, 0.15f);

        Place(Ui.Label(root, "Title", "PINVALE", 64), 0, 230, 520, 90).Bold = true;
        menu.coinsLabel = Place(Ui.Label(root, "Coins", "", 26), 0, 160, 520, 40);
        Place(Ui.Button(root, "LevelDown", "<", () => menu.ChangeLevel(-1), orange), -170, 90, 70, 60);
        menu.levelLabel = Place(Ui.Label(root, "Level", "", 32), 0, 90, 240, 60);
        menu.levelLabel.Bold = true;
        Place(Ui.Button(root, "LevelUp", ">", () => menu.ChangeLevel(+1), orange), 170, 90, 70, 60);
        Place(Ui.Button(root, "PlayLevel", "Play level", menu.PlayLevel, orange, fontSize: 30), 0, 0, 380, 70);
        Place(Ui.Button(root, "TwoPlayers", "Two players", menu.PlayTwoPlayers, orange, fontSize: 30), 0, -90, 380, 70);
        Place(Ui.Button(root, "HundredPins", "Hundred pins", menu.PlayHundredPins, orange, fontSize: 30), 0, -180, 380, 70);
    }

    internal static void AddCamera(Runtime runtime, Color background)
    {
        var cam = runtime.CreateObject("Main Camera");
        cam.Tag = Camera.MainCameraTag;
        var camera = cam.AddComponent<Camera>();
        camera.ClearFlags = CameraClear.SolidColor;
        camera.BackgroundColor = background;
    }

    /// <summary>Centres a widget on its parent at an offset, in reference pixels.</summary>
    internal static T Place<T>(T widget, float x, float y, float width, float height) where T : Widget
    {
        widget.Rect.AnchoredPosition = new Vector2(x, y);
        widget.Rect.SizeDelta = new Vector2(width, height);
        return widget;
    }
}

/// <summary>The placeholder menu's behaviour: the menu's start-up resets and the three launches.</summary>
public sealed class MenuPlaceholderScreen : Behaviour
{
    /// <summary>How many level layouts the level picker offers.</summary>
    public const int LevelCount = 50;

    public Label? levelLabel, coinsLabel;

    /// <summary>The level shown in the picker, zero-based.</summary>
    public int selectedLevel;

    protected override void OnCreate()
    {
        // What any menu start-up does: no mode is carried over from the match that was left.
        Time.Scale = 1f;
        GlobalGameHandler.hundradPins = false;
        GlobalGameHandler.OneVsOne = false;
        GlobalGameHandler.isOvO = false;
        GlobalGameHandler.issound = true;
        GlobalGameHandler.selectedballs = 0;
        var prefs = Engine.Prefs;
        GlobalGameHandler.NoGutter = prefs.GetInt(SavedKeys.NoGutter);
        GlobalGameHandler.ballsize_Double = prefs.GetInt(SavedKeys.BallSizeUp);
        GlobalGameHandler.two_pins = prefs.GetInt(SavedKeys.TwoPins);
        GlobalGameHandler.Ghoost_Ball = prefs.GetInt(SavedKeys.GhostBall);
        GlobalGameHandler.two_balls = prefs.GetInt(SavedKeys.TwoBalls);
        GlobalGameHandler.coins = prefs.GetInt(SavedKeys.Coins);
        prefs.SetInt(SavedKeys.BallSelected(0), 1);

        // After the next-level button the picker shows the level that just opened.
        int open = Math.Clamp(prefs.GetInt(SavedKeys.Levels), 0, LevelCount - 1);
        selectedLevel = GlobalGameHandler.nextlevel ? Math.Min(GlobalGameHandler.Level_number + 1, open) : Math.Min(GlobalGameHandler.Level_number, open);
        selectedLevel = Math.Clamp(selectedLevel, 0, LevelCount - 1);
        Refresh();
    }

    /// <summary>Moves the picker by one level, within the levels opened so far.</summary>
    public void ChangeLevel(int by)
    {
        int open = Math.Clamp(Engine.Prefs.GetInt(SavedKeys.Levels), 0, LevelCount - 1);
        selectedLevel = Math.Clamp(selectedLevel + by, 0, open);
        Refresh();
    }

    void Refresh()
    {
        if (levelLabel != null) levelLabel.Text = "Level " + (selectedLevel + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (coinsLabel != null) coinsLabel.Text = "Coins " + GlobalGameHandler.coins.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    public void PlayLevel()
    {
        GlobalGameHandler.Level_number = selectedLevel;
        Engine.Scenes.Load(SceneNames.Gameplay);
    }

    public void PlayTwoPlayers()
    {
        GlobalGameHandler.isOvO = true;
        GlobalGameHandler.OneVsOne = true;
        Engine.Scenes.Load(SceneNames.Gameplay);
    }

    public void PlayHundredPins()
    {
        GlobalGameHandler.hundradPins = true;
        Engine.Scenes.Load(SceneNames.Gameplay);
    }
}
