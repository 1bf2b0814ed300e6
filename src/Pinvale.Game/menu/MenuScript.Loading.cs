using System.Collections;
using Pinvale.Engine;

namespace Pinvale.Game;

// The menu's loading sequence into the match.
public sealed partial class MenuScript
{
    /// <summary>How long the loading screen stands before the match loads.</summary>
    public const float LoadingSeconds = 3f;

    /// <summary>The loading screen's bar: how much of its wait has passed. The scene builder wires it.</summary>
    public Image loadingBar = null!;

    double loadingSince = double.NaN;

    IEnumerator loadingCorutine()
    {
        Hide(levelSelectPanel);
        Show(loadingPanel);
        // A second launch within the wait restarts the bar; the first sequence's load still comes first.
        loadingSince = Time.Now;
        loadingBar.FillAmount = 0f;
        yield return Wait.Seconds(LoadingSeconds);
        loadingBar.FillAmount = 1f;
        Engine.Scenes.Load(SceneNames.Gameplay);
    }

    void UpdateLoadingBar()
    {
        if (double.IsNaN(loadingSince)) return;
        loadingBar.FillAmount = (float)((Time.Now - loadingSince) / LoadingSeconds);
    }
}
