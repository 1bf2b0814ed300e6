using Pinvale.Engine;

namespace Pinvale.Game;

/// <summary>
/// One lane's view of the shared match state: its counters and flags in <see cref="GlobalGameHandler"/> and
/// <see cref="pincount"/>, and its objects on the controller. The main lane uses the plain fields, the second
/// lane their OneVsOne/OvO copies, so the scoring rules are written once and read the same for both lanes.
/// </summary>
internal sealed class ScoringLane
{
    public static readonly ScoringLane Main = new()
    {
        IsSecond = false,
        Timings = new LaneTimings { AfterSecondBallSweep = 1.5f, EmptyDeckPause = 0f, NoStrikeHandoverPause = 1f, LateStrikePause = 0f },
        SweepsEmptyDeck = true,
        ShowsTutorialHints = true,
        HandsOnAtGameEnd = false,
        LiftsReleaseCameraForBigBall = false,
    };

    public static readonly ScoringLane Second = new()
    {
        IsSecond = true,
        Timings = new LaneTimings { AfterSecondBallSweep = 2f, EmptyDeckPause = 2f, NoStrikeHandoverPause = 0f, LateStrikePause = 1f },
        SweepsEmptyDeck = false,
        ShowsTutorialHints = false,
        // The second lane's last frame hands the turn to the main lane, which then plays its own last frame.
        HandsOnAtGameEnd = true,
        LiftsReleaseCameraForBigBall = true,
    };

    ScoringLane() { }

    /// <summary>The lane now in play.</summary>
    public static ScoringLane InPlay => GlobalGameHandler.OneVsOne ? Second : Main;

    public required bool IsSecond { get; init; }

    // ---- how the lane's sequences differ ----------------------------------------------------------

    /// <summary>The waits of this lane's delivery end where the two lanes differ.</summary>
    public required LaneTimings Timings { get; init; }

    /// <summary>A frame's second ball runs the sweep steps (bar flag, counter off, full pause) even on an empty deck.</summary>
    public required bool SweepsEmptyDeck { get; init; }

    /// <summary>The ball-ready step shows the tutorial's swipe hint while the tutorial is open.</summary>
    public required bool ShowsTutorialHints { get; init; }

    /// <summary>After its last frame the lane re-racks and places the next ball (the other lane's) itself.</summary>
    public required bool HandsOnAtGameEnd { get; init; }

    /// <summary>At the release, the follow camera rises with the big-ball power-up.</summary>
    public required bool LiftsReleaseCameraForBigBall { get; init; }

    // ---- global state -----------------------------------------------------------------------------

    public ref int BallFrames => ref IsSecond ? ref GlobalGameHandler.BallFramesOneVsOne : ref GlobalGameHandler.BallFrames;
    public ref int ChancePerFrame => ref IsSecond ? ref GlobalGameHandler.ChancePerFrameOneVsOne : ref GlobalGameHandler.ChancePerFrame;
    public ref int Score => ref IsSecond ? ref GlobalGameHandler.pcountOneVsOne : ref GlobalGameHandler.pcount;
    public ref bool Spike => ref IsSecond ? ref GlobalGameHandler.spikeOneVsOne : ref GlobalGameHandler.spike;
    public ref bool LastSpike => ref IsSecond ? ref GlobalGameHandler.isLastSpikeOvO : ref GlobalGameHandler.isLastSpike;
    public ref bool Slash => ref IsSecond ? ref GlobalGameHandler.slashOvO : ref GlobalGameHandler.slash;
    public ref int Chance1 => ref IsSecond ? ref GlobalGameHandler.chance1OvO : ref GlobalGameHandler.chance1;
    public ref int Chance2 => ref IsSecond ? ref GlobalGameHandler.chance2OvO : ref GlobalGameHandler.chance2;
    public ref bool Gutter => ref IsSecond ? ref GlobalGameHandler.isgutterOneVsOne : ref GlobalGameHandler.isgutter;
    public ref bool FrameUpdateInstantly => ref IsSecond ? ref GlobalGameHandler.isFrameUpDateInstentlyOvO : ref GlobalGameHandler.isFrameUpDateInstently;
    public ref bool PinPick => ref IsSecond ? ref GlobalGameHandler.ispinOneVsOne : ref GlobalGameHandler.ispin;

