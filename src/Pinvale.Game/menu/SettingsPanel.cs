using System.Globalization;
using Pinvale.Engine;

namespace Pinvale.Game;

/// <summary>
/// The settings panel of the menu and of the pause panel: sound on and off (the scene's own sound switch), the
/// master volume, fullscreen, vsync and the frame-rate display. It shows the state as it is each time it opens.
/// </summary>
public sealed class SettingsPanel : Behaviour
{
    /// <summary>How far one press of − or + moves the master volume, in percent.</summary>
    public const int VolumeStep = 10;

    public CheckBox sound = null!, fullscreen = null!, vsync = null!, frameRate = null!;
    public Label volumeText = null!;
    public Image volumeBar = null!;
    /// <summary>The scene's sound switch: the menu's sound buttons, or the match's sound button.</summary>
    public Action<bool> setSound = _ => { };

    protected override void OnCreate()
    {
        sound.OnValueChanged += on => setSound(on);
        fullscreen.OnValueChanged += on => Engine.Display.Fullscreen = on;
        vsync.OnValueChanged += on => Engine.Display.VSync = on;
        frameRate.OnValueChanged += on => GameSettings.SetShowFrameRate(Engine, on);
    }

    protected override void OnEnable() => Refresh();

    // Hidden with the panel it sits in (the pause panel), it stays closed when that panel opens again.
    protected override void OnDisable()
    {
        if (SceneObject.ActiveSelf) SceneObject.SetActive(false);
    }

    // The window may change under the open panel (F11).
    protected override void OnFrame()
    {
        if (fullscreen.IsOn != Engine.Display.Fullscreen) fullscreen.SetIsOnWithoutNotify(Engine.Display.Fullscreen);
    }

    public void Refresh()
    {
        sound.SetIsOnWithoutNotify(GlobalGameHandler.issound && Engine.Audio.ListenerVolume > 0f);
        fullscreen.SetIsOnWithoutNotify(Engine.Display.Fullscreen);
        vsync.SetIsOnWithoutNotify(Engine.Display.VSync);
        frameRate.SetIsOnWithoutNotify(GameSettings.ShowFrameRate(Engine));
        ShowVolume();
    }

    public void VolumeDown() => ChangeVolume(-VolumeStep);

    public void VolumeUp() => ChangeVolume(+VolumeStep);

    void ChangeVolume(int by)
    {
        GameSettings.SetMasterVolume(Engine, GameSettings.MasterVolumePercent(Engine) + by);
        ShowVolume();
    }

    void ShowVolume()
    {
        int percent = GameSettings.MasterVolumePercent(Engine);
        volumeText.Text = percent.ToString(CultureInfo.InvariantCulture) + "%";
        volumeBar.FillAmount = percent / 100f;
    }

    /// <summary>Closes the panel.</summary>
    public void Close() => SceneObject.SetActive(false);
}
