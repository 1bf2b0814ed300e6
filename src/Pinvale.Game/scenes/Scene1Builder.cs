using System.Globalization;
using System.Numerics;
using Pinvale.Engine;
using static Pinvale.Game.Scenes.LaneMeasures;
using static Pinvale.Game.Scenes.SceneKit;

namespace Pinvale.Game.Scenes;

/// <summary>
/// Builds the gameplay scene "Scene_1": the hall with its three clubs, the main lane and the second lane, the
/// templates, cameras, level layouts, the overlay, and the controller with every reference wired. The scene is the
/// same for every mode; the controller's set-up shows and hides its parts from the global game state.
/// </summary>
public static class Scene1Builder
{
    public static void Build(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var p = new HallPalette();
        runtime.Physics.Gravity = new Vector3(0, -Gravity, 0);
        runtime.Physics.Substeps = GlobalGameHandler.hundradPins ? HundredPinsSubsteps : PhysicsSubsteps;
        runtime.Physics.SubstepsApart = PhysicsSubstepsApart;
        runtime.Physics.Threads = GlobalGameHandler.hundradPins ? HundredPinsThreads : 1;

        var venue = Node("Environment", null);
        var lanes = Node("Lanes", venue);
        var play = Node("Match", null);
        var main = LaneBuilder.Build("", MainLaneX, lanes, play, p);
        // The second lane's working parts live under one parent the controller shows only in two-player matches;
        // its boards and gutters stay part of the hall in every mode.
        var secondLane = Node("OnevsOne", play);
        var second = LaneBuilder.Build(" 2", SecondLaneX, lanes, secondLane, p);

        var pinMesh = Templates.PinMesh();
        var envLevels = Hall.BuildShell(venue, p, pinMesh);
        var clubs = Enumerable.Range(0, Hall.Clubs.Length).Select(i => Hall.BuildClub(i, venue)).ToArray();
        var characters = Hall.BuildCharacters(venue);

        var camerasRoot = Node("Cameras", null);
        var sparkle = Glow("Sparkle", Hex("#ffe066"));
        var mainCams = CameraRig.BuildLane("", MainLaneX, camerasRoot, sparkle);
        var secondCams = CameraRig.BuildLane(" 2", SecondLaneX, secondLane, sparkle);
        var (hundredFollow, hundredView) = CameraRig.BuildHundredPins(camerasRoot);

        var hundred = BuildHundredPins(play, p);
        var levelsRoot = Node("Levels", play);
        var places = LevelObjects.RearrangePlaces(levelsRoot);
        var levels = LevelObjects.Build(levelsRoot, p);

        var ballPs = BuildBallTrail(play);
        BuildAimGuide(play);
        var sounds = Node("Sounds", play);
        AudioSource Sound(string name, AudioClip clip, float volume)
        {
            var s = new AudioSource { Clip = clip, Volume = volume };
            Node(name, sounds).AddComponent(s);
            return s;
        }

        runtime.Add(venue);
        runtime.Add(play);
        runtime.Add(camerasRoot);

        var controllerObject = Node("GamePlayController", null, tag: GamePlayeController.ControllerTag);
        var c = new GamePlayeController();
        controllerObject.AddComponent(c);
        runtime.Add(controllerObject);
        var ui = Overlay.Build(runtime, c, StageCaption());
        // Across the main lane and its gutters: whatever line the first ball takes, it ends the tutorial.
        var tutorialEnd = VolumeBetween("Tutorial end", Node("Tutorial", null), new Vector3(MainLaneX - LaneBuilder.OuterHalf, SurfaceY - GutterDepth, TutorialEndZ),
            new Vector3(MainLaneX + LaneBuilder.OuterHalf, SurfaceY + 2f, TutorialEndZ + 0.6f));
        tutorialEnd.AddComponent<tutorialoff>();
        runtime.Add(tutorialEnd.Parent!);
        runtime.Add(Node("Intro camera switch", null)).AddComponent(new AnimCamon());
        runtime.Add(BuildShadows(main.X, second.X));
        runtime.Add(Node("Strike celebration", null)).AddComponent(new StrikeCelebration
        {
            burst = ClubEffects.StrikeBurst(),
            mainDeck = main.PinSpots[0].Transform,
            secondDeck = second.PinSpots[0].Transform,
        });

        // ---- the controller's references ----
        c.Envlevels = envLevels;
        c.enviremnet = venue;
        c.club = clubs;
        c.character = characters;
        c.OnevsOne = secondLane;

        c.Cam1 = mainCams.Follow; c.cam1OneVsOne = secondCams.Follow;
        c.Cam2 = mainCams.PinView; c.cam2OneVsOne = secondCams.PinView;
        c.Cam1StartPos = mainCams.FollowStart; c.Cam1OneVsOneStartPos = secondCams.FollowStart;
        c.cam1startpos2 = mainCams.FollowRelease; c.Cam1OneVsOneStartPos2 = secondCams.FollowRelease;
        c.AnimCam = mainCams.Intro; c.AnimCamOneVsOne = secondCams.Intro;
        c.camera = hundredFollow;
        c.hundrdcam2 = hundredView;
        c.cameras = new[] { mainCams.Follow, mainCams.PinView, mainCams.Intro, secondCams.Follow, secondCams.PinView, secondCams.Intro };

        c.Gutter1 = main.GutterLights; c.Line1 = main.LaneLights;
        c.Gutter2 = second.GutterLights; c.Line2 = second.LaneLights;
        c.MirrorReflect1 = main.Mirror; c.MirrorReflect2 = second.Mirror;

        c.pinStartPos = main.PinSpots;
        c.pinStartPosOnevsOn0 = second.PinSpots;
        c.pin = Templates.Pin("pin", p);
        c.pinOnevsOn = Templates.Pin("pinOnevsOn", p);
        c.HundradPin = Templates.Pin("HundradPin", p);
        c.hundradPinsPos = hundred.Spots;

        c.balmaterial = p.Balls;
        c.ball = Templates.LaneBall("ball", p.Balls[0], p, SceneSounds.Rolling);
        c.ballOnevsOn = Templates.LaneBall("ballOnevsOn", p.SecondLaneBall, p, SceneSounds.Rolling);
        c.HundrdPinBall = Templates.LaneBall("HundrdPinBall", p.HundredBall, p, SceneSounds.Rolling, hundredPins: true);
        c.HundrdPinBallPos = main.Spawn;
        c.ball_for_two_Balls = Templates.SecondBall(p);
        c.ballspawn = main.Spawn.Transform;
        c.ballspawnOnevsOn = second.Spawn.Transform;

        c.pincounter = main.PinCounter; c.pincounterOnevsOn = second.PinCounter;
        c.pinClean = main.SweepBar; c.pinCleanOnevsOn = second.SweepBar;
        c.NoGutter = main.GutterBlockers;
        c.Levels = levels;
        c.LevelsRearanePos = places;
        c.BallPs = ballPs;

        c.pindrop = Sound("Pin crash", SceneSounds.PinCrash, 0.9f);
        Sound("Pin knocks", SceneSounds.PinClack, 0.7f).SceneObject.AddComponent(new PinCrashLoudness { crash = c.pindrop, clack = SceneSounds.PinClack });
        var clicks = Sound("Button clicks", SceneSounds.Click, 0.8f).SceneObject;
        clicks.AddComponent(new ButtonClicks { click = SceneSounds.Click });
        ui.LevelFailPanel.AddComponent(new AudioSource { Clip = SceneSounds.Fail, Volume = 0.8f });
        ui.LevelFailPanel.AddComponent(new SoundWhenShown());
        c.startsound = Sound("Ready chime", SceneSounds.Ready, 0.6f);
        c.stageClearsound = Sound("Stage clear", SceneSounds.Fanfare, 0.8f);

        c.StageClearPanel = ui.StageClearPanel; c.StagePausePanel = ui.StagePausePanel;
        c.levelfailPanel = ui.LevelFailPanel; c.RateUspanel = ui.RateUsPanel;
        c.LoadingScreen = ui.LoadingScreen;
        c.otherPanels = ui.OtherPanels;
        c.pause = ui.Pause; c.statsOpen = ui.StatsOpen; c.statsPanel = ui.StatsPanel;
        c.Stars = ui.Stars;
        c.PlayerNameShow = ui.PlayerNameShow;
        c.swipeAnim = ui.SwipeHint; c.tiltAnim = ui.TiltHint;
        c.scoreboardPanel = ui.ScoreboardPanel; c.scoreboardDrop = ui.ScoreboardDrop; c.scoreboardup = ui.ScoreboardUp;
        c.player1PAnel = ui.Player1Panel; c.player2PAnel = ui.Player2Panel;
        c.player1buton = ui.Player1Tab; c.player2buton = ui.Player2Tab;
        c.Player1txt = ui.Player1Name; c.Player2txt = ui.Player2Name;
        c.PinCountText = ui.RunningScore; c.PinCountTextOneVsOne = ui.RunningScoreSecond;
        c.fillScoreImage = ui.Fill; c.fillScoreImageOnevsOn = ui.FillSecond;
        c.bestScore = ui.BestScore;
        c.totalscoreText = ui.TotalOnClear; c.totalonFAil = ui.TotalOnFail;
        c.RewardedText = ui.Reward;
        c.playerwintext = ui.WinnerLine;
        c.hundradPindText = ui.HundredPins;
        c.p_text1 = ui.Rows[0]; c.p_text2 = ui.Rows[1]; c.p_text3 = ui.Rows[2]; c.p_text4 = ui.Rows[3]; c.p_total = ui.Totals;
        c.p_text1OnevsOn = ui.RowsSecond[0]; c.p_text2OnevsOn = ui.RowsSecond[1]; c.p_text3OnevsOn = ui.RowsSecond[2];
        c.p_text4OnevsOn = ui.RowsSecond[3]; c.p_totalOnevsOn = ui.TotalsSecond;
        c.NOGutter = ui.NoGutter; c.BalSizeUp = ui.BigBall; c.twoPins = ui.TwoPins; c.twoBalls = ui.TwoBalls; c.ghoost_Ball = ui.Ghost;
    }

