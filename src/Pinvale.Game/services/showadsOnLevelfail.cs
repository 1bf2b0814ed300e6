namespace Pinvale.Game;

/// <summary>
/// On the match's fail panel: each opening counts a fail in a row; the interstitial is asked for once per load of
/// the match scene, on the panel's first frame.
/// </summary>
public sealed class showadsOnLevelfail : Pinvale.Engine.Behaviour
{
    protected override void OnEnable()
    {
        GlobalGameHandler.levelpause = 0;
        GlobalGameHandler.levelfail++;
        GlobalGameHandler.levelcomplete = 0;
    }

    protected override void OnFirstFrame() => AdPlacement.ShowInterstitial(Engine);
}
