/*
 * Drives the sound components with hand-set motion and reads the result from the audio sources or
 * from the queue of audio requests. World gives a runtime without gravity, so bodies move only as
 * a test makes them, and Run steps it in whole frames of 1/60 s. Volume and pitch are read from
 * the AudioSource; one-shots and plays are read with TakeRequests, which is also called beforehand
 * to discard what the setup caused.
 */
using System.Numerics;
using Pinvale.Engine;

namespace Pinvale.Game.Tests.Effects;

/// <summary>How the game's sounds follow play: the roll with the ball's speed, the crash with the pins' motion, the machines with their movement.</summary>
public class GameSoundTests
{
    const float Frame = 1f / 60f;

    static Runtime World()
    {
        var rt = QuietRuntime.Create();
        rt.Physics.Gravity = Vector3.Zero;
        return rt;
    }

    static void Run(Runtime rt, float seconds)
    {
        // Rounding keeps a float error from losing a frame: 0.5 s is 30 frames even if the
        // division comes out just under 30.
        for (int i = 0, n = (int)MathF.Round(seconds / Frame); i < n; i++) rt.Frame(Frame);
    }

    [Fact]
    public void The_roll_grows_louder_and_higher_with_speed_and_fades_out_over_the_pit()
    {
        var rt = World();
        var ball = new SceneObject("ball");
        ball.Transform.Position = new Vector3(0, 2f, 80f);
        var body = ball.AddComponent<RigidBody>();
        ball.AddComponent(new SphereCollider { Radius = 0.6f });
        var source = (AudioSource)ball.AddComponent(new AudioSource { Loop = true });
        ball.AddComponent(new RollingSound { rollingHeight = 2f, boardsEndZ = 190f, fullSpeed = 40f, volume = 0.6f });
        rt.Add(ball);

        (float Volume, float Pitch) At(float speed)
        {
            // At 10 the ball rolls about 5 units in the half second and at 40 about 20. Starting
            // from z = 80, both runs stay well short of boardsEndZ at 190.
            body.Velocity = new Vector3(0, 0, speed);
            Run(rt, 0.5f);
            return (source.Volume, source.Pitch);
        }
        var slow = At(10f);
        // Back to the start, so that the two runs differ in speed alone.
        ball.Transform.Position = new Vector3(0, 2f, 80f);
        var fast = At(40f);
        Assert.True(slow.Volume > 0.1f && fast.Volume > slow.Volume, $"{slow} then {fast}");
        Assert.True(fast.Pitch > slow.Pitch);
        Assert.Equal(0.6f, fast.Volume, 2);

        // Over the pit: gone within the fade, not cut at once.
        ball.Transform.Position = new Vector3(0, 2f, 191f);
        // One frame past the end of the boards the volume may have begun to drop from 0.6, but
        // must not be below half of it. The 0.4 s that follow have to bring it to exactly 0.
        rt.Frame(Frame);
        Assert.InRange(source.Volume, 0.3f, 0.6f);
        Run(rt, 0.4f);
        Assert.Equal(0f, source.Volume);
    }

