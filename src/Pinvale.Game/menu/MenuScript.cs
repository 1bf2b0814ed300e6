using System.Globalization;
using Pinvale.Engine;

namespace Pinvale.Game;

/// <summary>
/// The controller of the menu scene "menu". It holds every panel, label and button of the menu (wired by the scene
/// builder), fills <see cref="GlobalGameHandler"/> with the saved stocks and balance when the scene starts, and moves
/// the player between the panels: splash, main menu, ball selection, level selection, two-player names, shop, loading.
/// The class is split by concern: start-up (here), the panel graph, levels and launches, loading and pictures,
/// settings and terms, and the keyboard. The shop's coin logic lives in partial files of its own, reached from here
/// through the partial hooks at the bottom of this file.
/// </summary>
public sealed partial class MenuScript : Behaviour
{
    // Scene references, in the order the menu's table gives them. The scene builder wires every one.
    public SceneObject ballone = null!, balltwo = null!, ballthree = null!, balllfour = null!;
    public SceneObject next_balls = null!;
    public Button start = null!;
    public Button playerOneVsOne = null!;
    public TextField player1 = null!, player2 = null!;
    public SceneObject OneVsOnePanel = null!;
    public SceneObject levelSelectPanel = null!;
    public SceneObject loadingPanel = null!;
    public SceneObject MainMenuPanel = null!;
    public SceneObject ballSelectionPanel = null!;
    public SceneObject first_pnael = null!;
    /// <summary>Level buttons: entry k is the button of level k + 2 (level 1's button is open in the scene).</summary>
    public SceneObject[] Levels = [];
    public Label CoinsText = null!;
    public SceneObject shopUIPanel = null!;
    public SceneObject coinspanel = null!, ballpanel = null!, IAPPanel = null!;
    public Button coinsBtn = null!, IAPBtn = null!;
    /// <summary>The menu camera; only its first child (the ball display) is switched.</summary>
    public SceneObject MainCamera = null!;
    public SceneObject ballsPrice = null!;
    public SceneObject[] balls = [];
    public int[] price = [];
    public SceneObject pricecollider = null!;
    public int[] isball = new int[5];
    public SceneObject[] hundradPinsBtn = [];
    public SceneObject RewardMenu = null!;
    public SceneObject ballcollider = null!;
    public SceneObject nointernetpanel = null!;
    public SceneObject audioon = null!, audiooff = null!;
    public Label ballsize = null!, twopins = null!, ghostbal = null!, nogutter = null!, twinball = null!;
    /// <summary>The controller of the loaded menu scene (still set, to a destroyed controller, after the scene is left).</summary>
    public static MenuScript instance = null!;
    public Label CoinsOnMain = null!;
    public SceneObject gdprPanel = null!, Agreebtn = null!;
    public SceneObject GamePanel = null!;
    public SceneObject gamepanelBtn = null!;
    public int coin1_price = 300, coin2_price = 500, coin3_price = 1000, coin4_price = 3050, coin5_price = 5100, coin6_price = 5100;
    public SceneObject ads_removebtn = null!;
    public SceneObject LevelsUnlock = null!;
    public SceneObject notEnoughCoins_pael = null!;
    public Label Coin1 = null!, Coin2 = null!, Coin3 = null!, Coin4 = null!, Coin5 = null!, Coin6 = null!;
    public SceneObject[] BuyButtonText = [];

    protected override void OnCreate() => instance = this;

    // ---- start-up -------------------------------------------------------------------------------

    protected override void OnFirstFrame()
    {
        var prefs = Engine.Prefs;
        Time.Scale = 1f;
        GlobalGameHandler.selectedballs = 0;
        pricecollider = ballsPrice.Parent!.Transform.GetChild(0).SceneObject;
        GlobalGameHandler.hundradPins = false;
        prefs.SetInt(SavedKeys.BallSelected(0), 1);

        PowerUpStocks.Load(prefs);
        GlobalGameHandler.coins = CoinBalance.Read(prefs);

        SetText(twinball, GlobalGameHandler.two_balls);
        SetText(ghostbal, GlobalGameHandler.Ghoost_Ball);
        SetText(twopins, GlobalGameHandler.two_pins);
        SetText(ballsize, GlobalGameHandler.ballsize_Double);
        SetText(nogutter, GlobalGameHandler.NoGutter);

        GlobalGameHandler.OneVsOne = false;
        for (int i = 0; i < 5 && i < isball.Length; i++) isball[i] = prefs.GetInt(SavedKeys.BallSelected(i));

        Hide(notEnoughCoins_pael);
        Hide(BallDisplay);
        // The listener volume and the sound buttons keep what they had: only the flag says "on".
        GlobalGameHandler.issound = true;
        Hide(nointernetpanel);
        Hide(ballsPrice);
        Hide(shopUIPanel);
        Hide(levelSelectPanel);
        Hide(loadingPanel);
        Hide(OneVsOnePanel);
        Hide(ballSelectionPanel);

        GlobalGameHandler.isOvO = false;
        start.Interactable = true;
        SetText(CoinsText, GlobalGameHandler.coins);

        int progress = prefs.GetInt(SavedKeys.Levels);
        levellocks(progress);
        ShopStartUp();
        hundradlevelson();

        if (GlobalGameHandler.isrewardMenu) Hide(RewardMenu);
        SetText(CoinsOnMain, prefs.GetInt(SavedKeys.Coins));
        Hide(gamepanelBtn);
        if (GlobalGameHandler.nextlevel) onPlaybutton();
        if (progress >= MatchLaunch.LevelCount) Hide(LevelsUnlock);

        if (prefs.GetInt(SavedKeys.BallOne) == 1) Hide(ballone);
        if (prefs.GetInt(SavedKeys.BallTwo) == 1) Hide(balltwo);
        if (prefs.GetInt(SavedKeys.BallThree) == 1) Hide(ballthree);
        if (prefs.GetInt(SavedKeys.BallFour) == 1) Hide(balllfour);
        HoldTermsForConsent();
    }

    protected override void OnFrame()
    {
        UpdateLoadingBar();
        ShowTermsOnceConsentAnswered();
        HandleKeys();
    }

    /// <summary>The ball display in front of the camera: the first child of <see cref="MainCamera"/>.</summary>
    SceneObject BallDisplay => MainCamera.Transform.GetChild(0).SceneObject;

    // ---- hooks the shop's partial files fill in ----------------------------------------------------

    /// <summary>The start-up's lock refresh of the balls (the shop's <c>balls_Lock</c>).</summary>
    partial void ShopStartUp();

    /// <summary>The buy-button label refresh when the ball selection opens from the shop (the shop's <c>BuyButtonTextFunction</c>).</summary>
    partial void ShopBallSelectionOpened();

    // ---- small helpers --------------------------------------------------------------------------

    static void Show(SceneObject o) => o.SetActive(true);

    static void Hide(SceneObject o) => o.SetActive(false);

    static void SetText(Label label, int value) => label.Text = value.ToString(CultureInfo.InvariantCulture);
}
