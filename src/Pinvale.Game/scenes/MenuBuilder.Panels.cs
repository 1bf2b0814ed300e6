using System.Globalization;
using System.Numerics;
using Pinvale.Engine;
using Pinvale.Game.Platform;
using static Pinvale.Game.Scenes.MenuKit;

namespace Pinvale.Game.Scenes;

// The menu's canvas: every panel the controller switches, in drawing order (later ones are drawn over earlier ones).
static partial class MenuBuilder
{
    /// <summary>The five power-ups of the shop's second tab: name, price and what each does.</summary>
    public static readonly (string Name, int Price, string What)[] PowerUpOffers =
    [
        ("BIGGER BALL", MenuScript.PowerUpPrices[0].Price, "A bigger ball for one throw"),
        ("NO GUTTER", MenuScript.PowerUpPrices[1].Price, "Bumpers over the gutters"),
        ("DOUBLE PINS", MenuScript.PowerUpPrices[2].Price, "Every pin counts twice"),
        ("SECOND BALL", MenuScript.PowerUpPrices[3].Price, "A second ball rolls out"),
        ("GHOST BALL", MenuScript.PowerUpPrices[4].Price, "Rolls through obstacles"),
    ];

    static void BuildPanels(SceneObject root, MenuScript menu, ShareAndRate share, MenuShopParts shop, Runtime runtime)
    {
        var prefs = runtime.Prefs;
        BuildMainMenu(root, menu, shop, runtime.Audio.ListenerVolume);
        BuildBallSelection(root, menu, shop);
        BuildLevelSelection(root, menu);
        BuildTwoPlayers(root, menu);
        BuildShop(root, menu, shop);
        BuildCoinChip(root, menu);
        BuildGamePanel(root, menu, share);
        BuildSplash(root, menu);
        BuildLoading(root, menu);
        BuildNotices(root, menu, share);
        BuildTerms(root, menu, prefs);
        menu.settingsPanel = SettingsPanelBuilder.Build(root, on => { if (on) menu.OnAudioon(); else menu.OnAudiooff(); });
        BuildQuitQuestion(root, menu);
        BuildPageNotice(root, share);
    }

    // Built last, so it shows over the terms card and the settings, whose buttons open pages too; at the top, clear
    // of the terms card's AGREE and of a bottom banner.
    static void BuildPageNotice(SceneObject root, ShareAndRate share)
    {
        var card = At(Card(root, "pageNotice", 0, -24, 780, 84, UiRect.Top, MenuStyle.Solid), UiRect.Top, 0, -24, 780, 84);
        card.Rect.Pivot = new Vector2(0.5f, 1);
        card.RaycastTarget = false; // a notice, not a wall: the buttons under it still work
        At(Ui.Image(card.SceneObject, "Edge", MenuStyle.Gold), UiRect.Top, 0, 0, 756, 6).CornerRadius = 3f;
        var line = Mid(Text(card.SceneObject, "Line", "", 20), 0, -2, 750, 70);
        line.WordWrap = true;
        share.pageNotice = card.SceneObject;
        share.pageNoticeText = line;
        card.SceneObject.SetActive(false);
    }

    static void BuildQuitQuestion(SceneObject root, MenuScript menu)
    {
        var screen = Screen(root, "QuitPanel", new Color(0.02f, 0.03f, 0.08f, 0.75f));
        var card = Card(screen, "Card", 0, 0, 520, 230, color: MenuStyle.Solid).SceneObject;
        At(Ui.Image(card, "Edge", MenuStyle.Gold), UiRect.Top, 0, 0, 496, 6).CornerRadius = 3f;
        At(Text(card, "Title", "QUIT PINVALE?", 32, MenuStyle.Gold, bold: true), UiRect.Top, 0, -30, 480, 44);
        At(Btn(card, "Stay", "STAY", menu.OnQuitCancel, MenuStyle.Light, 24), UiRect.Bottom, -120, 30, 200, 58).Rect.Pivot = new Vector2(0.5f, 0);
        At(Btn(card, "Quit", "QUIT", menu.OnQuit, MenuStyle.Accent, 24), UiRect.Bottom, 120, 30, 200, 58).Rect.Pivot = new Vector2(0.5f, 0);
        menu.quitPanel = screen;
        screen.SetActive(false);
    }

