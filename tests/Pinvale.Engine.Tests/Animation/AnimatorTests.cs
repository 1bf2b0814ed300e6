/*
 * Checks keyframe animation by stepping a quiet runtime through game time and reading back states
 * and transforms. SweepScene builds the scene shared by several tests, a controller switched by
 * one bool, while the remaining tests assemble their own clips and controllers, or sample a clip
 * directly with no runtime at all. Parameters set between frames take effect only when a later
 * frame runs, so the tests set, then run, then assert. The second class changes the object
 * hierarchy between two frames and checks which object a track moves afterwards.
 */
using System.Numerics;
using Pinvale.Engine;

namespace Pinvale.Engine.Tests.Animation;

public class AnimatorTests
{
    // A sweep bar: "idle" holds it up; "isclean" sends it down over one second and holds it there.
    static (Runtime rt, Animator anim, SceneObject bar) SweepScene(Action<AnimatorController>? extra = null)
    {
        var rt = QuietRuntime.Create();
        var up = new AnimationClip("up");
        up.AddPosition("Bar", (0, new Vector3(0, 5, 0)));
        var down = new AnimationClip("down");
        // Falls 4 units in one second, so the height at t seconds is 5 - 4t: 3 at half a second,
        // and 1 from the first second onwards because the clip does not loop.
        down.AddPosition("Bar", (0, new Vector3(0, 5, 0)), (1, new Vector3(0, 1, 0)));
        var c = new AnimatorController("sweep");
        c.AddBool("isclean");
        c.AddState("idle", up);
        c.AddState("sweep", down);
        c.AddTransition("idle", "sweep", AnimatorCondition.If("isclean"));
        c.AddTransition("sweep", "idle", AnimatorCondition.IfNot("isclean"));
        extra?.Invoke(c);
        Animator anim = null!;
        SceneObject bar = null!;
        rt.Build(() =>
        {
            var setter = rt.CreateObject("pin clean");
            bar = rt.CreateObject("Bar", setter);
            anim = setter.AddComponent<Animator>();
            anim.Controller = c;
        });
        return (rt, anim, bar);
    }

    [Fact]
    public void A_parameter_changes_the_state_and_the_clip_moves_the_object_in_game_time()
    {
        var (rt, anim, bar) = SweepScene();
        rt.Run(0.5f);
        Assert.Equal("idle", anim.CurrentState);
        Assert.Equal(5f, bar.Transform.LocalPosition.Y, 4);

        anim.SetBool("isclean", true);
        rt.Run(0.5f);
        Assert.True(anim.IsInState("sweep"));
        Assert.InRange(bar.Transform.LocalPosition.Y, 2.8f, 3.2f); // halfway down

        // Paused: nothing moves, whatever happens to the parameters.
        rt.Time.Scale = 0;
        // The height is taken after the pause begins and compared exactly, without a tolerance,
        // because even one small step would be a failure. The bool is then cleared, which
        // satisfies the condition for going back to "idle", yet the state must stay "sweep" while
        // scaled time stands still.
        float y = bar.Transform.LocalPosition.Y;
        anim.SetBool("isclean", false);
        rt.Run(1f);
        Assert.Equal(y, bar.Transform.LocalPosition.Y);
        Assert.Equal("sweep", anim.CurrentState);

        rt.Time.Scale = 1;
        // Set again before time resumes; otherwise the cleared bool would send the animator to
        // "idle" on the next frame. The sweep then continues from about 0.5 s to 1.5 s, past its
        // one-second clip.
        anim.SetBool("isclean", true);
        rt.Run(1f);
        Assert.Equal(1f, bar.Transform.LocalPosition.Y, 4); // held at the end
        // The pose stops at the last key but the state's clock does not: about 1.5 s over a 1 s
        // clip gives roughly 1.5.
        Assert.True(anim.NormalizedTime > 1);

        anim.SetBool("isclean", false);
        // One frame is enough both to change the state and to apply the new pose, since this
        // transition has no duration: the bar goes from 1 straight back to 5.
        rt.Frame(1 / 60f);
        Assert.Equal("idle", anim.CurrentState);
        Assert.Equal(5f, bar.Transform.LocalPosition.Y, 4);
    }

