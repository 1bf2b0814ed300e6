using Pinvale.Engine;

namespace Pinvale.Game;

/// <summary>
/// The global game state: one process-wide record that outlives every scene load and is never saved.
/// It carries the mode the menu chose, the frame and score counters of the match in play, and in-memory copies
/// of the power-up stock. Fields without a suffix belong to the main lane; the <c>OneVsOne</c>/<c>OvO</c> copies
/// to the second lane of a two-player match. Every field starts at false or 0.
/// The type is a behaviour only so a scene may carry it; an instance does nothing.
/// </summary>
public sealed class GlobalGameHandler : Behaviour
{
    // ---- mode and flow ----

    /// <summary>The current match is a two-player match.</summary>
    public static bool isOvO;
    /// <summary>The second lane is in play (its ball, pins, cameras and counters are used).</summary>
    public static bool OneVsOne;
    /// <summary>The current match is a hundred-pins match.</summary>
    public static bool hundradPins;
    /// <summary>Zero-based index of the level last chosen; never reset.</summary>
    public static int Level_number;
    /// <summary>The player pressed the next-level button at the end of a match.</summary>
    public static bool nextlevel;
    /// <summary>A match has been played since the start-up loading scene.</summary>
    public static bool isrewardMenu;
    /// <summary>Sound is on.</summary>
    public static bool issound;
    /// <summary>The next delivery camera sequence still plays the match's opening camera move.</summary>
    public static bool Animcam2;

    // ---- frames and score ----

    /// <summary>Completed frames of the main lane, 0 to 4; above 3 ends the match.</summary>
    public static int BallFrames;
    public static int BallFramesOneVsOne;
    /// <summary>Balls thrown so far in the lane's current frame (0 before the first ball, up to 3 in the last frame).</summary>
    public static int ChancePerFrame;
    public static int ChancePerFrameOneVsOne;
    /// <summary>The lane's running total score, bonuses included.</summary>
    public static int pcount;
    public static int pcountOneVsOne;
    /// <summary>Pins knocked down in a hundred-pins match.</summary>
    public static int h_Pins;
    /// <summary>The current frame's first ball was a strike.</summary>
    public static bool spike;
    public static bool spikeOneVsOne;
    /// <summary>A strike bonus from the previous frame is still to be added.</summary>
    public static bool isLastSpike;
    public static bool isLastSpikeOvO;
    /// <summary>A spare bonus from the previous frame is still to be added.</summary>
    public static bool slash;
    public static bool slashOvO;
    /// <summary>Pins of the first and second ball of the lane's current frame.</summary>
    public static int chance1;
    public static int chance2;
    public static int chance1OvO;
    public static int chance2OvO;
    /// <summary>The current ball has gone into the gutter.</summary>
    public static bool isgutter;
    public static bool isgutterOneVsOne;
    /// <summary>No standing pin is left on the deck.</summary>
    public static bool isemptyPins;
    /// <summary>The lane's final frame is complete: the next ball reset counts the frame instead of placing a ball.</summary>
    public static bool isFrameUpDateInstently;
    public static bool isFrameUpDateInstentlyOvO;
    /// <summary>The lane's pin-pick trigger may act on the next pin contact.</summary>
    public static bool ispin;
    public static bool ispinOneVsOne;
    /// <summary>The rolling ball may be steered by tilting.</summary>
    public static bool istilt;
    /// <summary>The thrown ball is rolling: its spin and its 15-second limit run.</summary>
    public static bool Istime;
    /// <summary>Strikes in the current match (saved as "spike" at the stage end).</summary>
    public static int spike_leaderB;
    /// <summary>Spares in the current match (saved as "slash" at the stage end).</summary>
    public static int slesh_leaderB;

    // ---- power-ups and economy ----

    /// <summary>In-memory stock of the five power-ups.</summary>
    public static int NoGutter;
    public static int ballsize_Double;
    public static int two_pins;
    public static int Ghoost_Ball;
    public static int two_balls;
    /// <summary>The double-pin-points power-up is active for the current ball.</summary>
    public static bool twopins;
    /// <summary>The current ball has passed the second-ball trigger.</summary>
    public static bool twoballs;
    /// <summary>Index 0 to 4 of the ball highlighted or being bought in the ball selection.</summary>
    public static int ball_open;
    /// <summary>Index 0 to 4 of the ball chosen for play.</summary>
    public static int ball_number;
    /// <summary>Copy of the coin balance for the menu's coin label.</summary>
    public static int coins;

    // ---- bookkeeping ----

    /// <summary>How many times in a row the clear, fail and pause panels have opened.</summary>
    public static int levelcomplete;
    public static int levelfail;
    public static int levelpause;
    public static int selectedballs;
    /// <summary>Set just before the stage end runs; cleared at match start.</summary>
    public static bool stageClear;
    public static bool issmily;

    /// <summary>
    /// Puts every field back to its process-start value (false or 0). The game never calls it: tests and
    /// scripted sessions use it to start from a fresh process's state.
    /// </summary>
    public static void ResetAll()
    {
        foreach (var f in typeof(GlobalGameHandler).GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Static))
            f.SetValue(null, f.FieldType.IsValueType ? Activator.CreateInstance(f.FieldType) : null);
    }
}
