namespace Pinvale.Game;

/// <summary>On the match's stage-clear panel: each opening counts a clear in a row and asks for an interstitial.</summary>
public sealed class showadsOnLevelcompleteOrPause : Pinvale.Engine.Behaviour
{
    protected override void OnEnable()
    {
        GlobalGameHandler.levelpause = 0;
        GlobalGameHandler.levelfail = 0;
        GlobalGameHandler.levelcomplete++;
        AdPlacement.ShowInterstitial(Engine);
    }
}
