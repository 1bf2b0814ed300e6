namespace Pinvale.Game.Platform;

/// <summary>
/// The analytics SDK as the game uses it. Every call is fire-and-forget: nothing waits for the SDK and no result
/// comes back.
/// </summary>
public interface IAnalytics
{
    /// <summary>Switches collection on or off; while off, nothing is recorded.</summary>
    void SetAnalyticsCollectionEnabled(bool enabled);

    void SetUserProperty(string name, string value);

    void SetUserId(string userId);

    /// <summary>After this long without an event, the next event starts a new session.</summary>
    void SetSessionTimeoutDuration(TimeSpan timeout);

    /// <summary>An event without parameters.</summary>
    void LogEvent(string name);

    /// <summary>An event with one integer parameter.</summary>
    void LogEvent(string name, string parameterName, long parameterValue);
}

/// <summary>The SDK's predefined names.</summary>
public static class AnalyticsNames
{
    /// <summary>The login event.</summary>
    public const string EventLogin = "login";

    /// <summary>The user property that says how the player signed up.</summary>
    public const string UserPropertySignUpMethod = "sign_up_method";
}