    [Fact]
    public void Triggers_wait_until_a_transition_consumes_them()
    {
        var (rt, anim, bar) = SweepScene(c =>
        {
            c.AddTrigger("cam");
            // A state may have no clip. Its exit time of 1 still has to elapse: the checks below
            // find it active after about 0.5 s and gone after about 1.1 s.
            c.AddState("flight", null);
            // Leaves from whichever state is current, "flight" included, so a trigger that stayed
            // set would keep restarting the flight and the exit time would never be reached.
            c.AddAnyStateTransition("flight", AnimatorCondition.If("cam"));
            c.AddTransition("flight", "idle", hasExitTime: true, exitTime: 1f);
        });
        rt.Run(0.1f);
        anim.SetTrigger("cam");
        Assert.True(anim.IsTriggerSet("cam"));
        rt.Frame(1 / 60f);
        Assert.Equal("flight", anim.CurrentState);
        Assert.False(anim.IsTriggerSet("cam"));      // consumed
        rt.Run(0.5f);
        Assert.Equal("flight", anim.CurrentState);   // not restarted by a stale trigger
        rt.Run(0.6f);
        Assert.Equal("idle", anim.CurrentState);     // left at its exit time

        anim.SetTrigger("cam");
        // Withdrawn before a frame has run, so no transition has had the chance to see it. Had it
        // survived, the 0.2 s below would end in "flight", which lasts about a second.
        anim.ResetTrigger("cam");
        rt.Run(0.2f);
        Assert.Equal("idle", anim.CurrentState);
    }

    [Fact]
    public void Exit_times_on_a_looping_state_fire_at_that_point_of_a_loop()
    {
        var rt = QuietRuntime.Create();
        var loop = new AnimationClip("spin", loop: true);
        // The turn is keyed in quarter steps because 0 and 360 degrees are the same heading; two
        // keys alone would not say that the wheel goes round. The speed is 180 degrees a second
        // over a 2 s loop.
        loop.AddRotation("", (0, Vector3.Zero), (0.5f, new Vector3(0, 90, 0)), (1, new Vector3(0, 180, 0)), (1.5f, new Vector3(0, 270, 0)), (2, new Vector3(0, 360, 0)));
        var c = new AnimatorController();
        c.AddBool("stop");
        c.AddState("spin", loop);
        c.AddState("rest", null);
        // The exit time is a fraction of the clip, so 0.5 of a 2 s loop means 1 s, 3 s, 5 s and so
        // on. The condition must hold at such a point; setting it between two of them only arms
        // the transition.
        c.AddTransition("spin", "rest", true, 0.5f, AnimatorCondition.If("stop"));
        Animator anim = null!;
        rt.Build(() => { anim = rt.CreateObject("wheel").AddComponent<Animator>(); anim.Controller = c; });

        rt.Run(2.2f); // a loop and a bit: the heading has wrapped round
        // 2.2 s is 0.2 s into the second loop, and 0.2 × 180 = 36 degrees. One frame at 60 a
        // second is 3 degrees, so the range allows for a frame or two of rounding.
        Assert.InRange(anim.Transform.LocalEulerAngles.Y, 34f, 42f);
        anim.SetBool("stop", true);
        rt.Run(0.6f);  // 2.8 s: before the halfway point of the second loop (3 s)
        Assert.Equal("spin", anim.CurrentState);
        // Now at about 3.1 s, just past the 3 s exit point.
        rt.Run(0.3f);
        Assert.Equal("rest", anim.CurrentState);
    }

