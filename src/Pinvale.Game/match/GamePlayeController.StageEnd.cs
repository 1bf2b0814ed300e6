using System.Collections;
using Pinvale.Engine;

namespace Pinvale.Game;

// How a match ends and how the player leaves or interrupts it.
public sealed partial class GamePlayeController
{
    /// <summary>The mark a level match must reach to be cleared.</summary>
    public const int PassMark = 40;

    /// <summary>The file the screenshot button writes, in the temporary cache folder.</summary>
    public const string SharedImageFile = SharedImage.FileName;

    /// <summary>
    /// The stage end: saves the match's statistics, decides cleared or failed, and on a clear saves the best
    /// score, credits the coins, names the winner of a two-player match and shows the stars. The clear or fail
    /// sequence then shows the end panel and freezes the game.
    /// </summary>
    public void stageClear()
    {
        var prefs = Engine.Prefs;
        prefs.SetInt(SavedKeys.Slash, GlobalGameHandler.slesh_leaderB);
        prefs.SetInt(SavedKeys.Spike, GlobalGameHandler.spike_leaderB);
        Hide(pincounter);
        Hide(pincounterOnevsOn);

        int score = GlobalGameHandler.pcount;
        bool cleared = score >= PassMark || GlobalGameHandler.isOvO || GlobalGameHandler.hundradPins;
        if (!cleared)
        {
            stageFAil();
            return;
        }
        stageclr();

        if (prefs.GetInt(SavedKeys.BestScore) < score) prefs.SetInt(SavedKeys.BestScore, score);
        SetText(totalscoreText, Decimal(score));

        Credit(score);
        if (GlobalGameHandler.hundradPins)
        {
            SetText(totalscoreText, Decimal(GlobalGameHandler.h_Pins));
            Credit(GlobalGameHandler.h_Pins);
        }

        if (GlobalGameHandler.isOvO) ShowWinner();

        for (int i = 0; i < Stars.Length && i < StarCount(score); i++) Show(Stars[i]);
    }

    /// <summary>Ten coins per point.</summary>
    void Credit(int points)
    {
        reward = (int)Math.Min((long)points * 10, int.MaxValue);
        CoinBalance.Add(Engine.Prefs, reward);
        SetText(RewardedText, Decimal(reward));
    }

    /// <summary>Stars earned by a main-lane total: none below 30, one to 54, two to 79, three from 80.</summary>
    public static int StarCount(int score) => score >= 80 ? 3 : score >= 55 ? 2 : score >= 30 ? 1 : 0;

    void ShowWinner()
    {
        Show(playerwintext.SceneObject.Parent);
        var prefs = Engine.Prefs;
        string p1 = OrDefault(prefs.GetString(SavedKeys.Player1), SavedKeys.DefaultPlayer1);
        string p2 = OrDefault(prefs.GetString(SavedKeys.Player2), SavedKeys.DefaultPlayer2);
        int main = GlobalGameHandler.pcount, second = GlobalGameHandler.pcountOneVsOne;
        // The second lane throws first and is announced with the first player's name, so it is that
        // player's lane; the main lane is the second player's. Both totals show, the first player's first.
        SetText(totalscoreText, Decimal(second) + " – " + Decimal(main));
        if (main == second) return;
        SetText(playerwintext, (second > main ? p1 : p2) + " wins");
    }

    /// <summary>Starts the clear sequence: unlock, sound, score board up, the clear panel, then the freeze.</summary>
    public void stageclr() => StartSequence(StageClearSequence());

    IEnumerator StageClearSequence()
    {
        yield return Wait.Seconds(1f);
        // A two-player match opens no level; a hundred-pins match does, like a level match.
        if (!GlobalGameHandler.isOvO)
        {
            var prefs = Engine.Prefs;
            int level = GlobalGameHandler.Level_number;
            if (prefs.GetInt(SavedKeys.Levels) <= level) prefs.SetInt(SavedKeys.Levels, level + 1);
        }
        stageClearsound.Play();
        Hide(otherPanels);
        scoreboradup();
        HideMatchControls();
        Hide(pinClean);
        yield return Wait.Seconds(1f);
        SetText(bestScore, Decimal(Math.Max(best, GlobalGameHandler.pcount)));
        Show(StageClearPanel);
        Hide(StagePausePanel);
        yield return Wait.Seconds(0.2f);
        yield return Wait.Seconds(1f);
        FreezeUnlessLeaving();
    }

