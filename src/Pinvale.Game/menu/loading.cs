#pragma warning disable CS8981 // the class keeps the name the scenes know it by
using System.Collections;
using Pinvale.Engine;

namespace Pinvale.Game;

/// <summary>
/// The start-up scene's behaviour: after a second it clears the two flags that tell the menu a match was just
/// played, and two seconds later it opens the menu. Meanwhile it works through the scene's preparation steps, one a
/// frame, and its bar shows how many are done; the menu waits for the last one should they take longer.
/// </summary>
public sealed class loading : Behaviour
{
    /// <summary>Seconds before the flags are cleared, and from then until the menu loads.</summary>
    public const float FirstWait = 1f, SecondWait = 2f;

    /// <summary>What the start-up prepares, in order: a line for the status label and the work.</summary>
    public (string What, Action Work)[] steps = [];
    public Image bar = null!;
    public Label status = null!;

    int done;

    /// <summary>How many preparation steps are done.</summary>
    public int StepsDone => done;

    protected override void OnFirstFrame()
    {
        bar.FillAmount = steps.Length == 0 ? 1f : 0f;
        StartSequence(Prepare());
        StartSequence(LoadingAnim());
    }

    IEnumerator Prepare()
    {
        while (done < steps.Length)
        {
            status.Text = steps[done].What;
            try { steps[done].Work(); }
            catch (Exception e) { Log.Error($"Start-up step '{steps[done].What}' failed: {e.Message}"); }
            done++;
            bar.FillAmount = (float)done / steps.Length;
            // One step a frame, so the bar is drawn between them.
            yield return Wait.NextFrame;
        }
        status.Text = "Ready";
    }

    IEnumerator LoadingAnim()
    {
        yield return Wait.Seconds(FirstWait);
        GlobalGameHandler.isrewardMenu = false;
        GlobalGameHandler.nextlevel = false;
        yield return Wait.Seconds(SecondWait);
        if (done < steps.Length) yield return Wait.Until(() => done >= steps.Length);
        Engine.Scenes.Load(SceneNames.Menu);
    }
}