    [Fact]
    public void A_disabled_animator_leaves_its_objects_to_others_and_starts_over_when_enabled()
    {
        var (rt, anim, bar) = SweepScene();
        anim.SetBool("isclean", true);
        rt.Run(0.5f);
        anim.Enabled = false;
        bar.Transform.LocalPosition = new Vector3(7, 7, 7); // someone else takes over
        rt.Run(1f);
        Assert.Equal(new Vector3(7, 7, 7), bar.Transform.LocalPosition);

        anim.Enabled = true;
        rt.Frame(1 / 60f);
        // Back in the default state, then straight on to "sweep" because the parameter was kept.
        Assert.Equal("sweep", anim.CurrentState);
        // One frame into a fresh sweep the bar is at about 5 - 4/60 = 4.93. Had the sweep resumed
        // where it was disabled, the height would be near 3.
        Assert.InRange(bar.Transform.LocalPosition.Y, 4.9f, 5f);
    }

    /// <summary>
    /// Mistakes made while the game runs are logged and leave the animator in its current state. A
    /// mistake in building the controller, such as a transition between states that were not added,
    /// throws at once, as the last line checks.
    /// </summary>
    [Fact]
    public void Bad_names_are_error_entries_not_exceptions()
    {
        var (rt, anim, bar) = SweepScene();
        anim.SetBool("no such", true);
        // The value must be dropped, not converted: if 2 were taken as true, the animator would be
        // in "sweep" when the state is checked below.
        anim.SetFloat("isclean", 2f);        // wrong type
        Assert.False(anim.GetBool("no such"));
        anim.Play("nowhere");
        var lonely = rt.CreateObject("lonely").AddComponent<Animator>();
        lonely.SetTrigger("x");
        rt.Run(0.1f);
        var errors = rt.Errors();
        Assert.Contains(errors, e => e.Contains("no parameter 'no such'"));
        Assert.Contains(errors, e => e.Contains("'isclean' is a Bool"));
        Assert.Contains(errors, e => e.Contains("no state 'nowhere'"));
        Assert.Contains(errors, e => e.Contains("lonely") && e.Contains("no controller"));
        Assert.Equal("idle", anim.CurrentState);

        // A clip aimed at a missing child is reported once, not every frame.
        var c = new AnimatorController();
        var clip = new AnimationClip("c");
        clip.AddPosition("Missing", (0, Vector3.One));
        c.AddState("s", clip);
        anim.Controller = c;
        rt.Run(0.5f);
        Assert.Single(rt.Log.Entries, e => e.Text.Contains("'Missing'"));

        Assert.Throws<ArgumentException>(() => new AnimatorController().AddTransition("a", "b"));
    }

    [Fact]
    public void Unscaled_animators_keep_moving_while_the_game_is_paused()
    {
        var (rt, anim, bar) = SweepScene();
        anim.UpdateMode = AnimatorUpdateMode.UnscaledTime;
        rt.Time.Scale = 0;
        anim.SetBool("isclean", true);
        rt.Run(1.1f);
        Assert.Equal(1f, bar.Transform.LocalPosition.Y, 4);
    }

