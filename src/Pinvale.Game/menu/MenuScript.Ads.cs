namespace Pinvale.Game;

// The menu's ads: the interstitial as the splash gives way to the main menu.
public sealed partial class MenuScript
{
    partial void StartMenuInterstitial() => AdPlacement.ShowInterstitial(Engine);
}
