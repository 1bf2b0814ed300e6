namespace Pinvale.Game.Platform;

/// <summary>The consent status as the consent SDK numbers it.</summary>
public enum ConsentStatus { Unknown = 0, NotRequired = 1, Required = 2, Obtained = 3 }

/// <summary>Debug settings of a consent request: the geography to act as, and the test devices it applies to.</summary>
public sealed class ConsentDebugSettings
{
    public DebugGeography DebugGeography { get; init; } = DebugGeography.Disabled;
    public IReadOnlyList<string> TestDeviceHashedIds { get; init; } = [];
}

/// <summary>The parameters of a consent-information update.</summary>
public sealed class ConsentRequestParameters
{
    public bool TagForUnderAgeOfConsent { get; init; }
    public ConsentDebugSettings? ConsentDebugSettings { get; init; }
}

/// <summary>An error of the consent SDK; the game only writes it to the log.</summary>
public sealed class FormError(int errorCode, string message)
{
    public int ErrorCode { get; } = errorCode;
    public string Message { get; } = message;
    public override string ToString() => $"Consent error {ErrorCode}: {Message}";
}

/// <summary>The consent SDK as the consent flow uses it. Completions may arrive on any thread.</summary>
public interface IConsentInformation
{
    /// <summary>Refreshes the consent information; <paramref name="onUpdated"/> gets an error or null.</summary>
    void Update(ConsentRequestParameters parameters, Action<FormError?> onUpdated);

    /// <summary>Whether a consent form can be loaded (known after an update).</summary>
    bool IsConsentFormAvailable();

    /// <summary>The status as of the last update, or as changed by a form the player answered.</summary>
    ConsentStatus ConsentStatus { get; }

    /// <summary>Loads a consent form; the completion gets the form or null and an error or null.</summary>
    void LoadConsentForm(Action<IConsentForm?, FormError?> onLoaded);
}

/// <summary>A loaded consent form.</summary>
public interface IConsentForm
{
    /// <summary>Shows the form; <paramref name="onDismissed"/> runs once the player has answered, with an error or null.</summary>
    void Show(Action<FormError?> onDismissed);
}
