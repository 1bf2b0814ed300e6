using System.Diagnostics;
using System.Globalization;

namespace Pinvale.Desktop.Hosting;

/// <summary>
/// Where the time from launch to the first drawn frame goes: marks taken along the start-up path, each the wall time
/// since the process started, logged once as a debug line after the first frame (the start-up benchmark reads it).
/// </summary>
static class StartupTimeline
{
    static readonly List<(string Step, double Seconds)> marks = new();
    static readonly DateTime launched = ProcessStart();

    /// <summary>Wall time since the process started.</summary>
    public static TimeSpan SinceLaunch => DateTime.Now - launched;

    /// <summary>Notes that <paramref name="step"/> has just ended.</summary>
    public static void Mark(string step)
    {
        lock (marks) marks.Add((step, SinceLaunch.TotalSeconds));
    }

    /// <summary>The marks as one line: each step with the time it took since the mark before it.</summary>
    public static string Describe()
    {
        lock (marks)
        {
            var parts = new List<string>();
            double before = 0;
            foreach (var (step, at) in marks.OrderBy(m => m.Seconds))
            {
                parts.Add(string.Create(CultureInfo.InvariantCulture, $"{step} {at - before:0.000}"));
                before = at;
            }
            return string.Join(", ", parts);
        }
    }

    static DateTime ProcessStart()
    {
        using var self = Process.GetCurrentProcess();
        return self.StartTime;
    }
}
