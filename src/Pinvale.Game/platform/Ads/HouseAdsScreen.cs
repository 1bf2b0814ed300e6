using System.Globalization;
using System.Numerics;
using Pinvale.Engine;

namespace Pinvale.Game.Platform;

/// <summary>
/// Draws the house network's ads on a canvas of its own, over every scene and kept across scene loads: the banner
/// strip at its position, and the full-window interstitial and rewarded ads. An interstitial counts down before its
/// close button (and Escape) work; a rewarded ad can be closed at any time but pays only when its countdown has run
/// to the end, and closing it early says that nothing was paid. While a full-window ad is up the game behind it is
/// paused (time scale 0, as a phone pauses the game under an ad) and the ad holds the pointer and the keys; the
/// countdowns run in real time.
/// </summary>
public sealed class HouseAdsScreen : Behaviour
{
    /// <summary>Draw order of the ads canvas: over the game's own canvases.</summary>
    public const int SortOrder = 900;

    /// <summary>Seconds the "no reward" and "reward earned" notices stay up.</summary>
    public const float NoticeSeconds = 3f;

    /// <summary>Reference pixels kept free between the banner and the game's controls.</summary>
    public const float BannerMargin = 6f;

    HouseAdsNetwork network = null!;
    Canvas canvas = null!;
    Image bannerStrip = null!;
    Label bannerText = null!;
    SceneObject fullScreen = null!;
    Label kindTag = null!, headline = null!, body = null!, countdown = null!;
    Image pictureRoot = null!, progressTrack = null!, progressFill = null!;
    Button close = null!;
    Label notice = null!;

    Action<AdReward>? rewardEarned;
    float elapsed, noticeLeft;
    bool paid;
    float? pausedScale;

    /// <summary>The banner on screen, or null.</summary>
    internal HouseBanner? Banner { get; private set; }

    /// <summary>The full-window ad on screen, or null.</summary>
    internal HouseFullScreenAd? FullScreenAd { get; private set; }

    /// <summary>The text of the notice on screen, or the empty text.</summary>
    public string Notice => notice.SceneObject.ActiveSelf ? notice.Text : "";

    /// <summary>The ads screen of <paramref name="runtime"/>, or null while no house ad has been shown.</summary>
    public static HouseAdsScreen? Of(Runtime runtime) => runtime.LiveComponents<HouseAdsScreen>().FirstOrDefault();

    /// <summary>
    /// Reference pixels at the bottom and the top of the window that the banner on screen takes (with a margin);
    /// 0 and 0 when no banner shows. A centred banner takes no edge.
    /// </summary>
    public static (float Bottom, float Top) BannerRoom(Runtime runtime)
    {
        if (Of(runtime) is not { Banner: { } b } screen || !screen.bannerStrip.SceneObject.ActiveSelf) return (0, 0);
        float h = b.Size.Height + BannerMargin;
        return b.Position switch
        {
            BannerPosition.Bottom or BannerPosition.BottomLeft or BannerPosition.BottomRight => (h, 0),
            BannerPosition.Top or BannerPosition.TopLeft or BannerPosition.TopRight => (0, h),
            _ => (0, 0),
        };
    }

    internal static HouseAdsScreen Create(Runtime runtime, HouseAdsNetwork network)
    {
        HouseAdsScreen screen = null!;
        runtime.Build(() =>
        {
            var c = Ui.Canvas("House ads", SortOrder, new Vector2(1280, 720));
            c.SceneObject.SurvivesSceneLoad = true;
            runtime.Add(c.SceneObject);
            screen = c.SceneObject.AddComponent<HouseAdsScreen>();
            screen.network = network;
            screen.canvas = c;
            screen.BuildWidgets(c.SceneObject);
        });
        return screen;
    }