    static string Decimal(int v) => v.ToString(CultureInfo.InvariantCulture);

    // ---- coin balance of the ball selection and the shop ----------------------------------------------

    static void BuildCoinChip(SceneObject root, MenuScript menu)
    {
        var chip = Card(root, "Coins", -24, -24, 230, 56, UiRect.TopRight);
        chip.SceneObject.GetComponent<UiRect>()!.Pivot = new Vector2(1, 1);
        At(Text(chip.SceneObject, "Caption", "COINS", 16, MenuStyle.Gold, bold: true), UiRect.Left, 14, 0, 70, 30).Rect.Pivot = new Vector2(0, 0.5f);
        menu.CoinsText = At(Text(chip.SceneObject, "CoinsText", "0", 28, bold: true, align: TextAlign.MiddleRight), UiRect.Right, -14, 0, 140, 40);
        menu.CoinsText.Rect.Pivot = new Vector2(1, 0.5f);
        // Shown while the ball selection or the shop is open; the main menu has its own.
        root.AddComponent(new ShowWhileAnyActive { target = chip.SceneObject, watched = [menu.ballSelectionPanel, menu.shopUIPanel] });
    }

    // ---- main menu ------------------------------------------------------------------------------------

    static void BuildMainMenu(SceneObject root, MenuScript menu, MenuShopParts shop, float listenerVolume)
    {
        var main = Screen(root, "MainMenuPanel", new Color(0.02f, 0.03f, 0.08f, 0.35f));
        menu.MainMenuPanel = main;
        At(Text(main, "Title", "PINVALE", 76, MenuStyle.Gold, bold: true), UiRect.Top, 0, -40, 800, 100);
        At(Text(main, "Subtitle", "TEN-PIN BOWLING", 22, MenuStyle.Light, bold: true), UiRect.Top, 0, -130, 600, 30);

        var coins = Card(main, "Coins", -24, -24, 230, 56, UiRect.TopRight);
        coins.SceneObject.GetComponent<UiRect>()!.Pivot = new Vector2(1, 1);
        At(Text(coins.SceneObject, "Caption", "COINS", 16, MenuStyle.Gold, bold: true), UiRect.Left, 14, 0, 70, 30).Rect.Pivot = new Vector2(0, 0.5f);
        menu.CoinsOnMain = At(Text(coins.SceneObject, "CoinsOnMain", "0", 28, bold: true, align: TextAlign.MiddleRight), UiRect.Right, -14, 0, 140, 40);
        menu.CoinsOnMain.Rect.Pivot = new Vector2(1, 0.5f);

        var column = Card(main, "Buttons", 0, -50, 380, 466).SceneObject;
        (string Name, string Text, Action Click, Color Colour)[] rows =
        [
            ("Play", "PLAY", menu.onPlaybutton, MenuStyle.Accent),
            ("TwoPlayers", "TWO PLAYERS", menu.OnOneVsOne, MenuStyle.Teal),
            ("Balls", "BALLS", menu.OnballSelection, MenuStyle.Light),
            ("Shop", "SHOP", menu.OnShopClick, MenuStyle.Light),
            ("Settings", "SETTINGS", menu.OnSettingsClick, MenuStyle.Light),
            ("More", "MORE", menu.OnGamePanelClick, MenuStyle.Light),
            ("Quit", "QUIT", menu.OnQuit, MenuStyle.Light),
        ];
        for (int i = 0; i < rows.Length; i++)
        {
            var b = At(Btn(column, rows[i].Name, rows[i].Text, rows[i].Click, rows[i].Colour, i == 0 ? 28 : 22), UiRect.Top, 0, -18 - i * 62, 320, 52);
            if (i == 0) menu.start = b;
        }

        // The sound switch: "audioon" shows while the sound is off (pressing it turns it on), "audiooff" while it is on.
        menu.audioon = At(Btn(main, "audioon", "SOUND: OFF", menu.OnAudioon, MenuStyle.Locked, 20, Color.White), UiRect.BottomLeft, 24, 24, 190, 52).SceneObject;
        menu.audiooff = At(Btn(main, "audiooff", "SOUND: ON", menu.OnAudiooff, MenuStyle.Light, 20), UiRect.BottomLeft, 24, 24, 190, 52).SceneObject;
        foreach (var o in new[] { menu.audioon, menu.audiooff }) o.GetComponent<UiRect>()!.Pivot = Vector2.Zero;
        // The switch shows what the listener hears now (a player who muted the menu and comes back finds it muted).
        menu.audioon.SetActive(listenerVolume <= 0f);
        menu.audiooff.SetActive(listenerVolume > 0f);

        // The reward card: offered on the first visit after the program starts, hidden once a match has been played.
        var reward = Card(main, "RewardMenu", 24, -170, 270, 150, UiRect.TopLeft);
        reward.Rect.Pivot = new Vector2(0, 1);
        menu.RewardMenu = reward.SceneObject;
        At(Text(reward.SceneObject, "Caption", "DAILY REWARDS", 20, MenuStyle.Gold, bold: true), UiRect.Top, 0, -14, 250, 28);
        At(Text(reward.SceneObject, "Line", "A prize every day you play.", 17), UiRect.Top, 0, -46, 250, 26);
        var rewardsButton = At(Btn(reward.SceneObject, "Open", "OPEN", null, MenuStyle.Gold, 20), UiRect.Bottom, -30, 14, 150, 46);
        rewardsButton.Rect.Pivot = new Vector2(0.5f, 0);
        At(Btn(reward.SceneObject, "Close", "✕", () => menu.RewardMenu.SetActive(false), MenuStyle.Light, 20), UiRect.Bottom, 90, 14, 50, 46).Rect.Pivot = new Vector2(0.5f, 0);
        shop.DailyRewards = rewardsButton;
    }

