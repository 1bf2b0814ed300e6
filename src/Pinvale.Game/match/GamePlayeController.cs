using Pinvale.Engine;

namespace Pinvale.Game;

/// <summary>
/// The controller of the gameplay scene, on the object tagged "GamePlayController". It holds the scene's
/// references (wired by the scene builder), sets the match up from <see cref="GlobalGameHandler"/> when the
/// scene starts, watches every frame for the end of the match, and offers the operations that the scoring
/// pipeline, the buttons and the ball behaviours call. The file is split by concern:
/// set-up (here), stage end and navigation, power-ups, and turns with the score-board panels.
/// </summary>
public sealed partial class GamePlayeController : Behaviour
{
    /// <summary>The tag of the controller's object; every gameplay behaviour finds the controller by it.</summary>
    public const string ControllerTag = "GamePlayController";

    // Scene references: the scene builder wires every one; a missing one is a configuration error.

    // ---- venue and cameras ----
    public SceneObject[] Envlevels = [];
    public SceneObject Cam1 = null!, cam1OneVsOne = null!;
    public SceneObject Cam2 = null!, cam2OneVsOne = null!;
    public SceneObject Cam1StartPos = null!, Cam1OneVsOneStartPos = null!;
    public SceneObject cam1startpos2 = null!, Cam1OneVsOneStartPos2 = null!;
    public SceneObject AnimCam = null!, AnimCamOneVsOne = null!;
    public SceneObject[] cameras = [];
    /// <summary>Follow camera of the hundred-pins mode (carries <see cref="SmoothFollow"/>).</summary>
    public SceneObject camera = null!;
    public SceneObject hundrdcam2 = null!;
    public SceneObject[] club = [];
    public SceneObject enviremnet = null!;
    public SceneObject[] character = [];
    public SceneObject OnevsOne = null!;
    public SceneObject Gutter1 = null!, Line1 = null!, Gutter2 = null!, Line2 = null!;
    public SceneObject MirrorReflect1 = null!, MirrorReflect2 = null!;

    // ---- pins, balls, lane volumes ----
    public SceneObject[] pinStartPos = [];
    public SceneObject[] pinStartPosOnevsOn0 = [];
    public SceneObject pin = null!, pinOnevsOn = null!;
    public SceneObject ball = null!, ballOnevsOn = null!;
    public SceneObject pincounter = null!, pincounterOnevsOn = null!;
    public Material[] balmaterial = [];
    public Transform ballspawn = null!;
    public Transform ballspawnOnevsOn = null!;
    public SceneObject pinClean = null!, pinCleanOnevsOn = null!;
    public SceneObject HundrdPinBall = null!, HundrdPinBallPos = null!;
    public SceneObject HundradPin = null!;
    public SceneObject[] hundradPinsPos = [];
    public SceneObject ball_for_two_Balls = null!;
    /// <summary>The gutter blockers of the no-gutter power-up.</summary>
    public SceneObject NoGutter = null!;
    public SceneObject BallPs = null!;
    public SceneObject[] Levels = [];
    public SceneObject[] LevelsRearanePos = [];

    // ---- panels ----
    public SceneObject StageClearPanel = null!, StagePausePanel = null!, levelfailPanel = null!, RateUspanel = null!;
    public SceneObject LoadingScreen = null!;
    public SceneObject otherPanels = null!;
    public SceneObject pause = null!, statsOpen = null!;
    public SceneObject statsPanel = null!;
    public bool isstats;
    public SceneObject[] Stars = [];
    public SceneObject PlayerNameShow = null!;
    public SceneObject swipeAnim = null!, tiltAnim = null!;
    public SceneObject player1PAnel = null!, player2PAnel = null!, scoreboardDrop = null!, scoreboardup = null!, scoreboardPanel = null!;
    public Button player1buton = null!, player2buton = null!;

    // ---- labels, bars, buttons ----
    public Label PinCountText = null!, PinCountTextOneVsOne = null!;
    public Label totalscoreText = null!, totalonFAil = null!;
    public Label bestScore = null!;
    public Label[] p_text1 = [], p_text2 = [], p_text3 = [], p_text4 = [], p_total = [];
    public Label[] p_text1OnevsOn = [], p_text2OnevsOn = [], p_text3OnevsOn = [], p_text4OnevsOn = [], p_totalOnevsOn = [];
    public Image fillScoreImage = null!, fillScoreImageOnevsOn = null!;
    public Label Player1txt = null!, Player2txt = null!;
    public Label hundradPindText = null!;
    public Label playerwintext = null!;
    public Label RewardedText = null!;
    public Button NOGutter = null!, BalSizeUp = null!, twoPins = null!, ghoost_Ball = null!, twoBalls = null!;

    // ---- sounds ----
    public AudioSource pindrop = null!, startsound = null!, stageClearsound = null!;

    // ---- values ----
    /// <summary>The saved best score as read at match start.</summary>
    public int best;
    /// <summary>The last coin amount credited by the stage end.</summary>
    public int reward;
    /// <summary>The bigger-ball power-up was used on the current ball.</summary>
    public bool ballSizeUP;

