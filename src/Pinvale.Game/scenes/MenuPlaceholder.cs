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
        var cam = runtime.CreateObject("Main Camera");
        cam.Tag = "MainCamera";
        var camera = cam.AddComponent<Camera>();
        camera.ClearFlags = CameraClear.SolidColor;
        camera.BackgroundColor = new Color(0.08f, 0.10f, 0.18f, 1f);

        var canvasObject = runtime.CreateObject("Canvas");
        canvasObject.AddComponent<Canvas>();
        var menu = canvasObject.AddComponent<MenuPlaceholderScreen>();

        var panel = Ui.Panel(canvasObject, "Panel", new Vector2(0, 0), new Vector2(560, 600), new Color(0.13f, 0.16f, 0.27f, 0.95f));
        Ui.Text(panel, "Title", "PINVALE", new Vector2(0, 230), new Vector2(520, 90), 64, bold: true);
        menu.coinsLabel = Ui.Text(panel, "Coins", "", new Vector2(0, 160), new Vector2(520, 40), 26);

        var minus = Ui.MakeButton(panel, "LevelDown", "<", new Vector2(-170, 90), new Vector2(70, 60));
        menu.levelLabel = Ui.Text(panel, "Level", "", new Vector2(0, 90), new Vector2(240, 60), 32, bold: true);
        var plus = Ui.MakeButton(panel, "LevelUp", ">", new Vector2(170, 90), new Vector2(70, 60));
        var play = Ui.MakeButton(panel, "PlayLevel", "Play level", new Vector2(0, 0), new Vector2(380, 70));
        var two = Ui.MakeButton(panel, "TwoPlayers", "Two players", new Vector2(0, -90), new Vector2(380, 70));
        var hundred = Ui.MakeButton(panel, "HundredPins", "Hundred pins", new Vector2(0, -180), new Vector2(380, 70));

        minus.AddListener(() => menu.ChangeLevel(-1));
        plus.AddListener(() => menu.ChangeLevel(+1));
        play.AddListener(menu.PlayLevel);
        two.AddListener(menu.PlayTwoPlayers);
        hundred.AddListener(menu.PlayHundredPins);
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