    // ---- ball selection -------------------------------------------------------------------------------

    static void BuildBallSelection(SceneObject root, MenuScript menu, MenuShopParts shop)
    {
        var panel = Screen(root, "ballSelectionPanel", Color.Clear);
        menu.ballSelectionPanel = panel;
        // Clear in the middle so the ball display shows; the title and the cards sit on bands of their own.
        At(Ui.Image(panel, "Top band", MenuStyle.Backdrop), UiRect.Top, 0, 0, 2400, 100).RaycastTarget = false;
        Title(panel, "CHOOSE YOUR BALL");
        Back(panel, menu.backinLEvelSelection);

        var cards = At(Ui.Image(panel, "Cards", MenuStyle.Backdrop), UiRect.Bottom, 0, 0, 2400, 250);
        cards.Rect.Pivot = new Vector2(0.5f, 0);
        var texts = new SceneObject[5];
        shop.BallButtons = new Button[5];
        shop.BallRewards = new Button[4];
        for (int i = 0; i < 5; i++)
        {
            var card = Card(cards.SceneObject, "Ball " + (i + 1), (i - 2) * 200, 20, 184, 210, UiRect.Bottom);
            card.Rect.Pivot = new Vector2(0.5f, 0);
            var c = card.SceneObject;
            var swatch = At(Ui.Image(c, "Swatch", Color.White, BallLooks.Texture(i)), UiRect.Top, 0, -14, 64, 64);
            swatch.CornerRadius = 32f;
            At(Text(c, "Name", BallLooks.Balls[i].Name.ToUpperInvariant(), 17, bold: true), UiRect.Top, 0, -76, 176, 26);
            var buy = At(Btn(c, "Buy", i == 0 ? " Selected " : Decimal(BallPrices[i]), null, MenuStyle.Gold, 20), UiRect.Bottom, 0, 58, 160, 46);
            buy.Rect.Pivot = new Vector2(0.5f, 0);
            shop.BallButtons[i] = buy;
            texts[i] = Caption(buy).SceneObject;
            if (i > 0)
            {
                var free = At(Btn(c, "Free", "▶ FREE", null, MenuStyle.Teal, 18), UiRect.Bottom, 0, 12, 160, 40);
                free.Rect.Pivot = new Vector2(0.5f, 0);
                shop.BallRewards[i - 1] = free;
            }
        }
        menu.BuyButtonText = texts;
        // With nothing focused (a click elsewhere drops the focus) the first arrow key lands on the first card, not
        // on BACK above the cards.
        shop.BallButtons[0].ArrowKeysStartHere = true;
        menu.ballone = shop.BallRewards[0].SceneObject;
        menu.balltwo = shop.BallRewards[1].SceneObject;
        menu.ballthree = shop.BallRewards[2].SceneObject;
        menu.balllfour = shop.BallRewards[3].SceneObject;

        // Ball 0 is owned from the start, so the player may go on with it straight away.
        var next = At(Btn(panel, "next_balls", "NEXT →", menu.ballnext, MenuStyle.Accent, 26), UiRect.BottomRight, -30, 270, 200, 60);
        next.Rect.Pivot = new Vector2(1, 0);
        menu.next_balls = next.SceneObject;
        // On the keyboard or a gamepad, Enter goes on with the ball chosen, as NEXT does.
        panel.AddComponent(new FocusWhenShown { candidates = [next] });
        var hint = At(Text(panel, "Hint", "Drag the balls to turn them", 18, MenuStyle.Light), UiRect.Bottom, 0, 262, 500, 28);
        hint.Rect.Pivot = new Vector2(0.5f, 0);
        // PLAY opens these cards without the turning display (only the shop's BALLS brings it), so the hint about
        // dragging it shows only while the display does.
        root.AddComponent(new ShowWhileAnyActive { target = hint.SceneObject, watched = [menu.MainCamera.Transform.GetChild(0).SceneObject] });
    }

