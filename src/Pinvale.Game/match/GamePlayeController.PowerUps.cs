using System.Numerics;
using Pinvale.Engine;
using Pinvale.Game.Scenes;

namespace Pinvale.Game;

// The in-match power-ups. Each lasts for the current ball; its button is interactable only while the stock
// is above 0 (set when each ball is enabled), so no operation here checks the stock again.
public sealed partial class GamePlayeController
{
    /// <summary>The reward code stored before the in-match rewarded ad.</summary>
    public const int GameplayRewardCode = 11;

    /// <summary>Bigger ball: scales the waiting or rolling ball by 1.1 and lifts it so it still rests on the lane.</summary>
    public void onBallSizeClick()
    {
        SetInteractable(BalSizeUp, false);
        ballSizeUP = true;
        var b = FindWithTag("Ball");
        if (b != null)
        {
            b.Transform.LocalScale = new Vector3(1.1f);
            b.Transform.Position += new Vector3(0f, LaneMeasures.BigBallLift, 0f);
            var swipe = b.GetComponent<Swipe>();
            if (swipe != null && !swipe.isClick)
            {
                if (GlobalGameHandler.OneVsOne) MoveAbove(cam1OneVsOne, Cam1OneVsOneStartPos2);
                else MoveAbove(Cam1, cam1startpos2);
            }
        }
        PowerUpStocks.UseOne(Engine.Prefs, PowerUp.BallSizeUp);
    }

    static void MoveAbove(SceneObject cam, SceneObject marker) =>
        cam.Transform.Position = marker.Transform.Position + new Vector3(0f, LaneMeasures.BigBallLift, 0f);

    /// <summary>No gutter: raises the gutter blockers for this ball.</summary>
    public void OnNoGutterClick()
    {
        SetInteractable(NOGutter, false);
        Show(NoGutter);
        SetAnimatorEnabled(Gutter1, false);
        PowerUpStocks.UseOne(Engine.Prefs, PowerUp.NoGutter);
    }

    /// <summary>Double pin points for this ball.</summary>
    public void On2PinsClick()
    {
        GlobalGameHandler.twopins = true;
        SetInteractable(twoPins, false);
        PowerUpStocks.UseOne(Engine.Prefs, PowerUp.TwoPins);
    }

    /// <summary>Second ball: fires a second ball from the rolling one, once it has passed the second-ball trigger.</summary>
    public void On2BallClick()
    {
        if (!GlobalGameHandler.twoballs) return;
        SetInteractable(twoBalls, false);
        var b = FindWithTag("Ball");
        if (b != null)
        {
            var second = Clone(ball_for_two_Balls, b.Transform.Position, b.Transform.Rotation);
            second.GetComponent<RigidBody>()?.AddForce(new Vector3(0f, 0f, 1000f * 1.86f), ForceMode.Force);
        }
        PowerUpStocks.UseOne(Engine.Prefs, PowerUp.TwoBalls);
    }

    /// <summary>Ghost ball: switches the obstacles' colliders off so this ball passes through them.</summary>
    public void OnGhostBallClick()
    {
        SetInteractable(ghoost_Ball, false);
        ObstacleTags.SetColliders(Engine, false);
        PowerUpStocks.UseOne(Engine.Prefs, PowerUp.GhostBall);
    }

    /// <summary>Coins the match's rewarded ad pays.</summary>
    public const int RewardedAdCoins = 100;

    /// <summary>The overlay's rewarded-ad button: stores its reward code, then asks the ad manager for the rewarded ad.</summary>
    public void Coins_rewarded()
    {
        Engine.Prefs.SetInt(SavedKeys.RewardAds, GameplayRewardCode);
        if (AdmobAdsManager.Live(Engine) is { } ads) ads.ShowRewardedAd();
        else Log.Info("No ad manager in this run (it started in the match scene): no rewarded ad.");
    }

    /// <summary>The reward of the match's rewarded ad.</summary>
    public void Coins_Updated() => CoinBalance.Add(Engine.Prefs, RewardedAdCoins);
}
