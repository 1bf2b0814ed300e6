using System.Collections;
using System.Globalization;
using Pinvale.Engine;
using Pinvale.Game.Platform;

namespace Pinvale.Game;

// Sound, terms, the screen capture and the six price labels.
public sealed partial class MenuScript
{
    /// <summary>The terms web page (from the settings file beside the program; the scene builder sets it).</summary>
    public string termsUrl = "";

    /// <summary>Sound on.</summary>
    public void OnAudioon()
    {
        GlobalGameHandler.issound = true;
        Engine.Audio.ListenerVolume = 1f;
        Hide(audioon);
        Show(audiooff);
    }

    /// <summary>Sound off.</summary>
    public void OnAudiooff()
    {
        GlobalGameHandler.issound = false;
        Engine.Audio.ListenerVolume = 0f;
        Show(audioon);
        Hide(audiooff);
    }

    // A first start asks one thing at a time: the terms wait while the consent form is open or may still open.
    bool termsWaiting;

    /// <summary>Whether the terms are on screen or waiting for the consent form to be answered.</summary>
    public bool TermsPending => gdprPanel.ActiveSelf || termsWaiting;

    void HoldTermsForConsent()
    {
        if (!gdprPanel.ActiveSelf || !GDPRScript.Asking(Engine)) return;
        Hide(gdprPanel);
        termsWaiting = true;
    }

    void ShowTermsOnceConsentAnswered()
    {
        if (!termsWaiting || GDPRScript.Asking(Engine)) return;
        termsWaiting = false;
        Show(gdprPanel);
    }

    /// <summary>Opens the terms page in the system's browser (a notice says so where none opens).</summary>
    public void OnTermsAndCondionClick() => GetComponent<ShareAndRate>()!.OpenPage(termsUrl);

    /// <summary>The terms check box: the agree button may be pressed exactly while it is ticked.</summary>
    public void OnTermsAndCondiotnCheckBox(bool ischecked) => Agreebtn.GetComponent<Button>()!.Interactable = ischecked;

    /// <summary>The terms' agree button.</summary>
    public void OnAgreeBtnClick()
    {
        Engine.Prefs.SetInt(SavedKeys.Gdpr, 1);
        Hide(gdprPanel);
    }

    /// <summary>Captures the screen to "shared img.png" in the temporary cache folder at the end of this frame.</summary>
    public void OnShareClick() => StartSequence(Capture());

    IEnumerator Capture()
    {
        yield return Wait.EndOfFrame;
        SharedImage.Write(Engine);
    }

    /// <summary>Writes every price field that differs from its built-in value (<see cref="PriceSettings.Defaults"/>) into its label; the others keep their scene text.</summary>
    public void Remot_settings()
    {
        var fields = new[] { coin1_price, coin2_price, coin3_price, coin4_price, coin5_price, coin6_price };
        var labels = new[] { Coin1, Coin2, Coin3, Coin4, Coin5, Coin6 };
        for (int i = 0; i < fields.Length; i++)
            if (fields[i] != PriceSettings.Defaults[i]) labels[i].Text = fields[i].ToString(CultureInfo.InvariantCulture);
    }
}