    // ---- level selection ------------------------------------------------------------------------------

    static void BuildLevelSelection(SceneObject root, MenuScript menu)
    {
        var panel = Screen(root, "levelSelectPanel");
        menu.levelSelectPanel = panel;
        Title(panel, "CHOOSE A LEVEL");
        Back(panel, menu.backinLEvelSelection);

        // The grid sits high enough for the hundred-pins button below it, and moves by half the banner's room as
        // that button moves by all of it, so a banner at either edge leaves the last row free.
        var grid = Card(panel, "Levels", 0, -20, 1000, 470).SceneObject;
        BannerRoom.Keep(grid);
        var entries = new List<SceneObject>();
        var buttons = new List<Selectable>();
        for (int n = 1; n <= MatchLaunch.LevelCount; n++)
        {
            int level = n;
            int row = (n - 1) / 10, col = (n - 1) % 10;
            var b = At(Btn(grid, "Level " + Decimal(n), Decimal(n), () => menu.onlevelSelbtn(level), Color.White, 26), UiRect.TopLeft, 30 + col * 96, -26 - row * 88, 84, 72);
            b.Rect.Pivot = new Vector2(0, 1);
            buttons.Add(b);
            // Level 1 is open from the start; entry k of the controller's list is the button of level k + 2.
            if (n > 1)
            {
                b.Interactable = false;
                b.SceneObject.GetComponent<Image>()!.Color = MenuStyle.Locked;
                entries.Add(b.SceneObject);
            }
        }
        menu.Levels = entries.ToArray();
        // Enter plays the furthest level open, the one a returning player most likely wants.
        panel.AddComponent(new FocusWhenShown { candidates = buttons.AsEnumerable().Reverse().ToArray() });

        // One hundred-pins button per gate passed so far; the controller shows the one the saved count points at.
        var gates = new SceneObject[MenuScript.HundredPinsGates.Length];
        for (int i = 0; i < gates.Length; i++)
        {
            var b = At(Btn(panel, "hundradPins " + (i + 1), "★ 100 PINS BONUS ★", menu.hundradspinclick, MenuStyle.Gold, 22), UiRect.Bottom, 0, 30, 360, 60);
            b.Rect.Pivot = new Vector2(0.5f, 0);
            gates[i] = b.SceneObject;
        }
        menu.hundradPinsBtn = gates;
    }

