using System.Globalization;
using System.Numerics;
using Pinvale.Engine;

namespace Pinvale.Game;

/// <summary>
/// The daily-rewards screen, on the calendar's own object: one cell per day, the claim and close buttons, the
/// countdown to the next prize, the prize panel that credits a claimed prize, and the debug panel that moves the
/// calendar's clock. It opens by itself at start when a prize is waiting (or always, with <see cref="DailyRewards.keepOpen"/>).
/// </summary>
public sealed class DailyRewardsInterface : Behaviour
{
    public SceneObject canvas = null!;
    /// <summary>The template of a day cell (a detached object with a <see cref="DailyRewardUI"/>).</summary>
    public SceneObject dailyRewardPrefab = null!;
    public bool isDebug;
    public SceneObject panelDebug = null!;
    public Button buttonAdvanceDay = null!, buttonAdvanceHour = null!, buttonReset = null!, buttonReloadScene = null!;
    public SceneObject panelReward = null!;
    public Label textReward = null!;
    public Button buttonCloseReward = null!;
    public Image imageReward = null!;
    public Button buttonClaim = null!, buttonClose = null!, buttonCloseWindow = null!;
    public Label textTimeDue = null!;
    public SceneObject dailyRewardsGroup = null!;
    public ScrollView scrollRect = null!;
    public bool readyToClaim;
    public List<DailyRewardUI> dailyRewardsUI = new();
    /// <summary>The calendar this screen shows (the one on its own object).</summary>
    public DailyRewards dailyRewards = null!;

    /// <summary>What each day's prize is added to: coins on days 1 and 7, a power-up's stock on days 2 to 6.</summary>
    static readonly PowerUp?[] CreditedStock = [null, PowerUp.BallSizeUp, PowerUp.NoGutter, PowerUp.TwoPins, PowerUp.TwoBalls, PowerUp.GhostBall];

    /// <summary>Adds a claimed prize of <paramref name="day"/> to its coins or stock; days outside the table credit nothing.</summary>
    static bool Credit(PreferenceStore prefs, int day, int amount)
    {
        if (day is 1 or 7) CoinBalance.Add(prefs, amount);
        else if (day >= 2 && day <= 6) PowerUpStocks.Add(prefs, CreditedStock[day - 1]!.Value, amount);
        else return false;
        return true;
    }

    protected override void OnCreate() => canvas.SetActive(false);

    protected override void OnEnable()
    {
        dailyRewards.onClaimPrize += OnClaimPrize;
        dailyRewards.onInitialize += OnInitialize;
    }

    protected override void OnDisable()
    {
        if (dailyRewards is { IsDestroyed: false })
        {
            dailyRewards.onClaimPrize -= OnClaimPrize;
            dailyRewards.onInitialize -= OnInitialize;
        }
    }

    protected override void OnFirstFrame()
    {
        for (int day = 1; day <= dailyRewards.rewards.Count; day++)
        {
            var cell = Clone(dailyRewardPrefab, dailyRewardsGroup.Transform).GetComponent<DailyRewardUI>()!;
            cell.Transform.LocalScale = new Vector3(1, 1, 0);
            cell.day = day;
            cell.reward = dailyRewards.GetReward(day);
            cell.Initialize();
            dailyRewardsUI.Add(cell);
        }
        panelDebug.SetActive(isDebug);
        buttonClose.SceneObject.SetActive(false);

        buttonClaim.AddListener(() =>
        {
            dailyRewards.ClaimPrize();
            readyToClaim = false;
            UpdateUI();
        });
        buttonCloseReward.AddListener(() =>
        {
            panelReward.SetActive(false);
            canvas.SetActive(false);
            SetCancel(buttonCloseWindow);
        });
        buttonClose.AddListener(() => canvas.SetActive(false));
        buttonCloseWindow.AddListener(() => canvas.SetActive(false));
        buttonAdvanceDay.AddListener(() => { dailyRewards.debugTime += TimeSpan.FromDays(1); UpdateUI(); });
        buttonAdvanceHour.AddListener(() => { dailyRewards.debugTime += TimeSpan.FromHours(1); UpdateUI(); });
        buttonReset.AddListener(() =>
        {
            dailyRewards.Reset();
            dailyRewards.debugTime = TimeSpan.Zero;
            dailyRewards.lastRewardTime = DateTimeOffset.MinValue;
            readyToClaim = false;
        });
        buttonReloadScene.AddListener(() => Engine.Scenes.Load(Engine.Scenes.ActiveScene));
        UpdateUI();
        FocusAction();
    }

    /// <summary>Opens the screen (the menu's calendar button) on the state of the calendar now.</summary>
    public void Open()
    {
        openWhenAnswered = false;
        canvas.SetActive(true);
        UpdateUI();
        SnapToReward();
        FocusAction();
    }

