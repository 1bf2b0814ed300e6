/*
 * Steps small scenery components through game time in a scene built in code and checks what they
 * have done after a number of frames. Each test makes a Scene, which resets the match's static
 * state, seeds the random source and connects scripted input, then attaches components through Add
 * and advances time with Run. Some inputs are statics shared between components, such as the dance
 * floor speed and the pin counts, so the order of adding, setting and running is part of each
 * test.
 */
using System.Numerics;
using Pinvale.Engine;

namespace Pinvale.Game.Tests.Effects;

/// <summary>The hall's small animators, run in game time: dance floor, flicker, fade, beam scroll, spawner, effect picker.</summary>
public class SceneryAnimatorTests
{
    const float Frame = 1f / 60f;

    sealed class Scene
    {
        public readonly ScriptedInputSource Input = new();
        public readonly Runtime Rt = QuietRuntime.Create();

        public Scene()
        {
            // Static match state outlives a test, so it is reset before anything is added; the
            // fixed seed makes the random draws repeatable.
            MatchStatics.Reset();
            GameRandom.Seed(3);
            Rt.Input.Source = Input;
        }

        /// <summary>
        /// Runs the build callback at once, before the object joins the runtime, so the components
        /// are complete by then and a caller can capture one in a local and use it straight after
        /// the call.
        /// </summary>
        public SceneObject Add(string name, Action<SceneObject> build)
        {
            var o = new SceneObject(name);
            build(o);
            Rt.Add(o);
            return o;
        }

        /// <summary>
        /// Rounds the time to whole frames, so 0.45 s is 27 frames, and calls back after each one,
        /// when that frame's changes are visible.
        /// </summary>
        public void Run(float seconds, Action? eachFrame = null)
        {
            for (int i = 0, n = (int)MathF.Round(seconds / Frame); i < n; i++)
            {
                Rt.Frame(Frame);
                eachFrame?.Invoke();
            }
        }
    }

    static SceneObject Tile(Scene s, string name) => s.Add(name, o =>
    {
        o.AddComponent(new MeshRenderer { Mesh = Mesh.Plane(1, 1), SharedMaterial = new Material("tile", ShaderKind.Unlit) });
        o.AddComponent(new DanceFloor_RandomColours());
    });

    /// <summary>
    /// The order of adding decides the result: the early tile gets its first frame while the static
    /// speed is 0, the speed component then gets a frame to publish 2, and the late tile starts
    /// after that. Each tile keeps the speed it met, hence 0 and 2 at the end.
    /// </summary>
    [Fact]
    public void Dance_floor_tiles_change_cell_at_the_published_speed_and_a_tile_that_started_first_stays_dark()
    {
        DanceFloor_ChangeSpeed.animSpeed = 0;
        var s = new Scene();
        var early = Tile(s, "early");
        s.Run(Frame);
        s.Add("speed", o => o.AddComponent(new DanceFloor_ChangeSpeed { animSpeedValue = 2 }));
        s.Run(Frame);
        var late = Tile(s, "late").GetComponent<DanceFloor_RandomColours>()!;

        var changes = new List<double>();
        // Starting at -1 makes the first frame count as a change, so three seconds at two a second
        // give six or seven entries. The first gap may be cut short by where sampling began and is
        // skipped below.
        int last = -1;
        s.Run(3f, () =>
        {
            if (late.currentTimeInt != last) { changes.Add(s.Rt.Time.Now); last = late.currentTimeInt; }
            Assert.InRange(late.randomNumX, 1, 7);
            Assert.InRange(late.randomNumY, 1, 7);
        });
        Assert.Equal(2f, late.framesPerSecond);
        // Twice a second, each on the half second of game time.
        Assert.InRange(changes.Count, 6, 7);
        var gaps = changes.Zip(changes.Skip(1), (a, b) => b - a).Skip(1).ToArray();
        Assert.All(gaps, g => Assert.Equal(0.5, g, 1));
        var m = late.GetComponent<MeshRenderer>()!.SharedMaterial!;
        // The texture is an 8 by 8 grid: a cell number of 3 gives an offset of 0.375. Numbers
        // start at 1, so a running tile never shows the zero offset the dark tile keeps.
        Assert.Equal(new Vector2(late.randomNumX / 8f, late.randomNumY / 8f), m.TextureOffset);
        Assert.Equal(new Vector2(1 / 8f, 1 / 8f), m.TextureScale);

        var first = early.GetComponent<DanceFloor_RandomColours>()!;
        Assert.Equal(0f, first.framesPerSecond);
        Assert.Equal((0, 0), (first.randomNumX, first.randomNumY));
        Assert.Equal(Vector2.Zero, early.GetComponent<MeshRenderer>()!.SharedMaterial!.TextureOffset);

        // Without a renderer there is nothing to animate: the tile switches itself off.
        var bare = s.Add("bare", o => o.AddComponent(new DanceFloor_RandomColours())).GetComponent<DanceFloor_RandomColours>()!;
        s.Run(Frame);
        Assert.False(bare.Enabled);
    }

