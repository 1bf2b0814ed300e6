using Pinvale.Engine;

namespace Pinvale.Game.Tests.Menu;

/// <summary>
/// The real game headless, opened on the menu scene (or the start-up scene) with a fresh process's statics and an
/// in-memory store that a test may fill first. Frames are the fixed 1/60 s of a headless run.
/// </summary>
public sealed class MenuFixture
{
    public const float Frame = 1f / 60f;

    public Runtime Rt { get; } = new();
    public ScriptedInputSource Input { get; } = new();

    public MenuFixture(Action<PreferenceStore>? prefs = null)
    {
        MatchStatics.Reset();
        GameRandom.Seed(7);
        Rt.Log.EchoToConsole = false;
        Rt.Input.Source = Input;
        Rt.App.ReachabilityProbe = () => NetworkReachability.ReachableViaLocalAreaNetwork;
        Rt.App.UrlOpener = url => { Opened.Add(url); return true; };
        prefs?.Invoke(Rt.Prefs);
        GameSetup.Register(Rt);
    }

    /// <summary>Addresses handed to the system's browser.</summary>
    public List<string> Opened { get; } = new();

    /// <summary>
    /// Loads the menu and runs its first frame (its start-up). The daily-rewards screen that opens over a fresh
    /// menu (it holds the keyboard) is closed again, as the player would, unless <paramref name="keepDailyRewards"/>.
    /// </summary>
    public MenuFixture OpenMenu(bool keepDailyRewards = false)
    {
        Rt.Scenes.LoadNow(SceneNames.Menu);
        Rt.Frame(Frame);
        if (!keepDailyRewards && DailyRewards.In(Rt)?.GetComponent<DailyRewardsInterface>() is { } calendar) calendar.canvas.SetActive(false);
        return this;
    }

    public MenuScript Menu => Rt.FindComponent<MenuScript>() ?? throw new InvalidOperationException("No menu in the scene.");

    public PreferenceStore Prefs => Rt.Prefs;

    public string Scene => Rt.Scenes.ActiveScene;

    public IEnumerable<string> Errors => Rt.Log.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Text);

    public void Run(float seconds) => Rt.Run(seconds, Frame);

    public bool RunUntil(Func<bool> condition, float timeout) => Rt.RunUntil(condition, timeout, Frame);

    /// <summary>The names of the menu's panels (by field name) that are shown now.</summary>
    public string[] ShownPanels()
    {
        var m = Menu;
        (string, SceneObject)[] panels =
        [
            (nameof(m.first_pnael), m.first_pnael), (nameof(m.MainMenuPanel), m.MainMenuPanel),
            (nameof(m.ballSelectionPanel), m.ballSelectionPanel), (nameof(m.levelSelectPanel), m.levelSelectPanel),
            (nameof(m.OneVsOnePanel), m.OneVsOnePanel), (nameof(m.shopUIPanel), m.shopUIPanel),
            (nameof(m.loadingPanel), m.loadingPanel), (nameof(m.nointernetpanel), m.nointernetpanel),
            (nameof(m.ballsPrice), m.ballsPrice), ("ball display", m.MainCamera.Transform.GetChild(0).SceneObject),
        ];
        return panels.Where(p => p.Item2.ActiveSelf).Select(p => p.Item1).ToArray();
    }
}