    // The screen holds the keyboard while it is open (its canvas is modal): Enter presses the button offered,
    // Escape the one that closes what is on top.
    void FocusAction()
    {
        if (canvas.ActiveInHierarchy) Engine.Events.Focus(readyToClaim ? buttonClaim : buttonClose);
    }

    void SetCancel(Button b)
    {
        if (canvas.GetComponent<Canvas>() is { } c) c.CancelButton = b;
    }

    /// <summary>The screen refresh: availability, the cells' states and which of claim and close is offered.</summary>
    public void UpdateUI()
    {
        dailyRewards.CheckRewards();
        bool claimable = false;
        foreach (var cell in dailyRewardsUI)
        {
            if (cell.day == dailyRewards.availableReward)
            {
                cell.state = DailyRewardUI.DailyRewardState.UNCLAIMED_AVAILABLE;
                claimable = true;
            }
            else if (cell.day <= dailyRewards.lastReward) cell.state = DailyRewardUI.DailyRewardState.CLAIMED;
            else cell.state = DailyRewardUI.DailyRewardState.UNCLAIMED_UNAVAILABLE;
            cell.Refresh();
        }
        buttonClaim.SceneObject.SetActive(claimable);
        buttonClose.SceneObject.SetActive(!claimable);
        if (claimable)
        {
            SnapToReward();
            textTimeDue.Text = "You can claim your reward!";
        }
        readyToClaim = claimable;
    }

    protected override void OnFrame()
    {
        dailyRewards.TickTime();
        CheckTimeDifference();
        OpenOnceAnswered();
    }

    void CheckTimeDifference()
    {
        if (readyToClaim) return;
        var left = dailyRewards.GetTimeDifference();
        if (left.TotalSeconds > 0)
            textTimeDue.Text = string.Format(CultureInfo.InvariantCulture, "Come back in {0} for your next reward", DailyRewardsCore.GetFormattedTime(left));
        else
        {
            readyToClaim = true;
            UpdateUI();
            SnapToReward();
        }
    }

    void OnInitialize(bool error, string message)
    {
        if (error) return;
        UpdateUI();
        bool open = dailyRewards.availableReward > 0 || dailyRewards.keepOpen;
        // On a first start the consent form and the terms come first; the calendar opens once both are answered.
        openWhenAnswered = open && OtherQuestionsOpen();
        canvas.SetActive(open && !openWhenAnswered);
        SnapToReward();
        CheckTimeDifference();
        FocusAction();
    }

    bool openWhenAnswered;

    /// <summary>Whether the screen is waiting to open by itself until the consent form and the menu's terms are answered.</summary>
    public bool OpensWhenAnswered => openWhenAnswered;

    bool OtherQuestionsOpen() =>
        GDPRScript.Asking(Engine) || MenuScript.instance is { IsDestroyed: false } menu && menu.SceneObject.Runtime == Engine && menu.TermsPending;

    void OpenOnceAnswered()
    {
        if (!openWhenAnswered || OtherQuestionsOpen()) return;
        openWhenAnswered = false;
        Open();
    }

    void SnapToReward()
    {
        if (dailyRewardsUI.Count == 0) return;
        Canvas.ForceUpdateCanvases(Engine);
        int last = dailyRewards.lastReward;
        int index = last < dailyRewardsUI.Count - 1 ? last + 1 : last;
        index = Math.Min(index, dailyRewardsUI.Count - 1);
        int children = dailyRewardsGroup.Transform.ChildCount;
        if (children > 0) scrollRect.VerticalPosition = (float)dailyRewardsUI[index].Transform.SiblingIndex / children;
    }

    /// <summary>The prize panel: says what was won and adds it to the day's key.</summary>
    void OnClaimPrize(int day)
    {
        panelReward.SetActive(true);
        SetCancel(buttonCloseReward);
        Engine.Events.Focus(buttonCloseReward);
        var prize = dailyRewards.GetReward(day);
        imageReward.Picture = prize.sprite;
        if (prize.reward >= 1)
        {
            textReward.Text = string.Format(CultureInfo.InvariantCulture, "You got {0} {1}!", prize.reward, prize.unit);
            // The menu behind the screen shows the new balance and stocks at once, not only on its next visit.
            if (Credit(Engine.Prefs, day, prize.reward) && MenuScript.instance is { IsDestroyed: false } menu && menu.SceneObject.Runtime == Engine)
                menu.RefreshEconomyLabels();
        }
        else textReward.Text = string.Format(CultureInfo.InvariantCulture, "You got {0}!", prize.unit);
    }
}
