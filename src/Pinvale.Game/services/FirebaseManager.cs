using Pinvale.Engine;
using Pinvale.Game.Platform;

namespace Pinvale.Game;

/// <summary>
/// The analytics manager: configures the analytics SDK once per run, logs the login event, and sends the ad
/// manager's events with the player's level progress. One lives for the whole run (a duplicate built by a later
/// load of its scene destroys itself). All calls are fire-and-forget, from the main thread.
/// </summary>
public sealed class FirebaseManager : Behaviour
{
    /// <summary>The one live analytics manager; null until the first one is created.</summary>
    public static FirebaseManager instance = null!;

    /// <summary>The name of the progression event's one parameter.</summary>
    public const string ProgressParameter = "AD";

    IAnalytics analytics = null!;
    bool duplicate;

    /// <summary>The live analytics manager of <paramref name="runtime"/>, or null when none was placed in this run.</summary>
    public static FirebaseManager? Live(Runtime runtime) => RunSingleton.Live(instance, runtime);

    protected override void OnCreate()
    {
        duplicate = !RunSingleton.Claim(this, instance, Engine);
        if (duplicate) return;
        instance = this;
        analytics = PlatformServices.Of(Engine).Analytics;
    }

    protected override void OnFirstFrame()
    {
        if (duplicate) return;
        InitializeFirebase();
        AnalyticsLogin();
    }

    /// <summary>Collection on, the sign-up method, the user id (the installation's id) and a 30-minute session timeout.</summary>
    public void InitializeFirebase()
    {
        analytics.SetAnalyticsCollectionEnabled(true);
        analytics.SetUserProperty(AnalyticsNames.UserPropertySignUpMethod, "Google");
        analytics.SetUserId(Engine.App.DeviceId);
        analytics.SetSessionTimeoutDuration(new TimeSpan(0, 30, 0));
    }

    /// <summary>Logs the login event.</summary>
    public void AnalyticsLogin() => analytics.LogEvent(AnalyticsNames.EventLogin);

    /// <summary>Logs <paramref name="levelEvent"/> with "AD" = the saved "Levels" (0 when never saved).</summary>
    public void Progression(string levelEvent) => analytics.LogEvent(levelEvent, ProgressParameter, Engine.Prefs.GetInt(SavedKeys.Levels));
}