    /// <summary>
    /// Samples a clip straight onto plain objects, so the times are exact and no frame rounding
    /// enters. The empty path addresses the sampled root itself, and "Child/Glow" reaches two
    /// levels down.
    /// </summary>
    [Fact]
    public void Clips_blend_rotations_step_activity_tint_colours_and_wrap_loops()
    {
        var root = new SceneObject("root");
        var child = new SceneObject("Child", root);
        var glow = new SceneObject("Glow", child);
        var renderer = glow.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = new Material();
        // Length is set to 2 although the last keys lie at 1 s, so the loop wraps at 2 and the
        // values rest on their last keys in between.
        var clip = new AnimationClip("show", loop: true) { Length = 2 };
        clip.AddRotation("Child", (0, new Vector3(0, 0, 0)), (1, new Vector3(0, 90, 0)));
        clip.AddActive("Child/Glow", (0, false), (0.5f, true));
        clip.AddColor("Child/Glow", (0, Color.Black), (1, Color.White));
        // Scale runs from 1 to 3. A linear curve would give 1.5 at 0.25 s, so a smaller value
        // proves the easing; at 0.5 s the eased and linear curves meet at 2.
        clip.AddFloat("", (o, v) => o.Transform.LocalScale = new Vector3(v), (0, 1), (1, 3)).Smooth();

        clip.Sample(root, 0.25f);
        Assert.Equal(22.5f, child.Transform.LocalEulerAngles.Y, 2);
        Assert.False(glow.ActiveSelf);
        Assert.Equal(0.25f, renderer.SharedMaterial!.Color.R, 3);
        Assert.True(root.Transform.LocalScale.X < 1.5f); // eased: slower than linear at the start

        clip.Sample(root, 2.5f); // wraps to 0.5
        Assert.Equal(45f, child.Transform.LocalEulerAngles.Y, 2);
        Assert.True(glow.ActiveSelf);
        Assert.Equal(2f, root.Transform.LocalScale.X, 3);

        clip.Loop = false;
        clip.Sample(root, 5f); // holds the end: 1 s keys, 2 s long
        Assert.Equal(90f, child.Transform.LocalEulerAngles.Y, 2);
        Assert.Equal(3f, root.Transform.LocalScale.X, 3);
    }

    [Fact]
    public void A_transition_with_a_duration_blends_the_pose_instead_of_jumping()
    {
        var rt = QuietRuntime.Create();
        var drop = new AnimationClip("drop");
        drop.AddPosition("", (0, new Vector3(0, 10, 0)), (1, new Vector3(0, 0, 0)));
        // Only "drop" has a colour track, so the blend into "raise" also meets a track with no
        // counterpart on the other side. The board gets a renderer and a material for it to act
        // on.
        drop.AddColor("", (0, Color.White), (1, Color.White));
        var raise = new AnimationClip("raise");
        raise.AddPosition("", (0, new Vector3(0, 0, 0)), (1, new Vector3(0, 10, 0)));
        var c = new AnimatorController("board");
        c.AddBool("sdrop");
        c.AddState("up", null);
        c.AddState("drop", drop);
        c.AddState("raise", raise);
        c.AddTransition("up", "drop", AnimatorCondition.If("sdrop"));
        // The drop is left at y of about 5 and the raise starts at 0, so without the duration the
        // board would jump some 5 units in one frame.
        c.AddTransition("drop", "raise", AnimatorCondition.IfNot("sdrop")).Duration = 0.4f;
        Animator anim = null!;
        rt.Build(() =>
        {
            var board = rt.CreateObject("scoreboard");
            board.AddComponent<MeshRenderer>().SharedMaterial = new Material();
            anim = board.AddComponent<Animator>();
            anim.Controller = c;
        });
        anim.SetBool("sdrop", true);
        rt.Run(0.5f);
        anim.SetBool("sdrop", false);   // raised again halfway down: y is about 5, the raise starts from 0
        // Read before the first blended frame, so that the step where a jump would show is
        // measured too.
        float last = anim.Transform.Position.Y, biggestStep = 0;
        // 90 frames are 1.5 s, enough for the blend and the one-second raise to finish. Frame 10
        // is about 0.18 s in, still inside the blend. The raise alone moves 10/60 = 0.17 a frame,
        // well under the limit of 0.5.
        for (int i = 0; i < 90; i++)
        {
            rt.Frame(1 / 60f);
            if (i == 10) Assert.True(anim.IsInTransition);
            float y = anim.Transform.Position.Y;
            biggestStep = MathF.Max(biggestStep, MathF.Abs(y - last));
            last = y;
        }
        Assert.False(anim.IsInTransition);
        Assert.Equal("raise", anim.CurrentState);
        Assert.Equal(10f, last, 3);
        Assert.True(biggestStep < 0.5f, $"the board jumped {biggestStep} in one frame");
    }
}