    // ---- two players ----------------------------------------------------------------------------------

    /// <summary>The most characters a name field takes (names longer than the banners show are cut there on screen).</summary>
    public const int NameFieldLimit = 40;

    static void BuildTwoPlayers(SceneObject root, MenuScript menu)
    {
        var panel = Screen(root, "OneVsOnePanel");
        menu.OneVsOnePanel = panel;
        Title(panel, "TWO PLAYERS");
        Back(panel, menu.backinOneVsOne);
        var card = Card(panel, "Names", 0, -20, 560, 360).SceneObject;
        TextField Field(string name, string caption, string placeholder, float y)
        {
            At(Text(card, name + " caption", caption, 20, MenuStyle.Gold, bold: true, align: TextAlign.MiddleLeft), UiRect.Top, 0, y, 440, 28);
            var f = At(Ui.TextField(card, name, placeholder, NameFieldLimit), UiRect.Top, 0, y - 34, 440, 56);
            f.FontSize = 26;
            return f;
        }
        menu.player1 = Field("player1", "PLAYER 1", SavedKeys.DefaultPlayer1, -26);
        menu.player2 = Field("player2", "PLAYER 2", SavedKeys.DefaultPlayer2, -136);
        menu.playerOneVsOne = At(Btn(card, "Play", "PLAY", menu.OnOneVsOnePlay, MenuStyle.Accent, 30), UiRect.Bottom, 0, 26, 300, 64);
        menu.playerOneVsOne.Rect.Pivot = new Vector2(0.5f, 0);
    }

    // ---- shop -----------------------------------------------------------------------------------------

