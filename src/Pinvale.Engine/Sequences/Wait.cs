namespace Pinvale.Engine;

/// <summary>What a timed sequence yields to wait. Yielding null waits for the next frame, like <see cref="NextFrame"/>.</summary>
public abstract class Wait
{
    /// <summary>Resumes after this many seconds of game time (frozen while the time scale is 0).</summary>
    public static Wait Seconds(float seconds) => new SecondsWait(seconds);

    /// <summary>Resumes after this many seconds of real time, whatever the time scale.</summary>
    public static Wait RealSeconds(float seconds) => new RealSecondsWait(seconds);

    /// <summary>Resumes at the end of this frame, after rendering and the GUI.</summary>
    public static Wait EndOfFrame { get; } = new EndOfFrameWait();

    /// <summary>Resumes on the next frame, after <see cref="Behaviour.OnFrame"/>.</summary>
    public static Wait NextFrame { get; } = new NextFrameWait();

    /// <summary>Resumes on the first frame at which the condition holds (checked after <see cref="Behaviour.OnFrame"/>).</summary>
    public static Wait Until(Func<bool> condition) => new UntilWait(condition);

    internal sealed class SecondsWait(float seconds) : Wait { public readonly float Duration = seconds; }
    internal sealed class RealSecondsWait(float seconds) : Wait { public readonly float Duration = seconds; }
    internal sealed class EndOfFrameWait : Wait;
    internal sealed class NextFrameWait : Wait;
    internal sealed class UntilWait(Func<bool> condition) : Wait { public readonly Func<bool> Condition = condition; }
}
