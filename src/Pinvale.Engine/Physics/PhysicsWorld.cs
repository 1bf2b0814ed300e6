using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using JitterThreads = Jitter2.Parallelization.ThreadPool;

namespace Pinvale.Engine;

/// <summary>
/// The rigid-body world over Jitter2. Rigid bodies, colliders and constant forces register themselves while
/// they are live; each <see cref="Step"/> of 0.02 s game time then:
/// 1. brings the Jitter bodies up to date with the components (added, removed, re-parented, resized, mass, kinematic);
/// 2. moves static and kinematic bodies to their transforms, and dynamic bodies the game has teleported;
/// 3. applies the forces added since the last step and the constant forces, then runs <see cref="Substeps"/>
///    Jitter steps (<see cref="SubstepsApart"/> while the moving bodies are apart) on <see cref="Threads"/> threads,
///    in Jitter's deterministic order (the same scene and input give the same poses in every run), with drag per
///    second; a quiet step (see <see cref="QuietStepsSkipped"/>) runs none;
/// 4. writes the dynamic bodies' poses to their transforms;
/// 5. finds trigger overlaps and raises Enter and Exit.
/// </summary>
public sealed partial class PhysicsWorld
{
    World world = null!;
    static readonly Vector3 DefaultGravity = new(0f, -54.5f, 0f);
    const int DefaultSubsteps = 4;
    static readonly (int, int) DefaultSolverIterations = (8, 4);
    Vector3 gravity = DefaultGravity;
    int substeps = DefaultSubsteps;
    int substepsApart;
    // The length of the last Jitter step: Jitter prepares each body's gravity for the next step with it.
    float lastStepLength;

    // The last Jitter step's length; before the first, that of a full sub-step of `seconds`.
    float LastStepLength(float seconds) => lastStepLength > 0f ? lastStepLength : seconds / substeps;
    (int, int) solverIterations = DefaultSolverIterations;
    int nextColliderId;

    readonly List<BodyState> bodies = new();
    readonly List<ColliderState> colliders = new();
    readonly List<ConstantForce> constantForces = new();
    readonly List<ColliderState> removedColliders = new();
    readonly Dictionary<RigidBodyShape, ColliderState> shapeOwners = new(ReferenceEqualityComparer.Instance);

    public PhysicsWorld() => CreateWorld();

    /// <summary>Gravity in units/s²; the default is the world's scale (9.81 m/s² at 0.18 m a unit).</summary>
    public Vector3 Gravity
    {
        get => gravity;
        set
        {
            if (!JitterMath.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(Gravity), value, "Gravity must be finite.");
            gravity = value;
            world.Gravity = value.ToJ();
        }
    }

    /// <summary>Jitter steps per physics step (4: steps of 0.005 s).</summary>
    /// <exception cref="ArgumentOutOfRangeException">The value is below 1.</exception>
    public int Substeps
    {
        get => substeps;
        set
        {
            ArgumentOutOfRangeException.ThrowIfLessThan(value, 1, nameof(Substeps));
            substeps = value;
        }
    }

