using System.ComponentModel;
using System.Diagnostics;
using System.Net.NetworkInformation;
using System.Numerics;

namespace Pinvale.Engine;

/// <summary>
/// What the game asks of the machine: where its files go, opening a web address, whether there is a network, the
/// device's id, the screen size, and quitting. Folders are made on first use, so a runtime that never asks writes nothing.
/// </summary>
public sealed class AppServices
{
    readonly Runtime runtime;
    readonly string dataFolder;
    readonly string cacheFolder;
    string? deviceId;

    /// <param name="runtime">The runtime whose log and screen these services use.</param>
    /// <param name="dataFolder">The folder for saves, logs, screenshots and the device id; null means the player's usual one
    /// (<see cref="DefaultDataFolder"/>). Tests and <c>--data-dir</c> pass their own.</param>
    /// <param name="temporaryCacheFolder">The folder for throw-away files; null means one under the system's temp folder.</param>
    public AppServices(Runtime runtime, string? dataFolder = null, string? temporaryCacheFolder = null)
    {
        this.runtime = runtime ?? throw new ArgumentNullException(nameof(runtime));
        this.dataFolder = Path.GetFullPath(dataFolder ?? DefaultDataFolder());
        cacheFolder = Path.GetFullPath(temporaryCacheFolder ?? DefaultTemporaryCacheFolder());
    }

    /// <summary>The temporary cache folder when none is given: "pinvale-&lt;user&gt;" under the system's temp folder. Not made here.</summary>
    public static string DefaultTemporaryCacheFolder() => Path.Combine(Path.GetTempPath(), $"pinvale-{SafeUserName()}");

