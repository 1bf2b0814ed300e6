namespace Pinvale.Engine;

public sealed partial class Runtime
{
    /// <summary>The host's drawing of a frame (scene, canvases, GUI), or null when nothing is drawn.</summary>
    public IFrameRenderer? Renderer { get; set; }

    /// <summary>
    /// Runs one frame of <paramref name="realDelta"/> real seconds. This is the one place where the frame's order lives,
    /// and every step is a call below:
    /// 1. input: the sample of this frame (<c>SampleInput</c>), pointer presses and drags on objects
    ///    (<c>DispatchPointerEvents</c>), then the widgets' event system (<c>DispatchWidgetEvents</c>);
    /// 2. actions posted to <see cref="MainThread"/> from other threads run (ad and consent call-backs), so they
    ///    act like input: before any behaviour's hooks of this frame, and objects they make get their first frame now;
    /// 3. behaviours live for the first time get <see cref="Behaviour.OnFirstFrame"/>;
    /// 4. zero or more physics steps of 0.02 s game time, each: the step's input, every
    ///    <see cref="Behaviour.OnPhysicsStep"/>, the world step with its trigger events, the end of the step's input;
    /// 5. <see cref="Behaviour.OnFrame"/>;
    /// 6. sequences and delayed calls due in game time resume; animators advance; particles advance;
    /// 7. <see cref="Behaviour.OnAfterFrame"/>;
    /// 8. rendering: the host begins the frame's drawing (<see cref="IFrameRenderer.BeginRendering"/>), every camera in
    ///    depth order (<see cref="Behaviour.OnWillRender"/> for what it sees, then its drawing), the GUI pass
    ///    (<see cref="Behaviour.OnGui"/>), audio moves on by the frame's real time, then the host draws canvases and
    ///    GUI and presents the frame (<see cref="IFrameRenderer.Render"/>);
    /// 9. end-of-frame waits resume; the frame's input ends;
    /// 10. destructions and a requested scene load take effect.
    /// A host may finish step 8 later, once the next frame's steps 1–7 have run: a software rasteriser then draws
    /// this frame's 3D picture on its own threads while they run. Its <see cref="IFrameRenderer.Render"/> keeps the
    /// canvases' and the GUI's drawing calls and puts the frame on the screen in the next one's rendering, before its
    /// first camera that draws into the window (after those that draw into textures, if the host lets them go first). The behaviours see the same order either way; only
    /// the frame on the screen lags the game by those steps.
    /// </summary>
    public void Frame(float realDelta)
    {
        Time.BeginFrame(realDelta);

        // 1. input
        SampleInput();
        DispatchPointerEvents();
        DispatchWidgetEvents();

        // 2. actions posted from other threads
        MainThread.Drain();

        // 3. first frames
        RunFirstFrames();

        // 4. physics
        while (Time.TakePhysicsStep())
        {
            Time.InPhysicsStep = true;
            BeginPhysicsStepInput();
            CallBehaviours(FrameHooks.PhysicsStep, "OnPhysicsStep", static x => x.OnPhysicsStep());
            StepPhysicsWorld();
            EndPhysicsStepInput();
            Time.InPhysicsStep = false;
        }

        // 5. frame
        CallBehaviours(FrameHooks.Frame, "OnFrame", static x => x.OnFrame());

        // 6. sequences, delayed calls, animators, particles
        ResumeSequences(Sequence.Moment.Frame);
        AdvanceAnimators();
        AdvanceParticles();

        // 7. after frame
        CallBehaviours(FrameHooks.AfterFrame, "OnAfterFrame", static x => x.OnAfterFrame());

        // 8. rendering and sound
        DrawCameras();
        RunGuiPass();
        AdvanceAudio();
        PresentFrame();

        // 9. end of frame
        ResumeSequences(Sequence.Moment.EndOfFrame);
        EndFrameInput();

        // 10. destructions and scene loads
        ApplyDestroys();
        Scenes.ApplyPendingLoad();
    }

    // Behaviours made by a first frame's hook get theirs in the next frame.
    void RunFirstFrames()
    {
        if (firstFramesLooked == liveVersion) return; // nothing came alive since the last look
        firstFramesLooked = liveVersion;
        int started = 0;
        using (Walk())
        {
            int count = unstarted.Count;
            for (int i = 0; i < count; i++)
            {
                var b = unstarted[i];
                if (b.Live && !b.Started)
                {
                    b.Started = true;
                    started++;
                    Call(b, "OnFirstFrame", static x => x.OnFirstFrame());
                }
            }
        }
        if (started > 0) unstarted.RemoveAll(static b => b.Started);
    }

    void StepPhysicsWorld()
    {
        try { Physics.Step(Time.FixedDelta); }
        catch (Exception e) { Log.Error($"Physics step failed: {e}"); }
    }

    /// <summary>Runs frames of <paramref name="frameSeconds"/> until <paramref name="seconds"/> of real time have passed (for tests and headless runs).</summary>
    public void Run(float seconds, float frameSeconds = 1f / 60f)
    {
        int frames = (int)Math.Ceiling(seconds / frameSeconds - 1e-6);
        for (int i = 0; i < frames; i++) Frame(frameSeconds);
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds or <paramref name="timeoutSeconds"/> of frame time pass (frames times <paramref name="frameSeconds"/>, never the wall clock, so a slow machine gets the same answer); tells which.</summary>
    public bool RunUntil(Func<bool> condition, float timeoutSeconds, float frameSeconds = 1f / 60f)
    {
        for (double t = 0; t < timeoutSeconds; t += frameSeconds)
        {
            if (condition()) return true;
            Frame(frameSeconds);
        }
        return condition();
    }
}

/// <summary>The host's side of drawing a frame, around the runtime's cameras (see <see cref="Runtime.Frame"/>, step 8).</summary>
public interface IFrameRenderer
{
    /// <summary>
    /// Called at the start of a frame's rendering, before its first camera draws (and before any camera drawn
    /// outside it, by <see cref="Camera.Render"/>, which calls it again: a host acts on the first call of a frame). A
    /// host that left the frame before unfinished puts it on the screen here, or once the cameras that draw into
    /// textures have drawn, before the first that draws into the window.
    /// </summary>
    void BeginRendering(Runtime runtime) { }

    /// <summary>Called once per frame, after the GUI pass, to draw the canvases and GUI over the cameras' pictures and present the frame.</summary>
    void Render(Runtime runtime);
}
