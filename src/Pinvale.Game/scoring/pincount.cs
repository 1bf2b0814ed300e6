#pragma warning disable CS8981 // the class keeps the name the scenes and scripts know it by
using System.Collections;
using System.Numerics;
using Pinvale.Engine;

namespace Pinvale.Game;

/// <summary>
/// The pin-counter volume on a lane's deck. A toppled pin drops its counting marker (tagged "pcount") into the
/// volume; each marker is counted once, its points go into the static counters and the strike flags are kept,
/// and the pin is removed a second later. In the hundred-pins stage every fallen pin counts one, and pins stay.
/// </summary>
public sealed class pincount : Behaviour
{
    // Per-delivery and per-frame counters, shared by both lanes' volumes. The second lane uses the OneVsOne copies.
    public static int a;
    public static int aOneVsOne;
    public static int total;
    public static int totalOneVsOne;
    public static int chanc1_total;
    public static int chanc1_totalOneVsOne;
    public static int chance2_tota;
    public static int chance2_totaOneVsOne;

    /// <summary>
    /// Which ball of its frame the delivery in play is (0 first, 1 second, 2 third), taken when the ball becomes
    /// ready. The frame's ball count rises as soon as the ball reaches the pit, while its pins may still be falling;
    /// counting goes by the delivery, so those late pins still belong to the ball that felled them.
    /// </summary>
    public static int deliveryBall;
    public static int deliveryBallOneVsOne;

    public GamePlayeController? gpc;

    /// <summary>Points of pins counted but not yet added (main lane). A delayed count may carry a whole batch.</summary>
    public int b;

    /// <summary>The same for the second lane.</summary>
    public int bOneVsOne;

    protected override void OnCreate()
    {
        gpc = GamePlayeController.InScene(Engine);
    }

