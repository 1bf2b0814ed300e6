namespace Pinvale.Game;

/// <summary>On the match's pause panel: each opening counts a pause in a row and asks for an interstitial.</summary>
public sealed class showadsOnLevelpause : Pinvale.Engine.Behaviour
{
    protected override void OnEnable()
    {
        GlobalGameHandler.levelfail = 0;
        GlobalGameHandler.levelcomplete = 0;
        GlobalGameHandler.levelpause++;
        AdPlacement.ShowInterstitial(Engine);
    }
}
