using Pinvale.Desktop.Rendering;
using Pinvale.Engine;
using Raylib_cs;

namespace Pinvale.Desktop.Hosting;

/// <summary>
/// How the window's frames reach the screen, and when its input is polled and its frame rate held.
/// <para>At once (a GPU, or <c>PINVALE_PRESENT=now</c>): raylib's own loop. Drawing begins before the frame runs,
/// the frame draws its cameras, canvases and GUI, the screenshots asked for are written, and raylib's
/// <c>EndDrawing</c> swaps, waits for the target frame rate and polls the input for the next frame.</para>
/// <para>Deferred (the software profile, while the HUD is kept as calls; see
/// <see cref="RaylibRenderer.DefersComposite"/>): a frame's cameras are sent and handed to the rasteriser and its
/// canvases' and GUI's calls kept; the next frame's update then runs while llvmpipe's threads draw the 3D picture,
/// and only in the next frame's rendering is the frame composited, its screenshots written and the window swapped,
/// before the next frame's first pass into the 3D picture or the window (see the last paragraph). The wait and the input poll move to the start of each
/// frame, just before its update, so the update reads input as fresh as raylib's loop gives it; the frame that shows
/// it is swapped after the next frame's update. The start-up's first frame is put on the screen at once. Frames are
/// deferred only while they are over their budget or the rate is unlimited (<see cref="DeferPacing"/>): with time to
/// spare, the wait would only delay the swap; the others are drawn and swapped at once, still waiting and polling
/// just before the update.</para>
/// <para>A frame waiting is composited after the next frame's passes into textures (the lane's mirror) are sent,
/// before its first pass into the 3D picture, unless <c>PINVALE_PRESENT=first</c>
/// (<see cref="RaylibRenderer.BeginTexturePasses"/>): the rasteriser draws the mirror while the game thread
/// composites and swaps, so the lane that reads it need not wait (only after a frame whose lane read a mirror drawn
/// in that frame: elsewhere the composite would only wait for the mirror too).</para>
/// </summary>
sealed class FramePresenter : IFrameRenderer
{
    readonly RaylibRenderer renderer;
    // Asked for in this frame (the frame drawn but not yet on the screen holds its own).
    readonly List<string> requested = new();
    readonly WaitingFrame waiting;
    readonly DeferPacing pacing = new();
    readonly System.Diagnostics.Stopwatch clock = System.Diagnostics.Stopwatch.StartNew();
    double lastPoll = -1;
    // From the last poll to the start of that frame's drawing: the update, which deferring runs while the rasteriser works.
    double updateSeconds;
    bool drawing;
    float frameSeconds = HeadlessHost.FrameSeconds;

    public FramePresenter(RaylibRenderer renderer, ScreenCapture capture)
    {
        this.renderer = renderer;
        waiting = new WaitingFrame(renderer.Composite, path => capture.WriteScreenshot(path), Swap);
        Defers = renderer.DefersComposite;
        renderer.BeforeScreenPass = BeginDrawing;
        // A read of the window (the game's own screenshot, at a frame's end) sees that frame whole.
        capture.BeforeRead = renderer.Composite;
    }

    /// <summary>True when frames may be put on the screen after the next frame's update (see the class summary).</summary>
    public bool Defers { get; }

    /// <summary>While false, a frame is put on the screen at once even when <see cref="Defers"/> (the first frame, for the start-up's timeline).</summary>
    public bool DeferThisFrame { get; set; }

    /// <summary>
    /// False to defer every frame whatever its time (a scripted session: its screenshots and figures do not hang on
    /// the machine's load); else frames are deferred only while they are over their budget (<see cref="DeferPacing"/>).
    /// </summary>
    public bool Paced { get; set; } = true;

    /// <summary>Frames ended since the window opened, and how many of them were put on the screen after the next update.</summary>
    public long FramesEnded { get; private set; }

    /// <inheritdoc cref="FramesEnded"/>
    public long FramesDeferred { get; private set; }

    /// <summary>Wall milliseconds the last swap took, in the frame that did it (the benchmark's "presenting").</summary>
    public double PresentMs { get; private set; }

    /// <summary>The real seconds the last frame took, wait included (raylib's frame time when not deferring).</summary>
    public float FrameTime => Defers ? frameSeconds : Raylib.GetFrameTime();