    /// <summary>
    /// Draws eight numbers from seed 3, then lets the Scene constructor seed 3 again and draws
    /// eight more after three seconds of scenery. A single draw by the floor or the lamp from
    /// GameRandom would shift the second series.
    /// </summary>
    [Fact]
    public void Lamps_and_dance_floors_leave_the_matchs_chance_alone_however_many_frames_they_run()
    {
        // Seeded, the next club and layout draws are these, whatever the scenery did before the match.
        GameRandom.Seed(3);
        int[] expected = [.. Enumerable.Range(0, 8).Select(_ => GameRandom.Range(0, 1000))];

        DanceFloor_ChangeSpeed.animSpeed = 0;
        var s = new Scene();
        s.Add("speed", o => o.AddComponent(new DanceFloor_ChangeSpeed { animSpeedValue = 4 }));
        s.Run(Frame);
        var floor = Tile(s, "floor").GetComponent<DanceFloor_RandomColours>()!;
        Light light = null!;
        s.Add("lamp", o => { light = SceneKitLight(o); o.AddComponent(new Flickering_Light { flickerLight = light }); });
        s.Run(3f);
        // Rules out a tile that switched itself off, which would leave the random source alone for
        // the wrong reason.
        Assert.True(floor.Enabled && light.Intensity > 0, "the floor and the lamp ran");

        int[] drawn = [.. Enumerable.Range(0, 8).Select(_ => GameRandom.Range(0, 1000))];
        Assert.Equal(expected, drawn);
    }

    [Fact]
    public void A_flickering_lamp_wavers_smoothly_between_0_and_3_and_an_empty_buffer_leaves_it_alone()
    {
        var s = new Scene();
        Light light = null!;
        var lamp = s.Add("lamp", o => { light = SceneKitLight(o); o.AddComponent(new Flickering_Light { flickerLight = light }); });
        // Zero, not the lamp's initial 1: the first frame must already bring the intensity down to
        // 3/40 = 0.075 or less, as a mean over forty samples that begin at zero does.
        float previous = 0;
        var seen = new List<float>();
        s.Run(4f, () =>
        {
            Assert.InRange(light.Intensity, 0f, 3f);
            // One new sample in forty moves the mean by at most 3/40.
            Assert.True(MathF.Abs(light.Intensity - previous) <= 3f / 40f + 1e-5f, $"{previous} to {light.Intensity}");
            previous = light.Intensity;
            seen.Add(light.Intensity);
        });
        // The first 60 of the 240 frames are left out because the forty-sample mean is still
        // climbing from zero; after that it should stay near 1.5, the middle of 0 to 3.
        Assert.InRange(seen.Skip(60).Average(), 1.2f, 1.8f);
        Assert.True(seen.Skip(60).Max() - seen.Skip(60).Min() > 0.05f, "the lamp does flicker");

        var flicker = lamp.GetComponent<Flickering_Light>()!;
        flicker.smoothing = [];
        light.Intensity = 0.7f;
        s.Run(Frame);
        Assert.Equal(0.7f, light.Intensity);
    }