    static void BuildShop(SceneObject root, MenuScript menu, MenuShopParts shop)
    {
        var panel = Screen(root, "shopUIPanel");
        menu.shopUIPanel = panel;
        Title(panel, "SHOP");
        Back(panel, menu.backinLEvelSelection);

        menu.coinsBtn = At(Btn(panel, "coinsBtn", "COINS", menu.coinspanelCLick, MenuStyle.Gold, 22), UiRect.Top, -250, -110, 230, 52);
        At(Btn(panel, "ballBtn", "POWER-UPS", menu.bALLpanelCLick, MenuStyle.Gold, 22), UiRect.Top, 0, -110, 230, 52);
        menu.IAPBtn = At(Btn(panel, "IAPBtn", "EXTRAS", menu.IAPpanelCLick, MenuStyle.Gold, 22), UiRect.Top, 250, -110, 230, 52);

        // Coins: the six coin packs and the free coins of a rewarded ad.
        var coins = Card(panel, "coinspanel", 0, -70, 900, 420).SceneObject;
        menu.coinspanel = coins;
        var packLabels = new Label[6];
        for (int i = 0; i < 6; i++)
        {
            int row = i / 3, col = i % 3;
            var pack = Card(coins, "Pack " + (i + 1), (col - 1) * 280, -20 - row * 150, 250, 130, UiRect.Top, new Color(1, 1, 1, 0.08f)).SceneObject;
            pack.GetComponent<UiRect>()!.Pivot = new Vector2(0.5f, 1);
            At(Text(pack, "Caption", "COIN PACK " + (i + 1), 18, MenuStyle.Gold, bold: true), UiRect.Top, 0, -12, 230, 26);
            packLabels[i] = At(Text(pack, "Coin" + (i + 1), Decimal(PriceSettings.Defaults[i]), 34, bold: true), UiRect.Top, 0, -48, 230, 44);
        }
        (menu.Coin1, menu.Coin2, menu.Coin3, menu.Coin4, menu.Coin5, menu.Coin6) = (packLabels[0], packLabels[1], packLabels[2], packLabels[3], packLabels[4], packLabels[5]);
        shop.FreeCoins = At(Btn(coins, "FreeCoins", "▶ FREE COINS +500", null, MenuStyle.Teal, 22), UiRect.Bottom, 0, 20, 360, 56);
        shop.FreeCoins.Rect.Pivot = new Vector2(0.5f, 0);

        // Power-ups: the five packs with their stocks, and the way to the balls.
        var powerUps = Card(panel, "ballpanel", 0, -70, 900, 420).SceneObject;
        menu.ballpanel = powerUps;
        var stocks = new Label[5];
        shop.PowerUpButtons = new Button[5];
        for (int i = 0; i < PowerUpOffers.Length; i++)
        {
            var (name, cost, what) = PowerUpOffers[i];
            float y = -20 - i * 64;
            At(Text(powerUps, name, name, 22, MenuStyle.Gold, bold: true, align: TextAlign.MiddleLeft), UiRect.TopLeft, 30, y, 200, 52).Rect.Pivot = new Vector2(0, 1);
            At(Text(powerUps, name + " what", what, 17, align: TextAlign.MiddleLeft), UiRect.TopLeft, 230, y, 300, 52).Rect.Pivot = new Vector2(0, 1);
            stocks[i] = At(Text(powerUps, name + " stock", "0", 24, bold: true), UiRect.TopLeft, 530, y, 90, 52);
            stocks[i].Rect.Pivot = new Vector2(0, 1);
            var buy = At(Btn(powerUps, name + " buy", "3 FOR " + Decimal(cost), null, MenuStyle.Gold, 18), UiRect.TopRight, -30, y - 2, 220, 48);
            buy.Rect.Pivot = new Vector2(1, 1);
            shop.PowerUpButtons[i] = buy;
        }
        (menu.ballsize, menu.nogutter, menu.twopins, menu.twinball, menu.ghostbal) = (stocks[0], stocks[1], stocks[2], stocks[3], stocks[4]);
        At(Btn(powerUps, "Balls", "BALLS →", menu.OnballSelection, MenuStyle.Accent, 22), UiRect.Bottom, 0, 16, 220, 52).Rect.Pivot = new Vector2(0.5f, 0);

        // Extras: removing the ads, and opening every level at once.
        var extras = Card(panel, "IAPPanel", 0, -70, 900, 420).SceneObject;
        menu.IAPPanel = extras;
        At(Text(extras, "Ads caption", "NO MORE ADS", 24, MenuStyle.Gold, bold: true), UiRect.Top, -220, -60, 380, 34);
        shop.RemoveAds = At(Btn(extras, "ads_removebtn", Decimal(MenuScript.RemoveAdsPrice) + " COINS", null, MenuStyle.Gold, 22), UiRect.Top, -220, -110, 300, 60);
        menu.ads_removebtn = shop.RemoveAds.SceneObject;
        At(Text(extras, "Levels caption", "OPEN EVERY LEVEL", 24, MenuStyle.Gold, bold: true), UiRect.Top, 220, -60, 380, 34);
        menu.LevelsUnlock = At(Btn(extras, "LevelsUnlock", Decimal(MenuScript.UnlockAllPrice) + " COINS", menu.Levels_Unlock, MenuStyle.Gold, 22), UiRect.Top, 220, -110, 300, 60).SceneObject;

        coins.SetActive(true);
        powerUps.SetActive(false);
        extras.SetActive(false);
    }

    // ---- the sliding game panel ----------------------------------------------------------------------