    /// <summary>Asks for the window to be written to <paramref name="path"/> once the frame that runs next is on the screen.</summary>
    public void RequestCapture(string path) => requested.Add(path);

    /// <summary>
    /// Starts a frame, before the host reads the window and the input: when frames may be deferred, waits out the
    /// rest of <paramref name="targetFps"/>'s frame (0: none), decides from that wait whether this frame is deferred,
    /// and polls the window's events, as raylib's EndDrawing does at once; else begins drawing.
    /// </summary>
    public void BeginFrame(int targetFps)
    {
        PresentMs = 0;
        if (!Defers)
        {
            BeginDrawing();
            return;
        }
        double now = clock.Elapsed.TotalSeconds;
        double spare = targetFps > 0 && lastPoll >= 0 ? 1.0 / targetFps - (now - lastPoll) : 0;
        if (spare > 0)
        {
            Raylib.WaitTime(spare);
            now = clock.Elapsed.TotalSeconds;
        }
        pacing.Next(spare, updateSeconds, unlimited: targetFps <= 0 || !Paced);
        if (lastPoll >= 0) frameSeconds = (float)(now - lastPoll);
        lastPoll = now;
        Raylib.PollInputEvents();
    }

    /// <summary>
    /// The frame's drawing begins (the runtime calls it before the first camera): the frame before, if it waits, is
    /// put on the screen now, or, when the renderer lets it (<see cref="RaylibRenderer.BeginTexturePasses"/>), once
    /// this frame's passes into textures are sent, before its first pass into the 3D picture or the window.
    /// </summary>
    public void BeginRendering(Runtime runtime)
    {
        if (drawing || texturePasses) return;
        if (waiting.Waiting && renderer.BeginTexturePasses())
        {
            NoteUpdate();
            texturePasses = true;
            return;
        }
        BeginDrawing();
    }

    // This frame's passes into textures are being sent before the frame before is put on the screen.
    bool texturePasses;

    void BeginDrawing()
    {
        if (drawing) return;
        if (!texturePasses) NoteUpdate();
        texturePasses = false;
        // A composite that fails still leaves the next frame drawing, as a frame drawn at once would.
        try { waiting.Show(); }
        finally
        {
            drawing = true;
            Raylib.BeginDrawing();
            renderer.BeginFrame();
        }
    }

    void NoteUpdate()
    {
        if (Defers && lastPoll >= 0) updateSeconds = clock.Elapsed.TotalSeconds - lastPoll;
    }

    /// <inheritdoc/>
    public void Render(Runtime runtime)
    {
        BeginDrawing();
        // A switch from deferred to at once is safe: the frame waiting was shown by now, before this one's first
        // pass into the 3D picture or the window (BeginDrawing), so only passes into textures came before it.
        renderer.Render(runtime, defer: Defers && DeferThisFrame && pacing.Deferring);
    }

    /// <summary>Draws the paused game as it stands, dimmed, at once (the frame before, if it waits, goes on the screen first).</summary>
    public void RenderPaused(Runtime runtime)
    {
        BeginDrawing();
        renderer.RenderStill(runtime);
        renderer.DrawPausedOverlay();
    }

    /// <summary>
    /// Ends the frame after the runtime ran it (or the paused picture was drawn): a frame drawn whole has its
    /// screenshots written and is swapped now; one left to composite keeps them until it is on the screen.
    /// </summary>
    public void EndFrame()
    {
        BeginDrawing();  // a frame that drew nothing still shows the one before and swaps
        drawing = false;
        FramesEnded++;
        if (renderer.CompositePending)
        {
            FramesDeferred++;
            waiting.Hold(requested);
            return;
        }
        try { waiting.Write(requested); }
        finally { Swap(); }
    }

    /// <summary>Puts a frame left to composite on the screen now, with its screenshots (the window is closing, or the game pauses).</summary>
    public void ShowPending() => waiting.Show();

    void Swap()
    {
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        if (Defers)
        {
            Rlgl.DrawRenderBatchActive();
            Raylib.SwapScreenBuffer();
        }
        else Raylib.EndDrawing();
        PresentMs += System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    }
}