    // ---- pin counter ------------------------------------------------------------------------------

    public ref int Pins => ref IsSecond ? ref pincount.aOneVsOne : ref pincount.a;
    public ref int FrameTotal => ref IsSecond ? ref pincount.totalOneVsOne : ref pincount.total;
    public ref int FirstBallPoints => ref IsSecond ? ref pincount.chanc1_totalOneVsOne : ref pincount.chanc1_total;
    public ref int LaterBallPoints => ref IsSecond ? ref pincount.chance2_totaOneVsOne : ref pincount.chance2_tota;
    public ref int DeliveryBall => ref IsSecond ? ref pincount.deliveryBallOneVsOne : ref pincount.deliveryBall;

    // ---- controller objects -----------------------------------------------------------------------

    public SceneObject PinCounter(GamePlayeController c) => IsSecond ? c.pincounterOnevsOn : c.pincounter;
    public SceneObject PinClean(GamePlayeController c) => IsSecond ? c.pinCleanOnevsOn : c.pinClean;
    public SceneObject FollowCam(GamePlayeController c) => IsSecond ? c.cam1OneVsOne : c.Cam1;
    public SceneObject PinCam(GamePlayeController c) => IsSecond ? c.cam2OneVsOne : c.Cam2;
    public SceneObject IntroCam(GamePlayeController c) => IsSecond ? c.AnimCamOneVsOne : c.AnimCam;
    /// <summary>Where the follow camera goes when the ball is released.</summary>
    public SceneObject ReleaseCamMarker(GamePlayeController c) => IsSecond ? c.Cam1OneVsOneStartPos2 : c.cam1startpos2;
    public Label RunningScoreLabel(GamePlayeController c) => IsSecond ? c.PinCountTextOneVsOne : c.PinCountText;
    public Image FillBar(GamePlayeController c) => IsSecond ? c.fillScoreImageOnevsOn : c.fillScoreImage;
    public Label[] Totals(GamePlayeController c) => IsSecond ? c.p_totalOnevsOn : c.p_total;

    /// <summary>The ball cells of frame <paramref name="frame"/> (0 to 3).</summary>
    public Label[] Row(GamePlayeController c, int frame) => (frame, IsSecond) switch
    {
        (0, false) => c.p_text1,
        (1, false) => c.p_text2,
        (2, false) => c.p_text3,
        (3, false) => c.p_text4,
        (0, true) => c.p_text1OnevsOn,
        (1, true) => c.p_text2OnevsOn,
        (2, true) => c.p_text3OnevsOn,
        (3, true) => c.p_text4OnevsOn,
        _ => throw new ArgumentOutOfRangeException(nameof(frame), frame, "A game has frames 0 to 3."),
    };

    public SmoothFollow? Follow(GamePlayeController c) => FollowCam(c).GetComponent<SmoothFollow>();

    // ---- step groups of the delivery end ----------------------------------------------------------

    /// <summary>Moves the lane to its next frame; in the last frame nothing changes, so its later balls score in that frame.</summary>
    public void FrameAdvance()
    {
        if (BallFrames == 3) return;
        BallFrames++;
        ChancePerFrame = 0;
        if (GlobalGameHandler.isOvO) GlobalGameHandler.OneVsOne = !IsSecond;
        FrameTotal = 0;
    }

    /// <summary>Closes the lane's last frame (the frame count passes 3).</summary>
    public void EndGameCounters()
    {
        BallFrames++;
        ChancePerFrame = 0;
        if (GlobalGameHandler.isOvO) GlobalGameHandler.OneVsOne = !IsSecond;
        FrameTotal = 0;
    }

    /// <summary>Shows the sweep bar and starts its sweep.</summary>
    public void Sweep(GamePlayeController c)
    {
        var bar = PinClean(c);
        bar.SetActive(true);
        SetClean(c, true);
    }

    public void SetClean(GamePlayeController c, bool value) => PinClean(c).GetComponent<Animator>()?.SetBool("isclean", value);
}