    static string StageCaption() =>
        GlobalGameHandler.isOvO ? "2 PLAYERS"
        : GlobalGameHandler.hundradPins ? "100 PINS"
        : "LEVEL " + (GlobalGameHandler.Level_number + 1).ToString(CultureInfo.InvariantCulture);

    /// <summary>The hundred pin markers on the main lane's deck, and the "speed" volume part-way down with its streaks.</summary>
    static (SceneObject[] Spots, SceneObject Speed) BuildHundredPins(SceneObject parent, HallPalette p)
    {
        var root = Node("Hundred pins", parent);
        var spots = HundredPinSpots(MainLaneX).Select((s, i) => Node($"Hundred pin spot {i + 1}", root, s)).ToArray();
        var speed = VolumeBetween("Speed zone", root, new Vector3(MainLaneX - LaneBuilder.HalfLane, SurfaceY, 150f), new Vector3(MainLaneX + LaneBuilder.HalfLane, SurfaceY + 2f, 151f), tag: "speed");
        // First child: the streaks that light up along the lane once the ball has passed.
        var streaks = Node("Speed streaks", speed, new Vector3(0, 0.02f - 1f, 14f));
        for (int i = 0; i < 9; i++)
        {
            var chevron = Node($"Chevron {i + 1}", streaks, new Vector3(0, 0, -12f + i * 3f));
            foreach (int side in new[] { -1, 1 })
                Draw(Node("Arm", chevron, new Vector3(side * 0.6f, 0, 0), new Vector3(0, side * -35f, 0)), Mesh.Box(new Vector3(1.4f, 0.01f, 0.18f)), p.Speed, shadows: false);
        }
        var run = new AnimationClip("Streak run");
        for (int i = 0; i < 9; i++)
            run.AddActive($"Chevron {i + 1}", (0f, false), (i * 0.08f, true), (0.7f + i * 0.08f, false), (1.4f, false));
        Looping(streaks, run);
        streaks.SetActive(false);
        return (spots, speed);
    }