public class AnimatorTrackTargetTests
{
    // A clip that holds "Arm/Hand" at y = 7; each case changes the hierarchy between two frames in its own way.
    public static TheoryData<string> Changes => new()
    {
        "hand renamed away", "hand renamed back", "arm renamed", "hand destroyed", "hand re-parented away",
        "another hand re-parented in", "a new hand made", "a hand cloned in", "arm moved under another root",
    };

    /// <summary>
    /// Each case names the object the track should now find at "Arm/Hand" (driven) and one it must
    /// not touch (left). Both are put at zero, one frame runs, and their heights tell which of them
    /// the track wrote to.
    /// </summary>
    [Theory]
    [MemberData(nameof(Changes))]
    public void The_object_a_track_drives_is_found_again_the_frame_after_the_hierarchy_changes(string change)
    {
        var rt = QuietRuntime.Create();
        // Both keys hold the same value, so the expected height is 7 at whatever time the frame
        // falls.
        var clip = new AnimationClip("hold", loop: true);
        clip.AddPosition("Arm/Hand", (0, new Vector3(0, 7, 0)), (1, new Vector3(0, 7, 0)));
        var controller = new AnimatorController("c");
        controller.AddState("hold", clip);
        SceneObject root = null!, arm = null!, hand = null!, elsewhere = null!;
        rt.Build(() =>
        {
            root = rt.CreateObject("Robot");
            arm = rt.CreateObject("Arm", root);
            // In the "renamed back" case the path matches nothing at first, so the animator has to
            // pick up a target that appears later.
            hand = rt.CreateObject(change == "hand renamed back" ? "Paw" : "Hand", arm);
            elsewhere = rt.CreateObject("Shelf");
            root.AddComponent<Animator>().Controller = controller;
        });
        rt.Run(0.1f);
        // Has the right name but the wrong parent, so the track must ignore it until a case moves
        // or clones it under the arm. The run after it lets the animator settle before the change
        // under test.
        var spare = rt.CreateObject("Hand", elsewhere);
        rt.Run(0.1f);
        // What the track must drive after the change (null: nothing), and what it must leave alone.
        SceneObject? driven;
        SceneObject left = hand;
        switch (change)
        {
            case "hand renamed away": hand.Name = "Paw"; driven = null; break;
            case "hand renamed back": left = spare; hand.Name = "Hand"; driven = hand; break;
            case "arm renamed": arm.Name = "Leg"; driven = null; break;
            // The destroyed hand can no longer be checked, so the spare takes its place as the
            // object to be left alone.
            case "hand destroyed": rt.Destroy(hand); rt.Run(1f / 60); driven = null; left = spare; break;
            case "hand re-parented away": hand.Transform.SetParent(elsewhere.Transform); driven = null; break;
            case "another hand re-parented in":
                // The old hand gives up its name first, so that only one child of the arm answers
                // to "Hand".
                hand.Name = "Old";
                spare.Transform.SetParent(arm.Transform);
                driven = spare;
                break;
            case "a new hand made": hand.Name = "Old"; driven = rt.CreateObject("Hand", arm); break;
            case "a hand cloned in": hand.Name = "Old"; driven = rt.Clone(spare, arm.Transform); driven.Name = "Hand"; break;
            // The hand keeps its name and parent here; the path breaks higher up, because the arm
            // is no longer below the animated root.
            default: arm.Transform.SetParent(elsewhere.Transform); driven = null; break;
        }
        left.Transform.LocalPosition = Vector3.Zero;
        if (driven != null) driven.Transform.LocalPosition = Vector3.Zero;
        rt.Run(1f / 60);
        Assert.Equal(0f, left.Transform.LocalPosition.Y);
        if (driven != null) Assert.Equal(7f, driven.Transform.LocalPosition.Y);
    }
}
