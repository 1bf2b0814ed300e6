using Pinvale.Engine;
using Pinvale.Game.Platform;

namespace Pinvale.Game;

/// <summary>
/// The privacy-consent flow: on its first frame it refreshes the consent information; when a form is available it
/// loads one, and shows it while consent is required; after the form is closed it loads a fresh one, shown again
/// only if consent is still required. Every SDK error goes to the log and ends the flow. The completions may arrive
/// on the SDK's threads, so they touch only the form field, the log and the SDK. The flow runs beside the ad
/// manager; neither waits for the other. It is separate from the menu's terms agreement ("gdpr"), which it does not read.
/// </summary>
public sealed class GDPRScript : Behaviour
{
    /// <summary>The form most recently loaded.</summary>
    public IConsentForm? _consentForm;

    IConsentInformation consent = null!;
    Log log = null!;

    protected override void OnFirstFrame()
    {
        // Captured here: the completions run on other threads, perhaps after this scene has gone.
        consent = PlatformServices.Of(Engine).Consent;
        log = Log;
        var settings = GameConfig.Current.Consent;
        var debug = new ConsentDebugSettings { DebugGeography = settings.DebugGeography, TestDeviceHashedIds = settings.TestDeviceHashedIds.ToArray() };
        var request = new ConsentRequestParameters { TagForUnderAgeOfConsent = false, ConsentDebugSettings = debug };
        consent.Update(request, OnConsentInfoUpdated);
    }

    /// <summary>Completion of the consent-information update.</summary>
    public void OnConsentInfoUpdated(FormError? error)
    {
        if (error != null)
        {
            log.Error(error.ToString());
            return;
        }
        if (consent.IsConsentFormAvailable()) LoadConsentForm();
    }

    /// <summary>Asks the SDK for a consent form.</summary>
    public void LoadConsentForm() => consent.LoadConsentForm(OnLoadConsentForm);

    /// <summary>Completion of the form load: keeps the form, and shows it while consent is required.</summary>
    public void OnLoadConsentForm(IConsentForm? form, FormError? error)
    {
        if (error != null)
        {
            log.Error(error.ToString());
            return;
        }
        _consentForm = form;
        if (form != null && consent.ConsentStatus == ConsentStatus.Required) form.Show(OnShowForm);
    }

    /// <summary>Completion of the form display: loads a fresh form.</summary>
    public void OnShowForm(FormError? error)
    {
        if (error != null)
        {
            log.Error(error.ToString());
            return;
        }
        LoadConsentForm();
    }
}