    protected override void OnEnable()
    {
        b = 0;
        bOneVsOne = 0;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.SceneObject.CompareTag("pcount")) StartSequence(CountMarker(other.SceneObject));
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!TemplateIsClick()) return;
        var o = other.SceneObject;
        if (o.CompareTag("pcount")) { if (o.Parent != null) Destroy(o.Parent); }
        else if (o.CompareTag("Pin")) Destroy(o);
    }

    /// <summary>A pin leaning further than this from upright is down, whether or not its marker reaches the volume.</summary>
    public const float DownTiltDegrees = 30f;

    static readonly float DownCos = MathF.Cos(DownTiltDegrees * MathF.PI / 180f);

    /// <summary>Physics steps between two looks for leaning pins.</summary>
    const int LeanCheckSteps = 5;

    int stepsToLeanCheck;

    // A pin that comes to rest leaning (on a neighbour, on the kickback, over the gutter's edge) keeps its marker
    // above the volume, yet it is down: every few steps the pins over the volume that lean past the limit are
    // counted. Pins the pin-setter holds (kinematic) are left alone.
    protected override void OnPhysicsStep()
    {
        if (--stepsToLeanCheck > 0 || TemplateIsClick()) return;
        stepsToLeanCheck = LeanCheckSteps;
        if (GetComponent<BoxCollider>() is not { } volume) return;
        var centre = Transform.Position + volume.Center;
        var half = volume.Size / 2f;
        foreach (var pin in FindAllWithTag("Pin"))
        {
            var p = pin.Transform.Position;
            if (MathF.Abs(p.X - centre.X) > half.X || MathF.Abs(p.Z - centre.Z) > half.Z) continue;
            if (Vector3.Dot(pin.Transform.Up, Vector3.UnitY) >= DownCos) continue;
            if (pin.GetComponent<RigidBody>() is { IsKinematic: true }) continue;
            CountBeforeRemoval(pin);
        }
    }

    // Counting reads the template's flag, never the live ball's: the template stays false, so counting always runs.
    bool TemplateIsClick() => gpc?.ball.GetComponent<Swipe>()?.isClick ?? false;

    /// <summary>Counts a pin that another path is about to remove, unless its marker has had its count already.</summary>
    public void CountBeforeRemoval(SceneObject pin)
    {
        foreach (var child in pin.Transform.Children)
        {
            var marker = child.SceneObject;
            if (marker.CompareTag("pcount") && marker.GetComponent<BoxCollider>() is { Enabled: true })
                StartSequence(CountMarker(marker));
        }
    }

    /// <summary>Counts one marker that entered the volume (a sequence of at most 3 seconds).</summary>
    internal IEnumerator CountMarker(SceneObject marker)
    {
        if (!marker.CompareTag("pcount") || TemplateIsClick()) yield break;
        // A marker whose collider is off has had its one count already.
        if (marker.GetComponent<BoxCollider>() is { Enabled: false }) yield break;

        if (GlobalGameHandler.OneVsOne)
        {
            DisableMarker(marker);
            if (GlobalGameHandler.isgutterOneVsOne) yield break;
            aOneVsOne++;
            bOneVsOne++;
            if (GlobalGameHandler.spikeOneVsOne && aOneVsOne != 10 && deliveryBallOneVsOne == 1)
                yield return Wait.Seconds(2f);
            AddStep(ref bOneVsOne, ScoringLane.Second);
            UpdateStrikeFlags(ScoringLane.Second);
            yield return Wait.Seconds(1f);
            RemovePin(marker);
            yield break;
        }

        if (GlobalGameHandler.hundradPins)
        {
            DisableMarker(marker);
            GlobalGameHandler.h_Pins++;
            if (gpc != null)
            {
                // The count is the stage's score: the big number and the score chip both show it.
                string count = GlobalGameHandler.h_Pins.ToString(System.Globalization.CultureInfo.InvariantCulture);
                gpc.hundradPindText.Text = count;
                gpc.PinCountText.Text = count;
            }
            yield break;
        }

        DisableMarker(marker);
        if (GlobalGameHandler.isgutter) yield break;
        a++;
        b += GlobalGameHandler.twopins ? 2 : 1;
        if (GlobalGameHandler.spike && a != 10 && deliveryBall == 1)
            yield return Wait.Seconds(2f);
        AddStep(ref b, ScoringLane.Main);
        if (GlobalGameHandler.BallFrames == 3 && deliveryBall == 2 && a >= 10 && !GlobalGameHandler.spike)
            Log.Debug($"last spike  {GlobalGameHandler.isLastSpike}  spike  {GlobalGameHandler.spike}");
        UpdateStrikeFlags(ScoringLane.Main);
        yield return Wait.Seconds(1f);
        RemovePin(marker);
    }

    // The whole accumulator moves at once, so the first add step of a batch carries every pin counted meanwhile.
    static void AddStep(ref int accumulator, ScoringLane lane)
    {
        lane.Score += accumulator;
        lane.FrameTotal += accumulator;
        lane.FirstBallPoints += accumulator;
        lane.LaterBallPoints += accumulator;
        accumulator = 0;
    }

    static void UpdateStrikeFlags(ScoringLane lane)
    {
        if (lane.DeliveryBall is not (0 or 1)) return;
        if (lane.Pins >= 10 && !lane.Spike)
        {
            lane.Spike = true;
            lane.LastSpike = false;
            if (!lane.IsSecond) GlobalGameHandler.spike_leaderB++;
        }
        else if (lane.Pins < 10 && lane.Spike)
        {
            lane.Spike = false;
            lane.LastSpike = true;
        }
    }

    static void DisableMarker(SceneObject marker)
    {
        var box = marker.GetComponent<BoxCollider>();
        if (box != null) box.Enabled = false;
    }

    void RemovePin(SceneObject marker)
    {
        if (marker.IsDestroyed || !marker.ActiveInHierarchy || marker.Runtime == null) return;
        if (marker.Parent != null) Destroy(marker.Parent);
    }
}