    static Light SceneKitLight(SceneObject o)
    {
        var l = new Light { Type = LightType.Point, Intensity = 1f, Range = 10f };
        o.AddComponent(l);
        return l;
    }

    /// <summary>
    /// With Delay 0.5 and Down 1 the light is still at 1 after 0.45 s, and a second at time scale 0
    /// uses up none of the delay. Another 0.55 s makes 1.0 s of game time, 0.5 s past the delay, so
    /// about 0.5 is left; 0.55 s more reaches zero, where it must stay.
    /// </summary>
    [Fact]
    public void A_fading_light_holds_for_its_delay_then_fades_to_zero_in_game_time_and_never_below()
    {
        var s = new Scene();
        Light light = null!;
        s.Add("flash", o => { light = SceneKitLight(o); o.AddComponent(new csLightIntancityControl { _light = light, Delay = 0.5f, Down = 1f }); });
        s.Run(0.45f);
        Assert.Equal(1f, light.Intensity);
        s.Rt.Time.Scale = 0;
        s.Run(1f);
        Assert.Equal(1f, light.Intensity);
        s.Rt.Time.Scale = 1;
        s.Run(0.55f);
        Assert.InRange(light.Intensity, 0.45f, 0.6f);
        s.Run(0.55f);
        Assert.InRange(light.Intensity, 0f, 0.02f);
        s.Run(1f);
        Assert.Equal(0f, light.Intensity);
    }

    /// <summary>
    /// The offset is speed times the current time, not a running sum. After one second of
    /// scrolling, one stopped and 0.1 running, X is near 2.1 * 0.5 = 1.05, where a sum would give
    /// 0.55. DoActivateTrigger toggles, so the second call starts the beam again.
    /// </summary>
    [Fact]
    public void A_beam_scrolls_with_the_time_and_resumes_where_the_time_says_after_being_stopped()
    {
        var s = new Scene();
        var beam = s.Add("beam", o =>
        {
            o.AddComponent(new MeshRenderer { Mesh = Mesh.Plane(1, 1), SharedMaterial = new Material("haze", ShaderKind.Additive) });
            o.AddComponent(new ScrollUV_Spotlight { horizontalScrollSpeed = 0.5f, verticalScrollSpeed = 0.25f });
        });
        var scroll = beam.GetComponent<ScrollUV_Spotlight>()!;
        s.Run(1f);
        // The beam scrolls its own copy of the material, which the renderer now holds.
        var mat = beam.GetComponent<MeshRenderer>()!.SharedMaterial!;
        Assert.Equal(0.5f, mat.TextureOffset.X, 1);
        Assert.Equal(0.25f, mat.TextureOffset.Y, 1);

        scroll.DoActivateTrigger();
        var stopped = mat.TextureOffset;
        s.Run(1f);
        Assert.Equal(stopped, mat.TextureOffset);
        scroll.DoActivateTrigger();
        s.Run(0.1f);
        float t = (float)s.Rt.Time.Now;
        Assert.Equal(t * 0.5f, mat.TextureOffset.X, 1);
        Assert.Equal(t * 0.25f, mat.TextureOffset.Y, 1);
    }