    static void BuildGamePanel(SceneObject root, MenuScript menu, ShareAndRate share)
    {
        // A clear button over everything behind the panel: a press beside the panel closes it.
        var closer = Ui.Button(root, "gamepanelBtn", "", menu.OnGamePanelOffCLick, new Color(0, 0, 0, 0.35f));
        closer.Rect.Stretch();
        closer.SceneObject.GetComponent<Image>()!.CornerRadius = 0f;
        menu.gamepanelBtn = closer.SceneObject;

        const float open = -20f, closed = 420f, width = 340f;
        var panel = Card(root, "GamePanel", closed, 0, width, 560, UiRect.Right);
        panel.Rect.Pivot = new Vector2(1, 0.5f);
        menu.GamePanel = panel.SceneObject;
        var g = panel.SceneObject;
        At(Text(g, "Title", "MORE", 30, MenuStyle.Gold, bold: true), UiRect.Top, 0, -20, 300, 40);
        (string Name, string Text, Action Click)[] rows =
        [
            ("Share", "SHARE", share.OnAndroidTextSharingClick),
            ("Rate", "RATE US", share.RateUs),
            ("MoreGames", "MORE GAMES", share.MoreGames),
            ("Capture", "SCREENSHOT", menu.OnShareClick),
            ("Terms", "TERMS", menu.OnTermsAndCondionClick),
            ("Close", "CLOSE", menu.OnGamePanelOffCLick),
        ];
        for (int i = 0; i < rows.Length; i++)
            At(Btn(g, rows[i].Name, rows[i].Text, rows[i].Click, i == rows.Length - 1 ? MenuStyle.Accent : MenuStyle.Light, 22), UiRect.Top, 0, -80 - i * 76, 280, 60);

        SceneKit.Sliding(g, "Game panel", "pm", new Vector3(closed, 0, 0), new Vector3(open, 0, 0), ("Closed", "Open", "Close"));
    }

    // ---- splash, loading, notices, terms -------------------------------------------------------------

    static void BuildSplash(SceneObject root, MenuScript menu)
    {
        var splash = Screen(root, "first_pnael", new Color(0.02f, 0.03f, 0.08f, 0.6f));
        menu.first_pnael = splash;
        // The splash greets a player who has just started the program; back from a match the main menu is the way on.
        bool fromMatch = GlobalGameHandler.isrewardMenu;
        splash.SetActive(!fromMatch);
        menu.MainMenuPanel.SetActive(fromMatch);
        Mid(Text(splash, "Title", "PINVALE", 120, MenuStyle.Gold, bold: true), 0, 110, 1000, 150);
        Mid(Text(splash, "Subtitle", "TEN-PIN BOWLING IN THE LIGHTS OF THE HALL", 24, MenuStyle.Light, bold: true), 0, 20, 900, 36);
        Mid(Btn(splash, "Start", "START", menu.StarMenu, MenuStyle.Accent, 34), 0, -110, 320, 76);
    }

    static void BuildLoading(SceneObject root, MenuScript menu)
    {
        var panel = Screen(root, "loadingPanel", new Color(0.02f, 0.03f, 0.08f, 0.92f));
        menu.loadingPanel = panel;
        Mid(Text(panel, "Title", "LOADING", 56, MenuStyle.Gold, bold: true), 0, 60, 800, 80);
        Mid(Text(panel, "Tip", "Tip: a ball rolled into the pocket beside the head pin strikes most often.", 20, MenuStyle.Light), 0, -10, 900, 30);
        var track = Mid(Ui.Image(panel, "Bar track", MenuStyle.Faint), 0, -70, 600, 18);
        track.CornerRadius = 9f;
        var bar = Ui.Image(track.SceneObject, "Bar", MenuStyle.Gold);
        bar.Rect.Stretch();
        bar.Fill = FillMethod.Horizontal;
        bar.FillAmount = 0f;
        bar.CornerRadius = 9f;
        menu.loadingBar = bar;
    }

