/*
 * Checks that loading a scene reports fields that are declared non-nullable but still hold null.
 * Wired is a component with a mix of fields the check must tell apart. Both tests register a
 * builder, load it with LoadNow, then look at the logged errors and at the number
 * WiringCheck.Report returns for the same scene.
 */
using Pinvale.Engine;

namespace Pinvale.Engine.Tests.Core;

class Wired : Behaviour
{
    /// <summary>
    /// The null! initialiser only quiets the compiler, so a Target that a builder forgets is really
    /// null when the scene is checked.
    /// </summary>
    public SceneObject Target = null!;
    public Label Caption = null!;
    public SceneObject[] Spots = [];
    public SceneObject? FoundLater = null;
    public string Title = "";
    public int Count = 0;
}

public class WiringCheckTests
{
    [Fact]
    public void A_built_scene_reports_each_unwired_non_nullable_field_by_object_behaviour_and_field()
    {
        var rt = QuietRuntime.Create();
        rt.Scenes.Register("broken", r =>
        {
            var holder = r.CreateObject("Holder");
            var panel = r.CreateObject("Panel", holder);
            var good = panel.AddComponent<Wired>();
            good.Target = holder;
            good.Caption = panel.AddComponent<Label>();
            // Target left out; Spots set to null by a mistaken builder; FoundLater is allowed to stay empty.
            var bad = r.CreateObject("Broken").AddComponent<Wired>();
            bad.Caption = good.Caption;
            bad.Spots = null!;
        });

        rt.Scenes.LoadNow("broken");

        var errors = rt.Errors();
        // Target and Spots are the two; Title and Count keep their non-null initial values, and
        // FoundLater is declared nullable.
        Assert.Equal(2, errors.Count);
        Assert.Contains(errors, e => e.Contains("'broken'") && e.Contains("'Broken'") && e.Contains("Wired.Target"));
        Assert.Contains(errors, e => e.Contains("'Broken'") && e.Contains("Wired.Spots"));
        Assert.DoesNotContain(errors, e => e.Contains("Holder/Panel") || e.Contains("FoundLater"));
        Assert.Equal(2, WiringCheck.Report(rt, "broken"));
    }

    [Fact]
    public void A_fully_wired_scene_reports_nothing()
    {
        var rt = QuietRuntime.Create();
        rt.Scenes.Register("fine", r =>
        {
            var o = r.CreateObject("Holder");
            var w = o.AddComponent<Wired>();
            w.Target = o;
            w.Caption = o.AddComponent<Label>();
        });

        rt.Scenes.LoadNow("fine");

        Assert.Empty(rt.Errors());
        Assert.Equal(0, WiringCheck.Report(rt, "fine"));
    }
}
