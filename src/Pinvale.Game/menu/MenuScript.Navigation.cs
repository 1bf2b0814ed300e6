namespace Pinvale.Game;

// The panel graph: each operation shows and hides the panels its row names.
public sealed partial class MenuScript
{
    /// <summary>Mode values stored under "modepnl".</summary>
    public const int ModeLevels = 1, ModeTwoPlayers = 2;

    /// <summary>Leaves the splash panel for the main menu, then asks for an interstitial.</summary>
    public void StarMenu()
    {
        Hide(first_pnael);
        Show(MainMenuPanel);
        StartMenuInterstitial();
    }

    /// <summary>The ad manager's interstitial when the splash closes; the ads' partial file fills it in.</summary>
    partial void StartMenuInterstitial();

    /// <summary>Opens the ball selection for the level mode.</summary>
    public void onPlaybutton()
    {
        Show(ballSelectionPanel);
        Hide(MainMenuPanel);
        Engine.Prefs.SetInt(SavedKeys.ModePanel, ModeLevels);
        Remot_settings();
    }

    /// <summary>Opens the ball selection for the two-player mode.</summary>
    public void OnOneVsOne()
    {
        Show(ballSelectionPanel);
        Hide(MainMenuPanel);
        Engine.Prefs.SetInt(SavedKeys.ModePanel, ModeTwoPlayers);
    }

    /// <summary>Leaves the ball selection towards the stored mode's panel.</summary>
    public void ballnext()
    {
        Hide(ballSelectionPanel);
        switch (Engine.Prefs.GetInt(SavedKeys.ModePanel))
        {
            case ModeLevels: Show(levelSelectPanel); break;
            case ModeTwoPlayers: Show(OneVsOnePanel); break;
            // No mode was ever chosen (the shop's ball view on a fresh install): hiding the ball selection and
            // opening nothing would leave an empty screen, so the player is taken back to the main menu.
            default: backinLEvelSelection(); break;
        }
    }

    /// <summary>Opens the ball selection from the shop, with the turning display and its prices.</summary>
    public void OnballSelection()
    {
        Show(ballsPrice);
        Show(ballSelectionPanel);
        Hide(shopUIPanel);
        Hide(levelSelectPanel);
        Hide(MainMenuPanel);
        Hide(loadingPanel);
        Hide(OneVsOnePanel);
        Show(BallDisplay);
        ShopBallSelectionOpened();
    }

    /// <summary>Back from the two-player names to the main menu.</summary>
    public void backinOneVsOne()
    {
        Hide(BallDisplay);
        Show(MainMenuPanel);
        Hide(OneVsOnePanel);
        Hide(shopUIPanel);
        Hide(levelSelectPanel);
        Hide(loadingPanel);
        Hide(ballSelectionPanel);
        Hide(ballsPrice);
        SetText(CoinsOnMain, Engine.Prefs.GetInt(SavedKeys.Coins));
    }

    /// <summary>Back to the main menu from the level selection, the ball selection or the shop.</summary>
    public void backinLEvelSelection()
    {
        Hide(BallDisplay);
        Show(MainMenuPanel);
        Hide(shopUIPanel);
        Hide(levelSelectPanel);
        Hide(loadingPanel);
        Hide(OneVsOnePanel);
        Hide(ballSelectionPanel);
        Hide(nointernetpanel);
        Hide(ballsPrice);
    }

    /// <summary>Opens the shop on its coins tab.</summary>
    public void OnShopClick()
    {
        IAPBtn.Interactable = true;
        coinsBtn.Interactable = false;
        Show(coinspanel);
        Show(shopUIPanel);
        Hide(IAPPanel);
        Hide(levelSelectPanel);
        Hide(loadingPanel);
        Hide(OneVsOnePanel);
        Hide(ballSelectionPanel);
        Hide(MainMenuPanel);
        SetText(CoinsText, Engine.Prefs.GetInt(SavedKeys.Coins));
        Remot_settings();
    }

    public void coinspanelCLick()
    {
        Show(coinspanel);
        Hide(ballpanel);
        Hide(IAPPanel);
        coinsBtn.Interactable = false;
        IAPBtn.Interactable = true;
    }

    public void bALLpanelCLick()
    {
        Show(ballpanel);
        Hide(coinspanel);
        Hide(IAPPanel);
    }

    public void IAPpanelCLick()
    {
        Show(IAPPanel);
        Hide(coinspanel);
        Hide(ballpanel);
        coinsBtn.Interactable = true;
        IAPBtn.Interactable = false;
    }

    /// <summary>Slides the game panel open.</summary>
    public void OnGamePanelClick()
    {
        GamePanel.GetComponent<Engine.Animator>()!.SetBool("pm", true);
        Show(gamepanelBtn);
    }

    /// <summary>Slides the game panel closed.</summary>
    public void OnGamePanelOffCLick()
    {
        GamePanel.GetComponent<Engine.Animator>()!.SetBool("pm", false);
        Hide(gamepanelBtn);
    }

    /// <summary>Quits the program.</summary>
    public void OnQuit() => Engine.App.Quit();
}
