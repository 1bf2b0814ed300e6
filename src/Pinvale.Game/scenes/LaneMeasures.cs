using System.Numerics;

namespace Pinvale.Game.Scenes;

/// <summary>
/// The measures of the bowling hall of "Scene_1", in world units (one unit is about 0.18 m), with play along +z.
/// The drag and tilt bounds and the release height of the throw are fixed by the ball's behaviours; everything
/// here is chosen to fit them: a ball of radius 0.6 released at height 2.19 rests on a lane whose surface is at 1.59.
/// </summary>
public static class LaneMeasures
{
    // ---- lanes ------------------------------------------------------------------------------------
    public const float MainLaneX = 37.8f;
    public const float SecondLaneX = 29.2f;
    public const float SurfaceY = 1.59f;
    public const float LaneWidth = 5.86f;
    public const float GutterWidth = 1.31f;
    public const float GutterDepth = 0.6f;
    /// <summary>
    /// The capping between two neighbouring gutters, and how far it stands above the lane: as high as a rolling
    /// ball's centre, so a ball steered hard into it stays in its gutter instead of climbing over.
    /// </summary>
    public const float CappingWidth = 0.12f;
    public const float CappingHeight = 0.6f;
    public const float LaneThickness = 0.4f;

    // ---- along the lane ---------------------------------------------------------------------------
    public const float ApproachStartZ = 62f;
    public const float BallSpawnZ = 79.6f;
    public const float FoulLineZ = 81f;
    public const float HeadPinZ = 182.6f;
    /// <summary>Distance between neighbouring pin spots (12 inches).</summary>
    public const float PinSpacing = 1.69f;
    public static readonly float RowSpacing = PinSpacing * MathF.Sqrt(3f) / 2f;
    public static float BackRowZ => HeadPinZ + 3 * RowSpacing;
    public static float DeckEndZ => BackRowZ + 1.7f;
    /// <summary>The tilt stop: steering ends here and the pin camera takes over, a little before the head pin.</summary>
    public const float TiltStopZ = 168f;
    /// <summary>Where the second-ball power-up becomes usable on the way down.</summary>
    public const float SecondBallTriggerZ = 120f;
    /// <summary>The tutorial ends when the first ball passes here: a good way into its roll, after it could be steered.</summary>
    public const float TutorialEndZ = 140f;
    public const float PitFloorY = -0.2f;
    public const float PitLength = 6.5f;
    public static float PitEndZ => DeckEndZ + PitLength;
    public static float BackWallZ => PitEndZ + 0.4f;
    public const float MaskingHeight = 7.2f;

    // ---- ball -------------------------------------------------------------------------------------
    public const float BallRadius = 0.6f;
    public const float BallMass = 2f;
    /// <summary>Drag per second of the rolling ball: with <see cref="BallConstantForce"/> it settles at about <see cref="BallSteadySpeed"/> within the first second.</summary>
    public const float BallDrag = 3.2f;
    public const float BallAngularDrag = 0.5f;
    /// <summary>
    /// The polished ball's friction, and it takes the lower of its own and what it touches: it glances off a pin it
    /// hits thin instead of dragging it along, so a head-on ball sends the 2 and 3 pins wide of the 4 and 6 (the
    /// split), and a pocket ball sends the head pin across into the 2 pin rather than straight back.
    /// </summary>
    public const float BallFriction = 0.06f;
    /// <summary>The speed, in units per second, at which a thrown ball rolls down the lane once its push and drag balance.</summary>
    public const float BallSteadySpeed = 44f;
    /// <summary>How far the big-ball power-up raises the waiting ball, and the follow camera over it at the release.</summary>
    public const float BigBallLift = 0.424f;
    // Aimed a little above the steady speed: rolling friction on the boards takes the rest.
    public static readonly Vector3 BallConstantForce = new(0, 0, 45.4f * BallMass * BallDrag);
    public static float BallCentreY => SurfaceY + BallRadius;