    /// <summary>The controller of the running gameplay scene, or null outside it.</summary>
    public static GamePlayeController? InScene(Runtime runtime) =>
        runtime.FindWithTag(ControllerTag)?.GetComponent<GamePlayeController>();

    // ---- creation -------------------------------------------------------------------------------

    protected override void OnCreate()
    {
        Time.Scale = 1f;
        GlobalGameHandler.Animcam2 = true;
        ApplyBallMaterial();
        Hide(OnevsOne);
        ballspawn = Find("Ball SpawnPoint")?.Transform ?? ballspawn;
        pinClean = Find("pin clean") ?? pinClean;
        Hide(PlayerNameShow);
        // A two-player match right after another must not inherit its final-frame flags.
        GlobalGameHandler.isFrameUpDateInstently = false;
        GlobalGameHandler.isFrameUpDateInstentlyOvO = false;
        ballReset();
        // The hints teach the throw: a two-player match has none, the hundred-pins stage shows them like a level.
        if (GlobalGameHandler.isOvO) Hide(tiltAnim.Parent);
        if (Engine.Prefs.GetInt(SavedKeys.Tutorial) > 0)
        {
            Hide(tiltAnim);
            Hide(swipeAnim);
        }
    }

    void ApplyBallMaterial()
    {
        var renderer = ball.GetComponent<MeshRenderer>();
        if (renderer is null) return;
        int i = GlobalGameHandler.ball_number;
        if (i >= 0 && i < balmaterial.Length) renderer.Material = balmaterial[i];
        else Log.Error($"Ball number {i} has no material (there are {balmaterial.Length}); the ball keeps its own.");
    }

    // ---- first frame ----------------------------------------------------------------------------

    protected override void OnFirstFrame()
    {
        bool twoPlayers = GlobalGameHandler.isOvO;
        bool hundred = GlobalGameHandler.hundradPins;

        Show(enviremnet);
        foreach (var l in Levels) Hide(l);
        foreach (var e in Envlevels) Show(e);
        foreach (var c in club) Hide(c);
        int variant = twoPlayers ? 0 : hundred ? 1 : GameRandom.Range(0, 2);
        if (variant < club.Length) Show(club[variant]);

        if (!GlobalGameHandler.OneVsOne && !hundred)
        {
            Hide(player1buton.SceneObject);
            Hide(player2buton.SceneObject);
        }

        GlobalGameHandler.issmily = false;
        Hide(camera);
        Hide(hundrdcam2);
        if (hundred)
        {
            foreach (var c in cameras) Hide(c);
            Show(camera);
        }

        GlobalGameHandler.isrewardMenu = true;

        Show(pause);
        Show(statsOpen);
        Hide(hundradPindText.SceneObject);
        fillScoreImage.FillAmount = 0f;
        fillScoreImageOnevsOn.FillAmount = 0f;

        if (!twoPlayers)
        {
            int level = GlobalGameHandler.Level_number;
            if (level >= 0 && level < Levels.Length) Show(Levels[level]);
            else Log.Error($"Level number {level} has no layout (there are {Levels.Length}); the lane stays clear.");
        }

        Hide(RateUspanel);
        Hide(StagePausePanel);
        Hide(StageClearPanel);
        GlobalGameHandler.stageClear = false;

        SetText(PinCountText, "0");
        SetText(PinCountTextOneVsOne, "0");

        Hide(Cam1);
        pincount.total = 0;
        pincount.totalOneVsOne = 0;
        Hide(Cam2);
        Hide(levelfailPanel);
        Hide(cam1OneVsOne);
        Hide(cam2OneVsOne);

        GlobalGameHandler.spikeOneVsOne = false;
        GlobalGameHandler.ispin = false;
        GlobalGameHandler.spike = false;
        GlobalGameHandler.isLastSpike = false;
        GlobalGameHandler.BallFrames = 0;
        GlobalGameHandler.ChancePerFrame = 0;
        GlobalGameHandler.pcount = 0;
        GlobalGameHandler.pcountOneVsOne = 0;
        GlobalGameHandler.BallFramesOneVsOne = 0;
        GlobalGameHandler.ChancePerFrameOneVsOne = 0;

        Hide(scoreboardup);
        GlobalGameHandler.h_Pins = 0;
        Hide(playerwintext.SceneObject.Parent);

        GlobalGameHandler.nextlevel = false;
        GlobalGameHandler.slash = false;
        GlobalGameHandler.chance1 = 0;
        GlobalGameHandler.chance2 = 0;
        GlobalGameHandler.chance1OvO = 0;
        GlobalGameHandler.chance2OvO = 0;
        GlobalGameHandler.isLastSpikeOvO = false;
        GlobalGameHandler.slashOvO = false;

        var prefs = Engine.Prefs;
        PowerUpStocks.Load(prefs);
        GlobalGameHandler.spike_leaderB = 0;
        GlobalGameHandler.slesh_leaderB = 0;

        ResetPins();
        textShowCor();

        bool secondLane = GlobalGameHandler.OneVsOne;
        if (secondLane) Show(OnevsOne);
        SetAnimatorEnabled(Gutter2, secondLane);
        SetAnimatorEnabled(Line2, secondLane);
        SetAnimatorEnabled(Gutter1, !secondLane);
        SetAnimatorEnabled(Line1, !secondLane);
        SetReflectionEnabled(MirrorReflect2, secondLane);

        GetPlayername();
        ScoreBoardShow();

        best = prefs.GetInt(SavedKeys.BestScore);
        SetText(bestScore, Decimal(best));

        OnAudioBtnClickl();
    }