    /// <summary>Starts the fail sequence: the fail panel with the total, then the freeze.</summary>
    public void stageFAil() => StartSequence(StageFailSequence());

    IEnumerator StageFailSequence()
    {
        Show(levelfailPanel);
        Hide(StageClearPanel);
        Hide(StagePausePanel);
        SetText(totalonFAil, Decimal(GlobalGameHandler.pcount));
        Hide(otherPanels);
        scoreboradup();
        HideMatchControls();
        yield return Wait.Seconds(2f);
        Hide(pinClean);
        yield return Wait.Seconds(1f);
        FreezeUnlessLeaving();
    }

    // A restart pressed on the panel before its freeze has set the game running for its delayed reload;
    // freezing now would stop that reload for good.
    void FreezeUnlessLeaving()
    {
        if (!restarting) Time.Scale = 0f;
    }

    bool restarting;

    /// <summary>Pauses: the game freezes behind the pause panel. Behind an end panel it does nothing.</summary>
    public void OnlevelPause()
    {
        // The end panels are final: a pause would replace them, and its resume would leave a finished match
        // running with no panel and no ball.
        if (EndPanelShown) return;
        scoreboradup();
        Hide(otherPanels);
        Time.Scale = 0f;
        Show(StagePausePanel);
        Hide(StageClearPanel);
        HideMatchControls();
    }

    public void OnlevelResume()
    {
        Show(otherPanels);
        Time.Scale = 1f;
        Show(pause);
        Show(statsOpen);
        // The pause raised the board, so its drop button is the one to bring back.
        Show(scoreboardDrop);
        if (!GlobalGameHandler.isOvO) Show(tiltAnim.Parent);
        Hide(StagePausePanel);
        Hide(StageClearPanel);
    }

    // The corner buttons, the score board's drop button, the hints and an open statistics panel are not part of
    // the match overlay that the panels hide, and would stay on screen around a modal panel looking usable.
    void HideMatchControls()
    {
        Hide(pause);
        Hide(statsOpen);
        Hide(scoreboardDrop);
        Hide(tiltAnim.Parent);
        if (isstats) onStatsOpen();
    }

    // Escape (a phone's back key) pauses and resumes; once the stage has ended, or a restart is loading, the end
    // panels' own buttons are the way on.
    bool MayPause => !GlobalGameHandler.stageClear && !LoadingScreen.ActiveSelf && !EndPanelShown;

    bool EndPanelShown => StageClearPanel.ActiveSelf || levelfailPanel.ActiveSelf;

    void TogglePause()
    {
        if (!MayPause) return;
        if (StagePausePanel.ActiveSelf) OnlevelResume();
        else OnlevelPause();
    }

    // A window that loses focus pauses the match; the player resumes it from the pause panel.
    protected override void OnApplicationPause(bool paused)
    {
        if (paused && MayPause && !StagePausePanel.ActiveSelf) OnlevelPause();
    }

    /// <summary>Opens or closes the statistics panel.</summary>
    public void onStatsOpen()
    {
        statsPanel.GetComponent<Animator>()?.SetBool("isstats", !isstats);
        isstats = !isstats;
    }

    /// <summary>The rating panel's decline button.</summary>
    public void onRateUsNo()
    {
        Hide(RateUspanel);
        Engine.Prefs.SetInt(SavedKeys.RateUs, 0);
    }

    /// <summary>Captures the screen to "shared img.png" in the temporary cache folder at the end of this frame.</summary>
    public void OnShareClick() => StartSequence(TakeSSAndShare());

    public IEnumerator TakeSSAndShare()
    {
        yield return Wait.EndOfFrame;
        SharedImage.Write(Engine);
    }

    /// <summary>Restarts the match: the loading overlay at once, the scene reloaded 2.5 seconds later.</summary>
    public void OnRestart()
    {
        // The end panels freeze the game, and the delayed load runs in game time.
        restarting = true;
        Time.Scale = 1f;
        Show(LoadingScreen);
        Invoke(nameof(loadingShow), 2.5f);
    }

    public void loadingShow()
    {
        // The same mode afresh, as the menu started it: a two-player match opens on the second lane, whichever
        // lane was in play when it was left.
        GlobalGameHandler.OneVsOne = GlobalGameHandler.isOvO;
        Engine.Scenes.Load(SceneNames.Gameplay);
    }

    public void OnQuit() => Engine.Scenes.Load(SceneNames.Menu);

    public void OnNextLEvel()
    {
        GlobalGameHandler.nextlevel = true;
        Engine.Scenes.Load(SceneNames.Menu);
    }
}