    // ---- pins -------------------------------------------------------------------------------------
    public const float PinHeight = 2.12f;
    public const float PinMass = 0.43f;
    public const float PinCentreOfMassFraction = 0.39f;
    /// <summary>
    /// Friction and bounce of the pin's hull, against the other pins and the deck (the higher of two surfaces counts;
    /// the ball takes the lower, <see cref="BallFriction"/>). Chosen on the pin-action benchmark together with
    /// <see cref="PinDeckFriction"/>: pins that glance off each other leave head-on splits, the grippy deck under them
    /// makes a hit pin topple instead of sliding off upright (so every fallen pin is counted), and the bounce keeps
    /// the pocket's chain of pins going to the corners.
    /// </summary>
    public const float PinFriction = 0.15f;
    public const float PinBounciness = 0.4f;
    /// <summary>Friction of the pin deck, the dry end of the lane the pins stand on (the oiled lane before it is far slicker).</summary>
    public const float PinDeckFriction = 0.3f;
    /// <summary>Where the oiled lane ends and the pin deck begins, a little before the head pin.</summary>
    public static float PinDeckStartZ => HeadPinZ - 1.5f;

    /// <summary>Jitter steps per 0.02 s physics step: 8 (0.0025 s each) keep the pins from sinking into each other in a crash.</summary>
    public const int PhysicsSubsteps = 8;
    /// <summary>
    /// Jitter steps per physics step while nothing moving is near anything it could meet (a ball dropped out of the
    /// pit, the sweep bar and pin-setter moving over an empty deck): 2 (0.01 s each), as each Jitter step costs the
    /// same however little moves. Not for a ball on the lane: at 4 or 2 it rolls differently (pocket strikes fell 5–10 points).
    /// </summary>
    public const int PhysicsSubstepsApart = 2;
    /// <summary>
    /// Jitter steps per physics step in the hundred-pins stage: 4. A hundred pins in one crash cost most of that
    /// stage's time in contact tests, once per Jitter step; at 4 the block still falls, piles and is counted as at 8.
    /// </summary>
    public const int HundredPinsSubsteps = 4;
    /// <summary>
    /// Threads the physics may use in the hundred-pins stage: 4. Its crash is many pins in contact at once, which
    /// Jitter shares out between threads with the same result as on one (measured: 9.3× real time headless on one
    /// thread, 13–14× on four, 12× on two, under load); a lane of ten pins gains nothing and keeps one. The physics
    /// takes fewer where the machine has fewer than five cores (one stays with the game thread).
    /// </summary>
    public const int HundredPinsThreads = 4;

    /// <summary>The counting marker sits near the pin's head; a toppled pin brings it down into the counting volume.</summary>
    public const float PinMarkerHeight = 1.62f;
    public const float PinMarkerSize = 0.42f;
    /// <summary>The counting volume over the deck reaches this high: a standing pin's marker is well above it, a toppled pin's well below.</summary>
    public const float CounterTopAboveDeck = 0.95f;

    public const float Gravity = 54.5f;

    /// <summary>World x of the lane's centre.</summary>
    public static float LaneX(bool secondLane) => secondLane ? SecondLaneX : MainLaneX;

    /// <summary>The ten pin spots of a lane, pin 1 (head pin) to pin 10, in the usual numbering.</summary>
    public static Vector3[] PinSpots(float laneX)
    {
        var spots = new Vector3[10];
        int i = 0;
        for (int row = 0; row < 4; row++)
            for (int k = 0; k <= row; k++)
            {
                // Pin 7 is the left corner of the back row seen from the approach, as in every centre.
                float x = laneX + (k - row / 2f) * PinSpacing;
                spots[i++] = new Vector3(x, SurfaceY, HeadPinZ + row * RowSpacing);
            }
        return spots;
    }

    /// <summary>The 100 spots of the hundred-pins block: a wedge of rows growing back from the head pin, as wide as the deck allows.</summary>
    public static Vector3[] HundredPinSpots(float laneX)
    {
        var spots = new List<Vector3>(100);
        // A wedge of 4, 5, 6 pins, then rows of 7 and 6 staggered like a honeycomb, packed tighter than a rack so the block fits the deck.
        const float spacing = 0.75f;
        float rowStep = spacing * 0.87f;
        int row = 0;
        while (spots.Count < 100)
        {
            int count = row < 3 ? 4 + row : (row % 2 == 1 ? 7 : 6);
            for (int k = 0; k < count && spots.Count < 100; k++)
            {
                float x = laneX + (k - (count - 1) / 2f) * spacing;
                spots.Add(new Vector3(x, SurfaceY, HeadPinZ - 6f + row * rowStep));
            }
            row++;
        }
        return spots.ToArray();
    }
}