    /// <summary>
    /// Jitter steps per physics step while the moving bodies are apart (see <see cref="StepsApart"/>); 0 (the
    /// default) means <see cref="Substeps"/> always.
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException">The value is negative.</exception>
    public int SubstepsApart
    {
        get => substepsApart;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value, nameof(SubstepsApart));
            substepsApart = value;
        }
    }

    int threads = 1;
    /// <summary>The fewest moving bodies at a step's start for it to use more than one thread (see <see cref="Threads"/>).</summary>
    internal const int FewestAwakeThreaded = 8;
    // Held for writing by the world stepping on Jitter's pool, for reading by every other step.
    static readonly ReaderWriterLockSlim PoolGuard = new(LockRecursionPolicy.NoRecursion);

    /// <summary>
    /// Threads a step asks of the pool: never more than the cores leave once the game thread has one, so workers do
    /// not fight the game thread (or the window's rasteriser) on a small machine.
    /// </summary>
    internal static int UsableThreads(int wanted, int cores) => Math.Clamp(cores - 1, 1, wanted);

    /// <summary>
    /// Threads a Jitter step may use: 1 (the default) steps on the calling thread alone. Jitter's deterministic solve
    /// gives the same poses whatever the count, so this only changes how fast a step is done; more threads pay off
    /// only where many bodies are in contact at once (a hundred pins in one crash) and cost a little where few are: a step
    /// that starts with fewer than <see cref="FewestAwakeThreaded"/> moving bodies runs on the calling thread alone.
    /// A step uses at most one thread fewer than the machine has cores. The threads are Jitter's one pool for the
    /// process, sized at the first step that asks for a new count; its workers are paused after every physics step,
    /// so they wait without spinning between frames. While one world steps on the pool, another world stepping at
    /// the same time uses its own thread alone (same poses, only slower), and a one-thread step waits for it. A scene load sets it back to 1.
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException">The value is below 1.</exception>
    public int Threads
    {
        get => threads;
        set
        {
            ArgumentOutOfRangeException.ThrowIfLessThan(value, 1, nameof(Threads));
            threads = value;
        }
    }

    /// <summary>
    /// Physics steps run with <see cref="SubstepsApart"/> Jitter steps instead of <see cref="Substeps"/>: every
    /// moving body was clear of whatever it could meet in that step (a dynamic body, which must have continuous
    /// collision, of every solid shape; a kinematic one of every body that is not static), such as a ball falling
    /// out of sight or machinery moving over an empty deck. Nothing can touch in such a step, and each Jitter step
    /// has a fixed cost however little moves.
    /// </summary>
    public long StepsApart { get; private set; }

    /// <summary>Solver iterations per Jitter step (velocity, relaxation); a scene load sets them back to (8, 4).</summary>
    /// <exception cref="ArgumentOutOfRangeException">The solver count is below 1 or the relaxation count negative.</exception>
    public (int Solver, int Relaxation) SolverIterations
    {
        get => solverIterations;
        set
        {
            world.SolverIterations = value;
            solverIterations = value;
        }
    }

    /// <summary>
    /// Steps in which no Jitter step ran because the world was quiet: every body asleep at the start of this step and of
    /// the one before, nothing woken, pushed, moved, added or removed since. Such a step would change nothing but
    /// Jitter's own bookkeeping, and its fixed cost (times <see cref="Substeps"/>) is most of what a quiet scene costs.
    /// The step before must have been quiet too, so whatever Jitter leaves to the start of its next step (a wake it
    /// noticed as the last body fell asleep) has had that step. Trigger overlaps are found as in every step.
    /// </summary>
    public long QuietStepsSkipped { get; private set; }

    // Set by whatever changes the Jitter world beyond the bodies' own flags (bodies and statics built or removed,
    // contacts dropped); cleared by each step.
    bool worldChanged = true;
    bool lastStepQuiet;

    /// <summary>Number of Jitter bodies in the world (rigid bodies plus one per static collider), for tests and diagnostics.</summary>
    public int BodyCount => world.RigidBodies.Count - 1;

    void CreateWorld()
    {
        world = new World
        {
            Gravity = gravity.ToJ(),
            SubstepCount = 1,
            SolverIterations = solverIterations,
            AllowDeactivation = true,
            // The regular solver repeats itself only inside one process; this order holds across runs too (replays, bug reports).
            SolveMode = SolveMode.Deterministic,
            // A threaded physics step runs several Jitter steps back to back: the workers wait busily between them
            // instead of being put to sleep and woken for each one; the step pauses them once it is done.
            ThreadModel = World.ThreadModelType.Persistent,
        };
        world.BroadPhaseFilter = new TriggerPairFilter(this);
    }

    // ---- registration -----------------------------------------------------------------------------

    internal void Register(RigidBody rb)
    {
        if (rb.State != null) return;
        var j = world.CreateRigidBody();
        j.BeginCollide += CombineFriction;
        var state = new BodyState(rb, j);
        worldChanged = true;
        j.Tag = state;
        j.Damping = (0f, 0f);
        rb.State = state;
        bodies.Add(state);
        PlaceBody(state);
        if (!rb.IsKinematic)
        {
            state.SetVelocity(rb.InitialVelocity);
            state.SetAngularVelocity(rb.InitialAngularVelocity);
        }
    }

    internal void Unregister(RigidBody rb)
    {
        var state = rb.State;
        if (state == null) return;
        // Keep the motion so a re-enabled body carries on as it was.
        if (!state.Kinematic)
        {
            var v = state.Velocity;
            var w = state.AngularVelocity;
            rb.State = null;
            rb.Velocity = v;
            rb.AngularVelocity = w;
        }
        rb.State = null;
        worldChanged = true;
        bodies.Remove(state);
        foreach (var cs in state.Colliders)
        {
            foreach (var s in cs.Shapes) shapeOwners.Remove(s);
            cs.Shapes.Clear();
            cs.Owner = null;
            cs.Built = false;
        }
        state.Colliders.Clear();
        state.Shapes.Clear();
        world.Remove(state.J);
    }

    internal void Register(Collider c)
    {
        if (c.State != null) return;
        var cs = new ColliderState(c, ++nextColliderId);
        c.State = cs;
        colliders.Add(cs);
    }

    internal void Unregister(Collider c)
    {
        var cs = c.State;
        if (cs == null) return;
        c.State = null;
        colliders.Remove(cs);
        removedColliders.Add(cs);
        ForgetPairs(cs);
    }

    internal void Register(ConstantForce f)
    {
        if (!constantForces.Contains(f)) constantForces.Add(f);
    }

    internal void Unregister(ConstantForce f) => constantForces.Remove(f);

    // ---- the step ---------------------------------------------------------------------------------

    /// <summary>Advances the world by <paramref name="seconds"/> of game time (sub-stepping inside), then raises trigger events.</summary>
    public void Step(float seconds)
    {
        if (!(seconds > 0f)) return;
        lastStepLength = LastStepLength(seconds);
        Sync(seconds, lastStepLength, stepping: true);
        int awake = 0;
        foreach (var b in bodies)
        {
            b.ActiveAtStart = b.J.IsActive;
            if (b.ActiveAtStart && !b.Kinematic) awake++;
        }
        GatherForces(out var forces);
        bool quiet = IsQuiet(forces);
        bool skipped = quiet && lastStepQuiet;
        if (skipped) QuietStepsSkipped++;
        else
        {
            int count = substeps;
            if (substepsApart > 0 && substepsApart < substeps && MovingApart(forces, seconds))
            {
                count = substepsApart;
                StepsApart++;
            }
            float h = seconds / count;
            if (h != lastStepLength) RestartGravity(h);
            foreach (var b in bodies) ApplyDrag(b, h);
            // Waking the workers costs more than they save while few bodies move (the ball rolling up to the hundred
            // pins, or falling alone out of sight): such a step runs on this thread alone, to the same poses.
            int usable = awake >= FewestAwakeThreaded ? UsableThreads(threads, Environment.ProcessorCount) : 1;
            // Jitter's pool is one per process, and every Jitter step pauses it, even one on a single thread: a world
            // steps on the pool only while no other world steps at all. One that finds it in use steps on its own
            // thread, to the same poses.
            bool parallel = usable > 1 && PoolGuard.TryEnterWriteLock(0);
            if (!parallel) PoolGuard.EnterReadLock();
            try
            {
                if (parallel && JitterThreads.Instance.ThreadCount != usable) JitterThreads.Instance.ChangeThreadCount(usable);
                for (int i = 0; i < count; i++)
                {
                    ApplyForces(forces, h, first: i == 0);
                    world.Step(h, multiThread: parallel);
                }
            }
            finally
            {
                if (parallel)
                {
                    // The only pause: with the persistent thread model Jitter leaves the workers busy-waiting after a
                    // threaded step, so without this they would spin between frames (and after a step that throws).
                    JitterThreads.Instance.PauseWorkers();
                    PoolGuard.ExitWriteLock();
                }
                else PoolGuard.ExitReadLock();
            }
        }
        lastStepQuiet = quiet;
        worldChanged = false;
        foreach (var b in bodies) b.WakeRequested = false;
        WritePoses();
        // A skipped step moved nothing and nothing changed since the last trigger pass: its overlaps stand.
        if (!skipped) DetectTriggers();
    }

    // Every body asleep and still, and nothing since the last step that could wake or move one.
    bool IsQuiet(List<BodyForces> forces)
    {
        if (worldChanged || forces.Count > 0) return false;
        foreach (var b in bodies)
        {
            if (b.J.IsActive || b.WakeRequested || b.Teleported) return false;
            if (b.Kinematic && (b.J.Velocity != Jitter2.LinearMath.JVector.Zero || b.J.AngularVelocity != Jitter2.LinearMath.JVector.Zero)) return false;
        }
        return true;
    }

    /// <summary>
    /// Starts a fresh world (a scene load), with the default <see cref="Gravity"/>, <see cref="Substeps"/>,
    /// <see cref="SubstepsApart"/>, <see cref="SolverIterations"/> and <see cref="Threads"/>. Components still live
    /// (survivors of the load) are rebuilt in it at the next step.
    /// </summary>
    public void Clear()
    {
        var liveBodies = bodies.Select(b => b.Rb).ToList();
        var liveColliders = colliders.Select(c => c.C).ToList();
        foreach (var b in bodies)
        {
            // Survivors keep their motion into the new world.
            var (v, w) = (b.Velocity, b.AngularVelocity);
            b.Rb.State = null;
            if (!b.Kinematic) { b.Rb.Velocity = v; b.Rb.AngularVelocity = w; }
        }
        foreach (var c in liveColliders) c.State = null;
        bodies.Clear();
        colliders.Clear();
        removedColliders.Clear();
        shapeOwners.Clear();
        ClearPairs();
        world.Dispose();
        // Each scene asks for its own steps, gravity and threads (a menu after the hundred pins has no use for its
        // eight sub-steps and four threads): the new world starts from a fresh one's.
        gravity = DefaultGravity;
        substeps = DefaultSubsteps;
        substepsApart = 0;
        solverIterations = DefaultSolverIterations;
        threads = 1;
        CreateWorld();
        worldChanged = true;
        lastStepQuiet = false;
        foreach (var rb in liveBodies) Register(rb);
        foreach (var c in liveColliders) Register(c);
    }

    sealed class TriggerPairFilter(PhysicsWorld owner) : IBroadPhaseFilter
    {
        // Triggers never make contacts: their overlaps are found separately each step.
        public bool Filter(IDynamicTreeProxy a, IDynamicTreeProxy b) =>
            !(IsTrigger(a) || IsTrigger(b));

        bool IsTrigger(IDynamicTreeProxy p) =>
            p is RigidBodyShape s && owner.shapeOwners.TryGetValue(s, out var cs) && cs.BuiltTrigger;
    }
}
