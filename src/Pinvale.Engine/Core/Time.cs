namespace Pinvale.Engine;

/// <summary>
/// The clock. Game time advances by each frame's real duration times <see cref="Scale"/>; physics steps are
/// <see cref="FixedDelta"/> of game time each, so a scale of 0 stops physics, sequences and delayed calls.
/// </summary>
public sealed class Time
{
    /// <summary>Game time of one physics step, in seconds.</summary>
    public const float FixedDelta = 0.02f;

    /// <summary>The longest game time one frame may advance, so a stall does not unleash a burst of physics steps.</summary>
    public const float MaxDelta = 1f / 3f;

    float scale = 1f;

    /// <summary>How fast game time runs against real time: 1 normal, 0 frozen.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The value is negative or not a number.</exception>
    public float Scale
    {
        get => scale;
        set
        {
            if (!(value >= 0f) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(Scale), value, "Time scale must be a finite number of zero or more.");
            scale = value;
        }
    }

    /// <summary>Game seconds of this frame; inside a physics step, <see cref="FixedDelta"/>.</summary>
    public float Delta => InPhysicsStep ? FixedDelta : FrameDelta;

    /// <summary>Game seconds of this frame, whatever the step.</summary>
    public float FrameDelta { get; private set; }

    /// <summary>Real seconds of this frame.</summary>
    public float UnscaledDelta { get; private set; }

    /// <summary>Game seconds since the game started (at the start of this frame; inside a step, at that step).</summary>
    public double Now { get; private set; }

    /// <summary>Game seconds since the game started, as the physics steps have advanced it.</summary>
    public double PhysicsNow { get; private set; }

    /// <summary>Real seconds since start-up, as the host's frames have advanced it.</summary>
    public double RealSinceStartup { get; private set; }

    /// <summary>Number of frames begun so far; the first frame is 1.</summary>
    public long FrameCount { get; private set; }

    /// <summary>The frame rate the host should aim for; -1 leaves it to the host (vsync).</summary>
    public int TargetFrameRate { get; set; } = -1;

    public bool InPhysicsStep { get; internal set; }

    internal double PhysicsAccumulator;

    internal void BeginFrame(float realDelta)
    {
        if (!(realDelta >= 0f) || float.IsInfinity(realDelta)) realDelta = 0f;
        FrameCount++;
        UnscaledDelta = realDelta;
        RealSinceStartup += realDelta;
        FrameDelta = Math.Min(realDelta * scale, MaxDelta);
        Now += FrameDelta;
        PhysicsAccumulator += FrameDelta;
    }

    /// <summary>Takes one physics step's worth of game time from the accumulator, if there is one.</summary>
    internal bool TakePhysicsStep()
    {
        if (PhysicsAccumulator + 1e-7 < FixedDelta) return false;
        PhysicsAccumulator -= FixedDelta;
        PhysicsNow += FixedDelta;
        return true;
    }
}