    void BuildWidgets(SceneObject root)
    {
        // The banner strip.
        bannerStrip = Ui.Image(root, "Banner", new Color(0.1f, 0.11f, 0.2f, 0.96f));
        bannerStrip.CornerRadius = 6f;
        var tag = Ui.Label(bannerStrip.SceneObject, "Ad", "Ad", 14, new Color(0.1f, 0.1f, 0.14f));
        tag.Bold = true;
        var tagBox = Ui.Image(bannerStrip.SceneObject, "Ad box", new Color(1f, 0.8f, 0.22f));
        tagBox.RaycastTarget = false;
        tagBox.CornerRadius = 4f;
        tagBox.Rect.Anchor(UiRect.Left, new Vector2(34, 22), new Vector2(8, 0));
        tag.SceneObject.Transform.SetParent(tagBox.SceneObject.Transform, keepWorldPose: false);
        tag.Rect.Stretch();
        bannerText = Ui.Label(bannerStrip.SceneObject, "Text", "", 20, Color.White);
        bannerText.Bold = true;
        bannerText.Rect.StretchBetween(Vector2.Zero, Vector2.One, new Vector2(50, 0), new Vector2(-8, 0));
        bannerStrip.SceneObject.SetActive(false);

        // The full-window ad.
        var backdrop = Ui.Panel(root, "Full screen", new Color(0.02f, 0.02f, 0.05f, 0.9f));
        fullScreen = backdrop.SceneObject;
        var card = Ui.Image(fullScreen, "Card", new Color(0.09f, 0.1f, 0.18f, 1f));
        card.CornerRadius = 18f;
        card.Rect.Center(new Vector2(780, 500));
        var c = card.SceneObject;

        kindTag = Ui.Label(c, "Kind", "Ad", 16, new Color(1f, 0.8f, 0.22f), TextAlign.MiddleLeft);
        kindTag.Bold = true;
        kindTag.Rect.Anchor(UiRect.TopLeft, new Vector2(420, 30), new Vector2(24, -16));

        pictureRoot = Ui.Image(c, "Picture", Color.Clear);
        pictureRoot.RaycastTarget = false;
        pictureRoot.Rect.Anchor(UiRect.Top, new Vector2(200, 150), new Vector2(0, -56));

        headline = Ui.Label(c, "Headline", "", 50, Color.White);
        headline.Bold = true;
        headline.Outline = 1.5f;
        headline.Rect.Anchor(UiRect.Top, new Vector2(740, 64), new Vector2(0, -214));
        body = Ui.Label(c, "Body", "", 22, new Color(0.86f, 0.88f, 0.95f));
        body.Rect.Anchor(UiRect.Top, new Vector2(700, 76), new Vector2(0, -282));

        progressTrack = Ui.Image(c, "Progress", new Color(1f, 1f, 1f, 0.18f));
        progressTrack.CornerRadius = 6f;
        progressTrack.RaycastTarget = false;
        progressTrack.Rect.Anchor(UiRect.Bottom, new Vector2(560, 12), new Vector2(0, 96));
        progressFill = Ui.Image(progressTrack.SceneObject, "Fill", new Color(1f, 0.8f, 0.22f));
        progressFill.Rect.Stretch();
        progressFill.Fill = FillMethod.Horizontal;
        progressFill.CornerRadius = 6f;
        progressFill.RaycastTarget = false;

        countdown = Ui.Label(c, "Countdown", "", 22, Color.White);
        countdown.Rect.Anchor(UiRect.Bottom, new Vector2(740, 36), new Vector2(0, 40));

        close = Ui.Button(c, "Close", "✕  Close", Close, new Color(0.96f, 0.95f, 0.92f), new Color(0.1f, 0.1f, 0.14f), 20);
        close.Rect.Anchor(UiRect.TopRight, new Vector2(150, 46), new Vector2(-16, -14));
        close.Tints = close.Tints with { Disabled = new Color(0.5f, 0.5f, 0.5f, 0.35f) };
        fullScreen.SetActive(false);

        notice = Ui.Label(root, "Notice", "", 26, Color.White);
        notice.Bold = true;
        notice.Outline = 2f;
        notice.OutlineColor = new Color(0, 0, 0, 0.8f);
        notice.Rect.Anchor(UiRect.Bottom, new Vector2(900, 44), new Vector2(0, 150));
        notice.SceneObject.SetActive(false);
    }