    static SceneObject Notice(SceneObject root, string name, string title, string line, float width = 560, float height = 220)
    {
        var card = Card(root, name, 0, 0, width, height, color: MenuStyle.Solid);
        // A gold edge along the top, so a notice stands out from the dark card it may lie over.
        At(Ui.Image(card.SceneObject, "Edge", MenuStyle.Gold), UiRect.Top, 0, 0, width - 24, 6).CornerRadius = 3f;
        At(Text(card.SceneObject, "Title", title, 30, MenuStyle.Gold, bold: true), UiRect.Top, 0, -20, width - 40, 40);
        var text = At(Text(card.SceneObject, "Line", line, 20), UiRect.Top, 0, -70, width - 60, 60);
        text.WordWrap = true;
        return card.SceneObject;
    }

    static void BuildNotices(SceneObject root, MenuScript menu, ShareAndRate share)
    {
        var offline = Notice(root, "nointernetpanel", "NO CONNECTION", "Sharing needs the internet. Connect and try again.");
        At(Btn(offline, "Close", "CLOSE", menu.backinLEvelSelection, MenuStyle.Accent, 24), UiRect.Bottom, 0, 24, 220, 56).Rect.Pivot = new Vector2(0.5f, 0);
        menu.nointernetpanel = offline;
        share.NetCheckingPanel = offline;

        menu.notEnoughCoins_pael = Notice(root, "notEnoughCoins_pael", "NOT ENOUGH COINS", "Clear more levels or watch an ad for free coins.", 560, 160);
        menu.notEnoughCoins_pael.SetActive(false);

        var copied = At(Card(root, "sharedNotice", 0, 40, 620, 70, UiRect.Bottom), UiRect.Bottom, 0, 40, 620, 70);
        copied.Rect.Pivot = new Vector2(0.5f, 0);
        copied.RaycastTarget = false; // a notice, not a wall: the buttons under it still work
        Mid(Text(copied.SceneObject, "Line", "Copied to the clipboard: paste it anywhere to share.", 20), 0, 0, 600, 40);
        share.sharedNotice = copied.SceneObject;
        copied.SceneObject.SetActive(false);
    }

    static void BuildTerms(SceneObject root, MenuScript menu, PreferenceStore prefs)
    {
        var terms = Screen(root, "gdprPanel", new Color(0.02f, 0.03f, 0.08f, 0.85f));
        menu.gdprPanel = terms;
        var card = Card(terms, "Card", 0, 0, 700, 420, color: MenuStyle.Solid).SceneObject;
        At(Text(card, "Title", "BEFORE YOU PLAY", 32, MenuStyle.Gold, bold: true), UiRect.Top, 0, -24, 640, 44);
        var text = At(Text(card, "Text", "Pinvale keeps your progress on this computer. Please read the terms of use and tick the box to agree.", 20), UiRect.Top, 0, -80, 620, 80);
        text.WordWrap = true;
        At(Btn(card, "ReadTerms", "READ THE TERMS", menu.OnTermsAndCondionClick, MenuStyle.Light, 20), UiRect.Top, 0, -180, 280, 50);
        var box = At(Ui.CheckBox(card, "Agree to the terms", "I have read and agree to the terms", false, 20), UiRect.BottomLeft, 90, 110, 40, 40);
        box.OnValueChanged += menu.OnTermsAndCondiotnCheckBox;
        var agree = At(Btn(card, "Agreebtn", "AGREE", menu.OnAgreeBtnClick, MenuStyle.Accent, 26), UiRect.Bottom, 0, 24, 260, 60);
        agree.Rect.Pivot = new Vector2(0.5f, 0);
        agree.Interactable = false;
        menu.Agreebtn = agree.SceneObject;
        // Asked once: a player who has agreed is not shown the terms again.
        terms.SetActive(prefs.GetInt(SavedKeys.Gdpr) != 1);
    }
}
