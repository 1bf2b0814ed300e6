/*
 * Runs the timed sequences of behaviours. StartSequence and Invoke both wrap an iterator in a
 * Sequence, add it to one shared list and step it at once through Resume. ResumeSequences later
 * steps those that are due at the given moment. Stopping only marks a sequence done; the sweep at
 * the end of ResumeSequences takes it off the list, so stopping is possible while the list is
 * being walked.
 */
using System.Collections;
using System.Reflection;

namespace Pinvale.Engine;

public sealed partial class Runtime
{
    readonly List<Sequence> sequences = new();

    /// <summary>Starts a sequence owned by <paramref name="owner"/>; it runs to its first wait at once.</summary>
    /// <exception cref="InvalidOperationException">The owner's object is not active in a running scene.</exception>
    public Sequence StartSequence(Behaviour owner, IEnumerator routine)
    {
        if (owner.SceneObject.Runtime != this || !owner.SceneObject.ActiveInHierarchy || owner.IsDestroyed)
            throw new InvalidOperationException($"A sequence cannot start on {owner}: its object is inactive.");
        var s = new Sequence(owner, routine);
        // Listed before its first step, so a routine that stops its owner's sequences straight
        // away also stops itself.
        sequences.Add(s);
        Resume(s);
        return s;
    }

    public void StopSequences(Behaviour owner)
    {
        foreach (var s in sequences) if (s.Owner == owner) s.Stop();
    }

    /// <summary>Calls the parameterless method <paramref name="methodName"/> on <paramref name="owner"/> after a delay in game time, once or every <paramref name="interval"/> seconds.</summary>
    public void Invoke(Behaviour owner, string methodName, float delay, float interval = -1f)
    {
        // The empty type list picks the parameterless overload; private methods declared on a base
        // class are not found.
        var method = owner.GetType().GetMethod(methodName, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        if (method is null)
        {
            Log.Error($"Invoke: {owner.GetType().Name} has no parameterless method '{methodName}'.");
            return;
        }
        if (owner.SceneObject.Runtime != this || !owner.SceneObject.ActiveInHierarchy) return;
        var s = new Sequence(owner, InvokeRoutine(owner, method, delay, interval), methodName);
        sequences.Add(s);
        Resume(s);
    }

    IEnumerator InvokeRoutine(Behaviour owner, MethodInfo method, float delay, float interval)
    {
        // Even a delay of 0 waits for a later frame, since IsDue refuses the frame of the yield.
        yield return Wait.Seconds(delay);
        do
        {
            // Caught here so that a repeating call goes on after a throw; in Resume the exception
            // would end the sequence.
            try { method.Invoke(owner, null); }
            catch (TargetInvocationException e) when (e.InnerException != null)
            {
                Log.Error($"{method.Name} of {owner.GetType().Name} on '{owner.SceneObject.Transform.Path}' threw {e.InnerException.GetType().Name}: {e.InnerException.Message}\n{e.InnerException.StackTrace}");
            }
            // The interval counts from the actual call: with 0.5, a call at 1.02 is next due at
            // 1.52. Zero repeats once a frame.
            if (interval < 0) yield break;
            yield return Wait.Seconds(interval);
        } while (true);
    }

    public void CancelInvoke(Behaviour owner, string? methodName = null)
    {
        foreach (var s in sequences)
            if (s.Owner == owner && s.InvokeName != null && (methodName is null || s.InvokeName == methodName)) s.Stop();
    }

    public bool IsInvoking(Behaviour owner, string methodName) =>
        sequences.Any(s => !s.IsDone && s.Owner == owner && s.InvokeName == methodName);

    void Resume(Sequence s)
    {
        try { s.Step(Time); }
        catch (Exception e)
        {
            // Being done also releases any sequence that awaits this one.
            s.Stop();
            Log.Error($"A sequence of {s.Owner.GetType().Name} on '{s.Owner.SceneObject.Transform.Path}' threw {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
        }
    }

    void ResumeSequences(Sequence.Moment moment)
    {
        // Sequences started while resuming wait for their own turn.
        int count = sequences.Count;
        // Indexed because a resumed routine may add to the list, which would break a foreach.
        for (int i = 0; i < count; i++)
        {
            var s = sequences[i];
            if (s.IsDone) continue;
            var o = s.Owner.SceneObject;
            // Tested before IsDue, so a sequence still waiting ends too and reactivation does not
            // revive it.
            if (s.Owner.IsDestroyed || o.IsDestroyed || o.Runtime != this || !o.ActiveInHierarchy) { s.Stop(); continue; }
            if (s.IsDue(Time, moment)) Resume(s);
        }
        sequences.RemoveAll(s => s.IsDone);
    }

    /// <summary>Number of sequences still running (for diagnostics and tests).</summary>
    public int RunningSequenceCount => sequences.Count(s => !s.IsDone);
}
