/*
 * Checks instance ids, hide flags and immediate destruction. Ids are compared across a template,
 * its clones and their components. The second test hides an active, tagged object from each kind
 * of lookup and then destroys it with DestroyImmediate, with Hook counting the calls it receives.
 */
using Pinvale.Engine;

namespace Pinvale.Engine.Tests.Core;

/// <summary>Objects a behaviour makes for itself: their own instance ids, hidden from lookups, destroyed at once.</summary>
public class HiddenObjectTests
{
    /// <summary>
    /// Counts calls instead of noting flags, so a hook that runs twice is caught as well.
    /// </summary>
    sealed class Hook : Behaviour
    {
        public int Disabled, Destroyed;
        protected internal override void OnDisable() => Disabled++;
        protected internal override void OnDestroy() => Destroyed++;
    }

    [Fact]
    public void Clones_and_every_component_get_ids_of_their_own()
    {
        var rt = QuietRuntime.Create();
        var template = new SceneObject("t");
        template.AddComponent<Camera>();
        var a = rt.Clone(template);
        var b = rt.Clone(template);
        // Three objects with one camera each give six ids, and all six must differ.
        var ids = new[] { template, a, b }.SelectMany(o => new[] { o.GetInstanceID(), o.GetComponent<Camera>()!.GetInstanceID() }).ToArray();
        Assert.Equal(ids.Length, ids.Distinct().Count());
        Assert.Equal(a.GetInstanceID(), a.GetInstanceID());
        Assert.NotEqual(new RenderTexture(4, 4).GetInstanceID(), new RenderTexture(4, 4).GetInstanceID());
    }

    [Fact]
    public void A_hidden_object_is_not_found_and_destroying_it_at_once_runs_its_hooks_before_returning()
    {
        var rt = QuietRuntime.Create();
        var o = rt.CreateObject("secret");
        o.Tag = "Ball";
        var hook = o.AddComponent<Hook>();
        var cam = o.AddComponent<Camera>();
        o.HideFlags = HideFlags.HideAndDontSave;
        Assert.Null(rt.Find("secret"));
        Assert.Null(rt.FindWithTag("Ball"));
        Assert.Null(rt.FindComponent<Hook>());
        // The casts pin the numeric values of the flags, so renumbering the enum fails here.
        Assert.Equal(61, (int)HideFlags.HideAndDontSave);
        Assert.Equal(52, (int)HideFlags.DontSave);

        rt.DestroyImmediate(o);
        Assert.True(o.IsDestroyed);
        // Both hooks have already run once when DestroyImmediate returns; no frame has passed yet.
        Assert.Equal((1, 1), (hook.Disabled, hook.Destroyed));
        Assert.DoesNotContain(cam, rt.LiveComponents<Camera>());
        Assert.DoesNotContain(o, rt.Roots);
        // A later frame must not destroy the object a second time.
        rt.Frame(1 / 60f);
        Assert.Equal(1, hook.Destroyed);
    }
}
