using System.Numerics;
using Pinvale.Engine;
using Pinvale.Game.Platform;

namespace Pinvale.Game.Scenes;

/// <summary>
/// Places the ad, analytics and consent services in a scene: the first scene of a run calls <see cref="Place"/>
/// (a later load builds them again and the copies destroy themselves), and the match's overlay hands its panels to
/// <see cref="AttachToMatchPanels"/>. Ad units and the other values of the deployed game come from the settings file.
/// </summary>
public static class ServicesBuilder
{
    /// <summary>Draw order of the status label's canvas: over the game, under the ads.</summary>
    public const int StatusSortOrder = 890;

    /// <summary>Builds the managers' object: the ad manager with its status label, the analytics manager and the consent flow.</summary>
    public static SceneObject Place(Runtime runtime)
    {
        SceneObject root = null!;
        runtime.Build(() =>
        {
            var canvas = Ui.Canvas("Ads and analytics", StatusSortOrder, new Vector2(1280, 720));
            root = canvas.SceneObject;
            // The status label: in the bottom-left corner, bright for a moment when it changes, then faint.
            var status = Ui.Label(root, "statusText", "", 15, new Color(1f, 1f, 1f, 0.55f), TextAlign.MiddleLeft);
            status.Outline = 1f;
            status.OutlineColor = new Color(0, 0, 0, 0.7f);
            status.Rect.Anchor(UiRect.BottomLeft, new Vector2(420, 26), new Vector2(10, 4));
            root.AddComponent(new StatusLabelHighlight { label = status });
            var ads = GameConfig.Current.Ads;
            var manager = new AdmobAdsManager
            {
                AdmobBannerPosition = ads.BannerPosition,
                Banner_AdID = ads.BannerAdId,
                QuickInterstitial_ID = ads.QuickInterstitialId,
                Interstital_ID = ads.InterstitialId,
                HighCPM_InterstitalID = ads.HighCpmInterstitialId,
                Rewarded_Interstital_AdID = ads.RewardedInterstitialAdId,
                Rewarded_AdID = ads.RewardedAdId,
                TestDeviceIds = [.. ads.TestDeviceIds],
                TargetingKeyword = ads.Keyword,
                statusText = status,
            };
            root.AddComponent(manager);
            root.AddComponent<FirebaseManager>();
            root.AddComponent<GDPRScript>();
            runtime.Add(root);
        });
        return root;
    }

    /// <summary>Puts the interstitial placements on the match's clear, pause and fail panels.</summary>
    public static void AttachToMatchPanels(SceneObject stageClear, SceneObject pause, SceneObject levelFail)
    {
        stageClear.AddComponent<showadsOnLevelcompleteOrPause>();
        pause.AddComponent<showadsOnLevelpause>();
        levelFail.AddComponent<showadsOnLevelfail>();
    }
}
