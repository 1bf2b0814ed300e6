using System.Collections;

namespace Pinvale.Engine;

/// <summary>
/// A running timed sequence: an iterator that yields <see cref="Wait"/>s (or null, or a nested iterator, or
/// another <see cref="Sequence"/> to wait for). It belongs to a behaviour and stops for good when that
/// behaviour's object is deactivated or destroyed.
/// </summary>
public sealed class Sequence
{
    readonly Stack<IEnumerator> stack = new();

    internal Sequence(Behaviour owner, IEnumerator routine, string? invokeName = null)
    {
        Owner = owner;
        stack.Push(routine);
        InvokeName = invokeName;
    }

    public Behaviour Owner { get; }

    /// <summary>True once the sequence ran to its end or was stopped.</summary>
    public bool IsDone { get; private set; }

    internal string? InvokeName { get; }

    internal enum Moment { Frame, EndOfFrame }

    internal Moment WaitsFor;
    internal long YieldedAtFrame;
    internal double DueGameTime;
    internal double DueRealTime;
    internal Func<bool>? Condition;
    internal Sequence? Awaited;

    public void Stop() { IsDone = true; stack.Clear(); }

    /// <summary>Runs until the next wait or the end. Exceptions propagate to the caller, which logs them.</summary>
    internal void Step(Time time)
    {
        while (!IsDone)
        {
            var top = stack.Peek();
            bool more = top.MoveNext();
            // The routine may have stopped its own sequence (its owner was deactivated or destroyed meanwhile).
            if (IsDone) return;
            if (!more)
            {
                stack.Pop();
                if (stack.Count == 0) { IsDone = true; return; }
                continue;
            }
            object? y = top.Current;
            WaitsFor = Moment.Frame;
            YieldedAtFrame = time.FrameCount;
            DueGameTime = double.NegativeInfinity;
            DueRealTime = double.NegativeInfinity;
            Condition = null;
            Awaited = null;
            switch (y)
            {
                case IEnumerator nested: stack.Push(nested); continue;
                case Sequence other: Awaited = other; return;
                case Wait.SecondsWait s: DueGameTime = time.Now + s.Duration; return;
                case Wait.RealSecondsWait r: DueRealTime = time.RealSinceStartup + r.Duration; return;
                case Wait.EndOfFrameWait: WaitsFor = Moment.EndOfFrame; return;
                case Wait.UntilWait u: Condition = u.Condition; return;
                default: return; // null or NextFrame
            }
        }
    }

    /// <summary>Whether the sequence should resume at this moment of this frame.</summary>
    internal bool IsDue(Time time, Moment moment)
    {
        if (IsDone || WaitsFor != moment) return false;
        if (moment == Moment.EndOfFrame) return true;
        if (time.FrameCount <= YieldedAtFrame) return false;
        if (time.Now + 1e-9 < DueGameTime) return false;
        if (time.RealSinceStartup + 1e-9 < DueRealTime) return false;
        if (Awaited != null && !Awaited.IsDone) return false;
        return Condition is null || Condition();
    }
}