    /// <summary>
    /// In 2.9 s a lifetime of 1 s gives instances at about 0, 1 and 2 s, so three; a lifetime of 0
    /// means the first one is kept. The set collects distinct objects over all frames, while the
    /// check inside the loop allows one live child at a time.
    /// </summary>
    [Theory]
    [InlineData(0f, 1)]
    [InlineData(1f, 3)]
    public void The_spawner_keeps_one_instance_under_itself_and_renews_it_after_its_lifetime(float deadTime, int instances)
    {
        var s = new Scene();
        var template = new SceneObject("spark");
        var spawner = s.Add("spawner", o =>
        {
            o.Transform.Position = new Vector3(3, 1, 2);
            o.AddComponent(new csPrefebMake { MakePrefeb = template, DeadTime = deadTime });
        });
        var made = new HashSet<SceneObject>();
        s.Run(2.9f, () =>
        {
            var kids = spawner.Transform.Children.Select(c => c.SceneObject).Where(c => !c.IsDestroyed).ToArray();
            Assert.True(kids.Length <= 1);
            foreach (var k in kids) made.Add(k);
        });
        Assert.Equal(instances, made.Count);
        var shown = spawner.GetComponent<csPrefebMake>()!._MakePrefeb!;
        Assert.Equal(new Vector3(3, 1, 2), shown.Position);
        Assert.Equal(Quaternion.Identity, shown.Rotation);
    }

    [Fact]
    public void The_effect_picker_shows_the_pressed_effect_and_switches_the_others_off()
    {
        var s = new Scene();
        var effects = Enumerable.Range(1, 3).Select(i => s.Add($"Effect {i}", o => o.AddComponent(new ParticleSystem { EmissionRate = 50 }))).ToArray();
        s.Add("picker", o => o.AddComponent(new ParticleSelector { splineParticleSystems = effects }));
        s.Run(0.2f);
        Assert.True(effects[0].GetComponent<ParticleSystem>()!.ParticleCount > 0);

        // The second button (30 px apart from the top-left); the pointer counts from the bottom-left.
        var second = new Vector2(100, 720 - 45);
        s.Input.TouchDown(second.X, second.Y);
        s.Run(Frame);
        // The press and the release fall in different frames, and a few more frames let the switch
        // take effect.
        s.Input.TouchUp(second.X, second.Y);
        s.Run(3 * Frame);
        Assert.Equal(new[] { false, true, false }, effects.Select(e => e.ActiveSelf));
        Assert.Equal(0, effects[0].GetComponent<ParticleSystem>()!.ParticleCount);
    }

    /// <summary>
    /// The counters stay at 10 once set, so a burst must come from reaching ten, not from each
    /// frame spent there. When the second lane's burst is about 2.1 s old the first is about 3.2 s
    /// old and gone; one more second ends the other too.
    /// </summary>
    [Fact]
    public void All_ten_pins_of_one_delivery_bring_a_burst_on_that_lane_s_deck_for_three_seconds()
    {
        var s = new Scene();
        var main = s.Add("main deck", o => o.Transform.Position = new Vector3(37.8f, 1.6f, 182.6f));
        var second = s.Add("second deck", o => o.Transform.Position = new Vector3(29.2f, 1.6f, 182.6f));
        s.Add("celebration", o => o.AddComponent(new StrikeCelebration { burst = new SceneObject("burst"), mainDeck = main.Transform, secondDeck = second.Transform }));
        s.Run(0.1f);
        // Matches the clone's name among the root objects and looks again on each call, leaving
        // out destroyed ones.
        SceneObject[] Bursts() => s.Rt.Roots.Where(r => r.Name == "burst(Clone)" && !r.IsDestroyed).ToArray();

        pincount.a = 9;
        s.Run(0.1f);
        Assert.Empty(Bursts());
        pincount.a = 10;
        s.Run(0.1f);
        Assert.Equal(main.Transform.Position, Assert.Single(Bursts()).Transform.Position);
        s.Run(1f);
        Assert.Single(Bursts());
        pincount.aOneVsOne = 10;
        s.Run(0.1f);
        Assert.Equal(2, Bursts().Length);
        s.Run(2f);
        Assert.Equal(second.Transform.Position, Assert.Single(Bursts()).Transform.Position);
        s.Run(1f);
        Assert.Empty(Bursts());
    }
}