    // ---- every frame ----------------------------------------------------------------------------

    protected override void OnFrame()
    {
        // Only the main lane's count is watched: in a two-player match the second lane has finished first.
        if (GlobalGameHandler.BallFrames > 3)
        {
            GlobalGameHandler.stageClear = true;
            stageClear();
            GlobalGameHandler.BallFrames = 0;
        }
        if (Time.TargetFrameRate < 60) Time.TargetFrameRate = 60;
        if (Engine.Input.GetKeyDown(Key.Escape) && !Engine.Events.KeysTaken) TogglePause();
    }

    // ---- pins and layouts -----------------------------------------------------------------------

    /// <summary>Places a fresh rack: ten pins on the lane in play, or the hundred pins of the bonus stage.</summary>
    public void ResetPins()
    {
        bool hundred = GlobalGameHandler.hundradPins;
        for (int i = 0; i < 10; i++)
        {
            if (GlobalGameHandler.OneVsOne) CloneAt(pinOnevsOn, pinStartPosOnevsOn0, i);
            else if (!hundred) CloneAt(pin, pinStartPos, i);
        }
        if (hundred)
            for (int i = 0; i < 100; i++) CloneAt(HundradPin, hundradPinsPos, i);
    }

    void CloneAt(SceneObject? template, SceneObject[] markers, int i)
    {
        if (template is null || i >= markers.Length) return;
        var m = markers[i].Transform;
        Clone(template, m.Position, m.Rotation);
    }

    /// <summary>Moves the current level's layout to one of its five places (drawn uniformly; the same place may repeat).</summary>
    public void levlsReArrange()
    {
        int level = GlobalGameHandler.Level_number;
        if (level < 0 || level >= Levels.Length || LevelsRearanePos.Length == 0) return;
        int r = GameRandom.Range(0, Math.Min(5, LevelsRearanePos.Length) - 1);
        Levels[level].Transform.Position = LevelsRearanePos[r].Transform.Position;
    }

    // ---- turn announcement ----------------------------------------------------------------------

    /// <summary>Starts the turn announcement: in a two-player match, one second later the banner names the lane about to throw, for one second.</summary>
    public void textShowCor()
    {
        if (!GlobalGameHandler.isOvO) return;
        StartSequence(TurnAnnouncement());
    }

    System.Collections.IEnumerator TurnAnnouncement()
    {
        yield return Wait.Seconds(1f);
        var prefs = Engine.Prefs;
        string name = GlobalGameHandler.OneVsOne
            ? OrDefault(prefs.GetString(SavedKeys.Player1), SavedKeys.DefaultPlayer1)
            : OrDefault(prefs.GetString(SavedKeys.Player2), SavedKeys.DefaultPlayer2);
        Show(PlayerNameShow);
        if (PlayerNameShow.Transform.ChildCount > 0)
            SetText(PlayerNameShow.Transform.GetChild(0).SceneObject.GetComponent<Label>(), name);
        yield return Wait.Seconds(1f);
        Hide(PlayerNameShow);
    }

    // ---- audio ----------------------------------------------------------------------------------

    /// <summary>Applies <see cref="GlobalGameHandler.issound"/> to the listener volume.</summary>
    public void OnAudioBtnClickl() => Engine.Audio.ListenerVolume = GlobalGameHandler.issound ? 1f : 0f;

    // ---- small helpers --------------------------------------------------------------------------

    static void Show(SceneObject? o) => o?.SetActive(true);

    static void Hide(SceneObject? o) => o?.SetActive(false);

    static void SetText(Label? label, string text)
    {
        if (label != null) label.Text = text;
    }

    static string Decimal(int value) => value.ToString(System.Globalization.CultureInfo.InvariantCulture);

    static string OrDefault(string name, string fallback) => PlayerNames.Shown(name, fallback);

    static void SetAnimatorEnabled(SceneObject o, bool on)
    {
        var a = o.GetComponent<Animator>();
        if (a != null) a.Enabled = on;
    }

    // The mirror object carries the reflection behaviour and nothing else that behaves.
    static void SetReflectionEnabled(SceneObject? o, bool on)
    {
        if (o is null) return;
        foreach (var b in o.GetComponents<Behaviour>()) b.Enabled = on;
    }

    static void SetInteractable(Button b, bool on) => b.Interactable = on;
}