    // ---- banner -----------------------------------------------------------------------------------

    internal void ShowBanner(HouseBanner banner)
    {
        Banner = banner;
        var anchor = banner.Position switch
        {
            BannerPosition.Top => UiRect.Top,
            BannerPosition.TopLeft => UiRect.TopLeft,
            BannerPosition.TopRight => UiRect.TopRight,
            BannerPosition.BottomLeft => UiRect.BottomLeft,
            BannerPosition.BottomRight => UiRect.BottomRight,
            BannerPosition.Center => UiRect.Middle,
            _ => UiRect.Bottom,
        };
        bannerStrip.Rect.Anchor(anchor, new Vector2(banner.Size.Width, banner.Size.Height));
        bannerStrip.Color = banner.Creative!.Accent * 0.35f + new Color(0.06f, 0.07f, 0.14f, 0.96f) * 0.65f;
        bannerText.Text = banner.Creative.Banner;
        bannerStrip.SceneObject.SetActive(true);
    }

    internal void HideBanner(HouseBanner banner)
    {
        if (Banner != banner) return;
        bannerStrip.SceneObject.SetActive(false);
        if (banner.Destroyed) Banner = null;
    }

    /// <summary>Whether a banner strip is on screen.</summary>
    public bool BannerVisible => bannerStrip.SceneObject.ActiveSelf;

    /// <summary>The line the banner on screen carries, or the empty text.</summary>
    public string BannerLine => BannerVisible ? bannerText.Text : "";

    // ---- full-window ads --------------------------------------------------------------------------

    /// <summary>What the full-window ad on screen is, or null.</summary>
    public HouseAdKind? FullScreenKind => FullScreenAd?.Kind;

    internal void ShowFullScreen(HouseFullScreenAd ad, Action<AdReward>? onReward)
    {
        FullScreenAd = ad;
        rewardEarned = onReward;
        elapsed = 0f;
        paid = false;
        var creative = ad.Creative;
        kindTag.Text = ad.Kind switch
        {
            HouseAdKind.Rewarded => "Ad · watch to the end for your reward",
            HouseAdKind.RewardedInterstitial => "Ad · rewarded",
            _ => "Ad",
        };
        headline.Text = creative.Headline;
        headline.Color = creative.Accent;
        body.Text = creative.Body;
        DrawPicture(creative);
        progressTrack.SceneObject.SetActive(ad.Kind != HouseAdKind.Interstitial);
        progressFill.FillAmount = 0f;
        fullScreen.SetActive(true);
        canvas.Modal = true;
        canvas.CancelButton = close;
        if (Engine.Time.Scale != 0f) pausedScale = Engine.Time.Scale;
        else pausedScale = null;
        Engine.Time.Scale = 0f;
        Engine.Events.Focus(null);
        UpdateCountdown();
    }