    /// <summary>The soft shadows of the balls and pins on both lanes' boards, from the approach to the end of the deck.</summary>
    static SceneObject BuildShadows(params float[] laneXs)
    {
        var o = Node("Shadows", null);
        var shade = new Material("Shadow", ShaderKind.Transparent) { Color = Color.Black, MainTexture = Texture2D.SoftDot() };
        Draw(o, new Mesh("Blob shadows"), shade, shadows: false);
        o.AddComponent(new BlobShadows
        {
            surfaceY = SurfaceY,
            surfaces = laneXs.Select(x => new RectF(x - LaneBuilder.HalfLane, ApproachStartZ, LaneWidth, DeckEndZ - ApproachStartZ)).ToArray(),
        });
        return o;
    }

    /// <summary>The glow that trails the rolling ball (shown from the release to the pit).</summary>
    static SceneObject BuildBallTrail(SceneObject parent)
    {
        var trail = Node("BallPs", parent);
        trail.AddComponent(new FollowTarget { offset = Vector3.Zero });
        // See-through, so it reads as light on the boards rather than a disc lying on them.
        var glow = new Material("Trail", ShaderKind.Transparent) { Color = Hex("#ffc65c").WithAlpha(0.28f), Emission = Hex("#3a2608") };
        // A glow on the boards under the ball and a short tail of sparks behind it.
        var pool = Node("Glow", trail, new Vector3(0, -LaneMeasures.BallRadius + 0.02f, 0));
        pool.Transform.LocalScale = new Vector3(1f, 0.02f, 1.4f);
        Draw(pool, Mesh.Sphere(0.55f, 8, 16), glow, shadows: false);
        for (int i = 0; i < 4; i++)
            Draw(Node($"Spark {i + 1}", trail, new Vector3((i % 2 == 0 ? 0.25f : -0.25f), -LaneMeasures.BallRadius + 0.08f, -0.9f - i * 0.35f)), Mesh.Sphere(0.06f - i * 0.01f, 6, 8), glow, shadows: false);
        var flicker = new AnimationClip("Flicker");
        flicker.AddScale("", (0f, Vector3.One), (0.15f, new Vector3(1.1f, 0.9f, 1.2f)), (0.3f, Vector3.One));
        Looping(trail, flicker);
        trail.SetActive(false);
        return trail;
    }

    // A faint stripe, half a board wide, lit by itself like the foul line so every hall shows it, drawn just over
    // the boards of either lane from the ball waiting on it.
    static void BuildAimGuide(SceneObject play)
    {
        var guide = Node("Aim guide", play);
        Draw(guide, Mesh.Box(new Vector3(LaneWidth / 39f * 0.5f, 0.004f, 1f)), Glow("Aim guide", new Color(0.62f, 0.58f, 0.48f)), shadows: false).Enabled = false;
        guide.AddComponent(new AimGuide { EndZ = HeadPinZ, SurfaceY = SurfaceY + 0.006f });
    }
}