    /// <summary>$XDG_DATA_HOME/pinvale, else ~/.local/share/pinvale on Linux; the application-data folder's "pinvale" elsewhere.</summary>
    public static string DefaultDataFolder() =>
        OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD()
            ? XdgDataFolder(Environment.GetEnvironmentVariable("XDG_DATA_HOME"), Environment.GetFolderPath(Environment.SpecialFolder.UserProfile))
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), "pinvale");

    internal static string XdgDataFolder(string? xdgDataHome, string home) =>
        // A relative XDG_DATA_HOME is invalid and must be ignored.
        !string.IsNullOrWhiteSpace(xdgDataHome) && Path.IsPathRooted(xdgDataHome)
            ? Path.Combine(xdgDataHome, "pinvale")
            : Path.Combine(home, ".local", "share", "pinvale");

    /// <summary>The folder for saves, the log, screenshots and the device id. Made when first asked for.</summary>
    public string DataFolder => Ensure(dataFolder, "data folder");

    /// <summary>A folder for files that may be thrown away (the shared picture). Made, private to this user, when first asked for.</summary>
    public string TemporaryCacheFolder => Ensure(cacheFolder, "temporary cache folder");

    /// <summary>The process's current directory.</summary>
    public string WorkingFolder => Environment.CurrentDirectory;

    public Vector2 ScreenSize => runtime.ScreenSize;

    /// <summary>Replaces the system call of <see cref="OpenUrl"/> (tests, and hosts that show the address instead). Gets the checked absolute address; returns whether it was opened.</summary>
    public Func<string, bool>? UrlOpener { get; set; }

    /// <summary>Replaces the look at the network interfaces (tests, and an offline switch).</summary>
    public Func<NetworkReachability>? ReachabilityProbe { get; set; }

    /// <summary>
    /// Hands an http or https address to the system's browser and tells whether that was done. Anything else
    /// (another scheme, a relative or malformed address) is refused with an error entry. The address goes to the
    /// opener as one argument, never through a shell, so no text in it can run as a command. A system without the
    /// opener program (no browser set up on this desktop) is logged as a warning, any other failure as an error.
    /// </summary>
    public bool OpenUrl(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps) || string.IsNullOrEmpty(uri.Host))
        {
            runtime.Log.Error($"Refused to open '{url}': only absolute http and https addresses are opened.");
            return false;
        }
        string address = uri.AbsoluteUri;
        try
        {
            bool opened = UrlOpener?.Invoke(address) ?? OpenWithSystem(address);
            if (opened) runtime.Log.Info($"Opened {address}");
            else runtime.Log.Error($"Could not open {address}.");
            return opened;
        }
        catch (Win32Exception e) when (UrlOpener is null && !OperatingSystem.IsWindows() && e.NativeErrorCode == NoSuchFile)
        {
            // A desktop without a browser, or without the program that starts one, is an expected condition: the
            // caller shows the player the address instead.
            runtime.Log.Warning($"Could not open {address}: there is no '{SystemOpener}' here to start a web browser ({e.Message}).");
            return false;
        }
        catch (Exception e)
        {
            runtime.Log.Error($"Could not open {address}: {e.GetType().Name}: {e.Message}");
            return false;
        }
    }

    // The error number a program that is not there gives when started (ENOENT).
    const int NoSuchFile = 2;

    /// <summary>The program that opens addresses on Linux and macOS (tests point it at a recorder).</summary>
    internal string SystemOpener { get; set; } = OperatingSystem.IsMacOS() ? "open" : "xdg-open";

    bool OpenWithSystem(string address)
    {
        ProcessStartInfo start;
        if (OperatingSystem.IsWindows()) start = new ProcessStartInfo(address) { UseShellExecute = true };
        else
        {
            start = new ProcessStartInfo(SystemOpener) { UseShellExecute = false };
            start.ArgumentList.Add(address);
            start.RedirectStandardOutput = start.RedirectStandardError = false;
        }
        using var process = Process.Start(start);
        return process != null || OperatingSystem.IsWindows();
    }

    /// <summary>Reachable when any network interface other than the loopback is up.</summary>
    public NetworkReachability Reachability
    {
        get
        {
            if (ReachabilityProbe != null) return ReachabilityProbe();
            try
            {
                foreach (var nic in NetworkInterface.GetAllNetworkInterfaces())
                    if (nic.OperationalStatus == OperationalStatus.Up && nic.NetworkInterfaceType != NetworkInterfaceType.Loopback)
                        return NetworkReachability.ReachableViaLocalAreaNetwork;
            }
            catch (NetworkInformationException e)
            {
                runtime.Log.Error($"Network interfaces cannot be listed: {e.Message}");
            }
            return NetworkReachability.NotReachable;
        }
    }

    /// <summary>
    /// A random id for this installation, made once and kept in the data folder's "device-id" file. It says nothing
    /// about the machine. A missing, empty or damaged file gets a new id; if the file cannot be written, the id lasts this run.
    /// </summary>
    public string DeviceId
    {
        get
        {
            if (deviceId != null) return deviceId;
            string file = Path.Combine(DataFolder, "device-id");
            try
            {
                if (File.Exists(file))
                {
                    string text = File.ReadAllText(file).Trim();
                    if (Guid.TryParseExact(text, "N", out var id)) return deviceId = id.ToString("N");
                    runtime.Log.Error($"Device id file {file} is damaged; a new id replaces it.");
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                runtime.Log.Error($"Device id file {file} cannot be read ({e.Message}); a new id replaces it.");
            }
            deviceId = Guid.NewGuid().ToString("N");
            try
            {
                // Written aside and moved into place, so a crash never leaves half an id.
                string temp = file + ".tmp";
                File.WriteAllText(temp, deviceId + "\n");
                File.Move(temp, file, overwrite: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                runtime.Log.Error($"Device id cannot be saved to {file} ({e.Message}); it holds for this run only.");
            }
            return deviceId;
        }
    }

    /// <summary>Raised by <see cref="Quit"/>; the host closes the window when it hears it.</summary>
    public event Action? QuitRequested;

    /// <summary>Asks the host to close the game.</summary>
    public void Quit()
    {
        runtime.Log.Info("Quit requested.");
        QuitRequested?.Invoke();
    }

    /// <summary>Sends the log to "pinvale.log" in the data folder, from now on.</summary>
    public void UseLogFile() => runtime.Log.FilePath = Path.Combine(DataFolder, "pinvale.log");

    string Ensure(string folder, string what)
    {
        try
        {
            if (!Directory.Exists(folder))
            {
                if (OperatingSystem.IsWindows()) Directory.CreateDirectory(folder);
                else Directory.CreateDirectory(folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            runtime.Log.Error($"The {what} {folder} cannot be made: {e.Message}");
        }
        return folder;
    }

    static string SafeUserName()
    {
        var name = new string(Environment.UserName.Where(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_').ToArray());
        return name.Length > 0 ? name : "user";
    }
}
