using Pinvale.Engine;

namespace Pinvale.Game.Platform;

/// <summary>
/// The desktop's consent SDK. Where consent is asked depends on the request's debug geography: the EEA acts as a
/// player in the European Economic Area (consent required until the player has answered the form), elsewhere, and
/// with the geography disabled (the desktop cannot tell where the player is), consent is not required. The
/// player's answer is kept in the preference store, so the form is asked once per installation. Updates and form
/// loads complete on a thread of their own after <see cref="LatencySeconds"/> of the game's unscaled time
/// (<see cref="SdkClock"/>: the same frame in a scripted session however fast it is drawn); the form itself is drawn
/// in the window by <see cref="ConsentFormScreen"/>.
/// </summary>
public sealed class HouseConsent(Runtime runtime) : IConsentInformation
{
    readonly SdkClock clock = new(runtime);

    /// <summary>Store key (int): the consent status once the player answered the form (3), else missing.</summary>
    public const string StatusKey = "consent_status";

    /// <summary>Store key (string): the player's answer, "granted" or "denied".</summary>
    public const string ChoiceKey = "consent_choice";

    volatile int status;
    volatile bool available;

    /// <summary>Seconds an update or a form load takes.</summary>
    public double LatencySeconds { get; set; } = 0.2;

    /// <summary>Whether updates report a form (tests may say no).</summary>
    public bool FormConfigured { get; set; } = true;

    /// <summary>When set, updates fail with this error (tests; a real SDK fails this way offline).</summary>
    public FormError? UpdateError { get; set; }

    /// <summary>When set, form loads fail with this error.</summary>
    public FormError? LoadError { get; set; }

    /// <summary>Forms shown so far.</summary>
    public int FormsShown { get; private set; }

    int formsLoaded;

    /// <summary>Forms loaded so far.</summary>
    public int FormsLoaded => Volatile.Read(ref formsLoaded);

    public ConsentStatus ConsentStatus => (ConsentStatus)status;

    public bool IsConsentFormAvailable() => available;

    public void Update(ConsentRequestParameters parameters, Action<FormError?> onUpdated)
    {
        ArgumentNullException.ThrowIfNull(parameters);
        ArgumentNullException.ThrowIfNull(onUpdated);
        // The store is read here, on the caller's (main) thread; the completion runs on another thread.
        bool answered = runtime.Prefs.GetInt(StatusKey) == (int)ConsentStatus.Obtained;
        var geography = parameters.ConsentDebugSettings?.DebugGeography ?? DebugGeography.Disabled;
        var next = geography == DebugGeography.EEA ? (answered ? ConsentStatus.Obtained : ConsentStatus.Required) : ConsentStatus.NotRequired;
        var error = UpdateError;
        Later(() =>
        {
            if (error == null)
            {
                status = (int)next;
                available = FormConfigured;
            }
            onUpdated(error);
        });
    }

    public void LoadConsentForm(Action<IConsentForm?, FormError?> onLoaded)
    {
        ArgumentNullException.ThrowIfNull(onLoaded);
        var error = LoadError ?? (available ? null : new FormError(2, "No consent form is available."));
        Later(() =>
        {
            if (error != null) onLoaded(null, error);
            else
            {
                Interlocked.Increment(ref formsLoaded);
                onLoaded(new HouseConsentForm(this), null);
            }
        });
    }

    void Later(Action action) => clock.After(LatencySeconds, "Consent", action);

    internal void ShowForm(Action<FormError?> onDismissed)
    {
        runtime.MainThread.Post(() =>
        {
            if (ConsentFormScreen.Of(runtime) is { Showing: true })
            {
                onDismissed(new FormError(3, "A consent form is already showing."));
                return;
            }
            FormsShown++;
            ConsentFormScreen.Show(runtime, this, onDismissed);
        });
    }

    /// <summary>Records the player's answer (main thread): consent is obtained either way, and the answer is kept.</summary>
    internal void Answer(bool consented)
    {
        runtime.Prefs.SetInt(StatusKey, (int)ConsentStatus.Obtained);
        runtime.Prefs.SetString(ChoiceKey, consented ? "granted" : "denied");
        status = (int)ConsentStatus.Obtained;
        runtime.Log.Info($"Consent: the player chose '{(consented ? "Consent" : "Do not consent")}'.");
    }
}

/// <summary>A form of <see cref="HouseConsent"/>.</summary>
sealed class HouseConsentForm(HouseConsent consent) : IConsentForm
{
    public void Show(Action<FormError?> onDismissed) => consent.ShowForm(onDismissed ?? throw new ArgumentNullException(nameof(onDismissed)));
}
