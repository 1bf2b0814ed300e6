using Pinvale.Engine;
using Pinvale.Game.Platform;

namespace Pinvale.Game;

/// <summary>
/// The privacy-consent flow: on its first frame it refreshes the consent information; when a form is available it
/// loads one, and shows it while consent is required; after the form is closed it loads a fresh one, shown again
/// only if consent is still required. Every SDK error goes to the log and ends the flow. The completions may arrive
/// on the SDK's threads, so they touch only the form field, the log and the SDK. The flow runs beside the ad
/// manager; neither waits for the other. It is separate from the menu's terms agreement ("gdpr"), which it does not read;
/// the menu's own questions wait for it (<see cref="Asking"/>), so a first start asks one thing at a time.
/// </summary>
public sealed class GDPRScript : Behaviour
{
    /// <summary>The form most recently loaded.</summary>
    public IConsentForm? _consentForm;

    IConsentInformation consent = null!;
    Log log = null!;
    // Until the flow knows it shows no form (or its form was answered), the player may yet be asked. Written by the
    // completions on the SDK's threads, read by the menu on the main thread.
    volatile bool undecided = true;

    /// <summary>
    /// Whether the consent flow of <paramref name="runtime"/> has its form on screen, or may still put one there:
    /// from the start until the SDK says no form is due, a load fails, or the player has answered.
    /// </summary>
    public static bool Asking(Runtime runtime)
    {
        if (ConsentFormScreen.Of(runtime) is { Showing: true }) return true;
        foreach (var flow in runtime.LiveComponents<GDPRScript>())
            if (flow.undecided) return true;
        return false;
    }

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
            undecided = false;
            return;
        }
        if (consent.IsConsentFormAvailable()) LoadConsentForm();
        else undecided = false;
    }

    /// <summary>Asks the SDK for a consent form.</summary>
    public void LoadConsentForm() => consent.LoadConsentForm(OnLoadConsentForm);

    /// <summary>Completion of the form load: keeps the form, and shows it while consent is required.</summary>
    public void OnLoadConsentForm(IConsentForm? form, FormError? error)
    {
        if (error != null)
        {
            log.Error(error.ToString());
            undecided = false;
            return;
        }
        _consentForm = form;
        if (form != null && consent.ConsentStatus == ConsentStatus.Required) form.Show(OnShowForm);
        else undecided = false;
    }

    /// <summary>Completion of the form display: loads a fresh form.</summary>
    public void OnShowForm(FormError? error)
    {
        // An answered form decides; the fresh form is shown again only while consent is still required.
        undecided = consent.ConsentStatus == ConsentStatus.Required;
        if (error != null)
        {
            log.Error(error.ToString());
            undecided = false;
            return;
        }
        LoadConsentForm();
    }
}
