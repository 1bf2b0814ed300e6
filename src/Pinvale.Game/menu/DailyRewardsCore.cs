using System.Globalization;
using Pinvale.Engine;

namespace Pinvale.Game;

/// <summary>
/// The clock and the single-instance rule of the daily-rewards calendar. The clock starts at the machine's local
/// time (through the runtime's replaceable <see cref="Runtime.Clock"/>), advances with the real duration of every
/// frame, and is set again from the machine when the game resumes from a pause.
/// </summary>
public abstract class DailyRewardsCore : Behaviour
{
    /// <summary>The object survives scene loads and only the first instance lives.</summary>
    public bool isSingleton = true;
    /// <summary>Message passed with a failed initialization.</summary>
    public string errorMessage = "";
    /// <summary>When true, initialization reports failure; nothing in the game sets it.</summary>
    public bool isErrorConnect;
    /// <summary>The calendar's clock (local time).</summary>
    public DateTimeOffset now;
    /// <summary>Raised once at start with (error, message).</summary>
    public event Action<bool, string>? onInitialize;
    /// <summary>The clock has been set.</summary>
    public bool isInitialized;

    protected static DailyRewardsCore? _instance;

    /// <summary>The live instance in <paramref name="runtime"/>, if any (an instance left over from another runtime does not count).</summary>
    protected static DailyRewardsCore? LiveInstance(Runtime? runtime) =>
        _instance is { IsDestroyed: false } i && i.SceneObject.Runtime is { } r && (runtime is null || r == runtime) ? i : null;

    protected override void OnCreate()
    {
        if (!isSingleton) return;
        SceneObject.SurvivesSceneLoad = true;
        if (LiveInstance(Engine) is { } existing && existing != this)
        {
            // A later scene built its own calendar: the first one lives on, this one goes before any hook of it runs.
            SceneObject.SetActive(false);
            Destroy(SceneObject);
            return;
        }
        _instance = this;
    }

    protected override void OnDestroy()
    {
        if (_instance == this) _instance = null;
    }

    public void InitializeDate()
    {
        now = Engine.Clock.GetLocalNow();
        isInitialized = true;
    }

    /// <summary>Sets the clock from the machine again (after a pause the frames did not count).</summary>
    public void RefreshTime() => now = Engine.Clock.GetLocalNow();

    /// <summary>Advances the clock by the frame's real duration; the screen calls it every frame.</summary>
    public virtual void TickTime()
    {
        if (isInitialized) now = now.AddSeconds(Time.UnscaledDelta);
    }

    /// <summary>"hh:mm:ss" of a span. Whole days are not shown, except that a span of a day or more shows its total hours.</summary>
    public static string GetFormattedTime(TimeSpan t)
    {
        // A countdown longer than a day only happens when the clock was set back; saying "06:00:00" for 54 hours would lie.
        long hours = t.TotalHours >= 24 ? (long)t.TotalHours : t.Hours;
        return string.Format(CultureInfo.InvariantCulture, "{0:D2}:{1:D2}:{2:D2}", hours, t.Minutes, t.Seconds);
    }

    protected void RaiseInitialize(bool error, string message) => onInitialize?.Invoke(error, message);

    protected override void OnApplicationPause(bool paused)
    {
        if (paused || !isInitialized) return;
        RefreshTime();
        OnResumed();
    }

    /// <summary>Runs after the clock was set again on resume.</summary>
    protected virtual void OnResumed() { }
}