    [Fact]
    public void The_crash_is_as_loud_as_the_pins_move_and_hard_knocks_clack()
    {
        // Builds a fresh world on each call, so no volume or knock carries over from the glancing
        // hit to the pocket hit.
        float Crash(float pinSpeed, int movingPins, out int clacks)
        {
            var rt = World();
            var crashObject = new SceneObject("crash");
            var crash = (AudioSource)crashObject.AddComponent(new AudioSource { Clip = new AudioClip("crash", 1000, 1, new float[2000]), Volume = 1f });
            var knocks = new SceneObject("knocks");
            knocks.AddComponent(new AudioSource());
            knocks.AddComponent(new PinCrashLoudness { crash = crash, clack = new AudioClip("clack", 1000, 1, new float[20]), fullMotion = 60f });
            rt.Add(crashObject);
            rt.Add(knocks);
            var pins = new List<RigidBody>();
            for (int i = 0; i < 10; i++)
            {
                var pin = new SceneObject($"pin {i}");
                // Unit boxes 3 apart leave gaps of 2, and the pins move along z, so they do not
                // hit each other.
                pin.Transform.Position = new Vector3(i * 3f, 0, 0);
                pins.Add(pin.AddComponent<RigidBody>());
                pin.AddComponent(new BoxCollider { Size = Vector3.One });
                pin.AddComponent(new PinCollider());
                rt.Add(pin);
            }
            Run(rt, 0.1f);
            // Empties the queue before the hit, so the count below holds only the clacks of these
            // two frames.
            rt.Audio.TakeRequests();
            crash.Play();
            for (int i = 0; i < movingPins; i++) pins[i].Velocity = new Vector3(0, 0, pinSpeed);
            // Two frames hold one physics step (0.02 s).
            Run(rt, 2 * Frame);
            clacks = rt.Audio.TakeRequests().Count(r => r.Kind == AudioRequestKind.OneShot);
            return crash.Volume;
        }
        float glancing = Crash(6f, 2, out int fewClacks);
        // The pins' speeds add up to 12 in the first case and 120 in the second, on either side of
        // fullMotion at 60. The second has to reach full volume.
        float pocket = Crash(12f, 10, out int manyClacks);
        Assert.True(pocket > glancing + 0.3f, $"glancing {glancing}, pocket {pocket}");
        Assert.Equal(1f, pocket, 2);
        Assert.Equal(2, fewClacks);
        // Ten pins start moving at once but only three clacks are heard, while two pins give one
        // each.
        Assert.Equal(3, manyClacks);
    }

    [Fact]
    public void A_machine_hums_while_it_moves_and_falls_silent_when_it_stops()
    {
        var rt = World();
        var bar = new SceneObject("sweep");
        var source = (AudioSource)bar.AddComponent(new AudioSource { Clip = new AudioClip("motor", 1000, 1, new float[100]) });
        bar.AddComponent(new MovementSound { volume = 0.5f });
        rt.Add(bar);
        Run(rt, 0.3f);
        Assert.False(source.IsPlaying);
        // Moves the bar by 0.1 a frame, or 6 units a second, for half a second; by then the hum
        // must have reached its full volume of 0.5.
        for (int i = 0; i < 30; i++)
        {
            bar.Transform.Position += new Vector3(0, 0, 0.1f);
            rt.Frame(Frame);
        }
        Assert.True(source.IsPlaying);
        Assert.Equal(0.5f, source.Volume, 2);
        Run(rt, 0.5f);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Buttons_click_and_a_panel_plays_its_tune_each_time_it_is_shown()
    {
        var rt = World();
        var clicks = new SceneObject("clicks");
        clicks.AddComponent(new AudioSource());
        var click = new AudioClip("click", 1000, 1, new float[10]);
        clicks.AddComponent(new ButtonClicks { click = click });
        var button = new SceneObject("button");
        var b = (Button)button.AddComponent(new Button());
        var panel = new SceneObject("panel");
        var tune = new AudioClip("tune", 1000, 1, new float[100]);
        panel.AddComponent(new AudioSource { Clip = tune });
        panel.AddComponent(new SoundWhenShown());
        // The panel is hidden before it joins the runtime, so its first showing is the one made
        // below.
        panel.SetActive(false);
        rt.Add(clicks);
        rt.Add(button);
        rt.Add(panel);
        rt.Frame(Frame);
        rt.Audio.TakeRequests();

        b.Click();
        // No frame runs between showing the panel and reading the queue, so the tune must be
        // requested during SetActive itself.
        panel.SetActive(true);
        var heard = rt.Audio.TakeRequests();
        Assert.Contains(heard, r => r.Kind == AudioRequestKind.OneShot && r.Clip == click);
        Assert.Contains(heard, r => r.Kind == AudioRequestKind.Play && r.Clip == tune);
        panel.SetActive(false);
        panel.SetActive(true);
        // The first tune request was already taken, so only a new one from the second showing can
        // satisfy this.
        Assert.Contains(rt.Audio.TakeRequests(), r => r.Kind == AudioRequestKind.Play && r.Clip == tune);
    }
}