    // The picture: a ball, a rack of pins or two lanes, in the ad's colour, from plain shapes.
    void DrawPicture(HouseAdCreative creative)
    {
        foreach (var child in pictureRoot.SceneObject.Transform.Children.ToArray()) Engine.Destroy(child.SceneObject);
        var p = pictureRoot.SceneObject;
        Image Shape(string name, Color color, Vector2 size, Vector2 at, float radius)
        {
            var img = Ui.Image(p, name, color);
            img.RaycastTarget = false;
            img.CornerRadius = radius;
            img.Rect.Center(size, at);
            return img;
        }
        switch (creative.Picture)
        {
            case HouseAdPicture.Ball:
                Shape("Ball", creative.Accent, new Vector2(140, 140), Vector2.Zero, 70);
                Shape("Shine", new Color(1, 1, 1, 0.45f), new Vector2(34, 34), new Vector2(-30, 32), 17);
                for (int i = 0; i < 3; i++)
                    Shape("Hole " + i, new Color(0.05f, 0.05f, 0.08f, 0.85f), new Vector2(16, 16), new Vector2(10 + i * 20 - (i == 2 ? 30 : 0), 10 - (i == 2 ? 24 : 0)), 8);
                break;
            case HouseAdPicture.Pins:
                for (int row = 0; row < 4; row++)
                    for (int k = 0; k <= row; k++)
                        Shape($"Pin {row}-{k}", Color.White, new Vector2(22, 34), new Vector2((k - row / 2f) * 34, 54 - row * 36), 11);
                Shape("Stripe", creative.Accent, new Vector2(150, 8), new Vector2(0, -74), 4);
                break;
            default:
                Shape("Lane 1", new Color(0.82f, 0.66f, 0.42f), new Vector2(54, 150), new Vector2(-40, 0), 6);
                Shape("Lane 2", new Color(0.82f, 0.66f, 0.42f), new Vector2(54, 150), new Vector2(40, 0), 6);
                Shape("Ball 1", creative.Accent, new Vector2(34, 34), new Vector2(-40, -44), 17);
                Shape("Ball 2", new Color(0.98f, 0.76f, 0.2f), new Vector2(34, 34), new Vector2(40, 20), 17);
                break;
        }
    }

    bool Rewarded => FullScreenAd?.Kind is HouseAdKind.Rewarded or HouseAdKind.RewardedInterstitial;

    protected override void OnFrame()
    {
        float dt = Time.UnscaledDelta;
        if (noticeLeft > 0f && (noticeLeft -= dt) <= 0f) notice.SceneObject.SetActive(false);
        if (FullScreenAd == null) return;
        elapsed += dt;
        UpdateCountdown();
    }

    void UpdateCountdown()
    {
        var settings = network.Settings;
        if (!Rewarded)
        {
            double left = settings.InterstitialCloseAfterSeconds - elapsed;
            bool closable = left <= 0;
            if (closable && !close.Interactable) Engine.Events.Focus(close);
            close.Interactable = closable;
            countdown.Text = closable ? "You can close this ad now" : "You can close this ad in " + Seconds(left);
            return;
        }
        close.Interactable = true;
        double total = settings.RewardedSeconds, remaining = total - elapsed;
        progressFill.FillAmount = (float)Math.Clamp(elapsed / total, 0, 1);
        if (!paid && remaining <= 0)
        {
            paid = true;
            Engine.Events.Focus(close);
            var pay = rewardEarned;
            rewardEarned = null;
            try { pay?.Invoke(new AdReward("coins", FullScreenAd!.Kind == HouseAdKind.Rewarded ? 1 : 10)); }
            catch (Exception e) { Log.Error($"House ads: the reward call-back failed: {e}"); }
        }
        countdown.Text = paid ? "Reward earned! Close the ad to go on." : $"Reward in {Seconds(remaining)} — closing the ad now pays nothing";
    }

    static string Seconds(double s) => Math.Ceiling(Math.Max(0, s)).ToString(CultureInfo.InvariantCulture) + " s";

    /// <summary>Closes the full-window ad (its close button and Escape); a rewarded ad closed before its end pays nothing.</summary>
    public void Close()
    {
        if (FullScreenAd is not { } ad) return;
        if (!Rewarded && !close.Interactable) return;
        if (Rewarded) ShowNotice(paid ? "Reward earned!" : "Ad closed early: no reward.");
        FullScreenAd = null;
        rewardEarned = null;
        fullScreen.SetActive(false);
        canvas.Modal = false;
        canvas.CancelButton = null;
        // Resume the game only if nothing else changed its clock while the ad was up.
        if (pausedScale is { } scale && Engine.Time.Scale == 0f) Engine.Time.Scale = scale;
        pausedScale = null;
        Log.Info($"House ads: {ad.Kind} ad closed{(ad.Kind == HouseAdKind.Interstitial ? "" : paid ? " after its reward" : " early, no reward")}.");
        ad.RaiseClosed();
    }

    void ShowNotice(string text)
    {
        notice.Text = text;
        notice.SceneObject.SetActive(true);
        noticeLeft = NoticeSeconds;
    }
}
