using Pinvale.Engine;

namespace Pinvale.Game;

// The desktop's ways through the menu beyond the buttons: Escape backs out one step, and on the main menu asks
// before quitting; the settings panel and the quit question.
public sealed partial class MenuScript
{
    public SettingsPanel settingsPanel = null!;
    /// <summary>The question asked before quitting with Escape.</summary>
    public SceneObject quitPanel = null!;

    /// <summary>Opens the settings panel.</summary>
    public void OnSettingsClick() => Show(settingsPanel.SceneObject);

    /// <summary>Asks whether to quit.</summary>
    public void OnQuitAsk() => Show(quitPanel);

    /// <summary>Stays in the game.</summary>
    public void OnQuitCancel() => Hide(quitPanel);

    void HandleKeys()
    {
        var events = Engine.Events;
        if (!Engine.Input.GetKeyDown(Key.Escape) || events.KeysTaken) return;
        Back();
    }

    /// <summary>What Escape does: closes what is open on top, or goes back one panel; on the main menu it asks before quitting.</summary>
    public void Back()
    {
        if (quitPanel.ActiveSelf) OnQuitCancel();
        else if (settingsPanel.SceneObject.ActiveSelf) settingsPanel.Close();
        else if (gamepanelBtn.ActiveSelf) OnGamePanelOffCLick();
        else if (gdprPanel.ActiveSelf || loadingPanel.ActiveSelf) { } // the terms need an answer; a launch is under way
        else if (nointernetpanel.ActiveSelf || levelSelectPanel.ActiveSelf || ballSelectionPanel.ActiveSelf || shopUIPanel.ActiveSelf) backinLEvelSelection();
        else if (OneVsOnePanel.ActiveSelf) backinOneVsOne();
        else if (MainMenuPanel.ActiveSelf || first_pnael.ActiveSelf) OnQuitAsk();
    }
}
