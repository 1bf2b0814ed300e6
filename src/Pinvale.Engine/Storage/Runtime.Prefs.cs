namespace Pinvale.Engine;

public sealed partial class Runtime
{
    /// <summary>The preference store. In memory until the host opens the player's file and sets it here.</summary>
    public PreferenceStore Prefs { get; set; } = PreferenceStore.InMemory();
}
