/*
 * Exercises the application services against a real temporary folder: opening web addresses, the
 * device id, the data and cache folders, the log file, quitting and reachability. Services()
 * builds a new instance over the same folders on each call, so a second call within a test behaves
 * like a later launch that finds what the first one left on disk. Opening an address is tested
 * through two seams: a delegate that replaces the opener, and the path of the program to start.
 * Failures are looked up in the runtime's log, since the calls report them there and return false.
 */
using Pinvale.Engine;

namespace Pinvale.Engine.Tests.Application;

public sealed class AppServicesTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so neither the folder nor the
    /// runtime is shared between cases.
    /// </summary>
    readonly string root = Directory.CreateTempSubdirectory("pinvale-app-").FullName;
    readonly Runtime rt = QuietRuntime.Create();

    string DataFolder => Path.Combine(root, "data");

    AppServices Services() => new(rt, DataFolder, Path.Combine(root, "cache"));

    /// <summary>
    /// The log is closed first because its file may lie inside the folder being deleted, and an
    /// open file can block that on Windows. A folder that still cannot be removed does not fail the
    /// test.
    /// </summary>
    public void Dispose()
    {
        rt.Log.Close();
        try { Directory.Delete(root, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// The opener receives the normalised form, not the typed text: scheme and host in lower case
    /// and a space as %20, while the path and query otherwise stay as they were.
    /// </summary>
    [Theory]
    [InlineData("https://example.com/terms?lang=en&x=1", "https://example.com/terms?lang=en&x=1")]
    [InlineData("http://play.example.org/store/apps/details?id=com.pinvale", "http://play.example.org/store/apps/details?id=com.pinvale")]
    [InlineData("HTTPS://Example.com/a b", "https://example.com/a%20b")]
    public void Web_addresses_are_handed_over_checked_and_escaped(string url, string handed)
    {
        var app = Services();
        var opened = new List<string>();
        app.UrlOpener = u => { opened.Add(u); return true; };
        Assert.True(app.OpenUrl(url));
        Assert.Equal(handed, Assert.Single(opened));
    }

    /// <summary>
    /// Covers relative text, file paths, other schemes, option-like text and a scheme without a
    /// host. The refusal has to come before the opener is called, not from the opener itself.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("example.com")]
    [InlineData("/etc/passwd")]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("ftp://example.com/file")]
    [InlineData("mailto:someone@example.com")]
    [InlineData("; rm -rf ~")]
    [InlineData("--help")]
    [InlineData("https://")]
    public void Anything_but_an_absolute_web_address_is_refused_with_an_error(string url)
    {
        var app = Services();
        bool called = false;
        // The assignment is also the return value, so this opener would report success if it were
        // reached; a false result can then only come from the check before it.
        app.UrlOpener = _ => called = true;
        Assert.False(app.OpenUrl(url));
        Assert.False(called);
        Assert.Contains(rt.Errors(), e => e.Contains("Refused"));
    }

    [Fact]
    public void The_system_opener_gets_the_address_as_one_argument_and_no_shell_sees_it()
    {
        if (OperatingSystem.IsWindows()) return;
        string record = Path.Combine(root, "args.txt"), marker = Path.Combine(root, "pwned");
        string opener = Path.Combine(root, "fake-open");
        // The record is written aside and renamed into place, so the test never reads it half-written.
        File.WriteAllText(opener, $"#!/bin/sh\nprintf '%s\\n' \"$#\" \"$@\" > '{record}.part' && mv '{record}.part' '{record}'\n");
        File.SetUnixFileMode(opener, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        var app = Services();
        app.SystemOpener = opener;

        // Should a shell interpret this text, the substitutions or the command after the semicolon
        // would create the marker file. Its absence at the end shows that the address was passed
        // on as plain data.
        string url = $"https://example.com/a?b=1&c=$(touch {marker})`touch {marker}`;touch {marker}";
        Assert.True(app.OpenUrl(url));
        // The opener runs on its own; wait for its record (a loaded machine may take a while to start a shell).
        for (int i = 0; i < 600 && !File.Exists(record); i++) Thread.Sleep(50);
        // The wait above gives up after 600 × 50 ms, or 30 seconds.
        Assert.True(File.Exists(record), "the opener never ran");
        var lines = File.ReadAllLines(record);
        // The script prints its argument count first and then the arguments, one to a line. A
        // count of 1 shows the address was not split.
        Assert.Equal("1", lines[0]);
        Assert.Equal(new Uri(url).AbsoluteUri, lines[1]);
        Assert.False(File.Exists(marker));
    }

    [Fact]
    public void A_missing_system_opener_is_reported_not_thrown()
    {
        var app = Services();
        app.SystemOpener = Path.Combine(root, "no-such-program");
        if (OperatingSystem.IsWindows()) return;
        Assert.False(app.OpenUrl("https://example.com"));
        // An expected condition on a desktop without a browser: a warning that says what happened, no error.
        Assert.Empty(rt.Errors());
        Assert.Contains(rt.Log.Entries, e => e.Level == LogLevel.Warning && e.Text.Contains("Could not open https://example.com/") && e.Text.Contains("no-such-program"));
    }

    [Fact]
    public void A_failing_opener_is_reported_not_thrown()
    {
        // The delegate can fail in two ways, by throwing or by returning false. Both must give
        // false and log one error, hence the count of two.
        var app = Services();
        app.UrlOpener = _ => throw new System.ComponentModel.Win32Exception("no browser");
        Assert.False(app.OpenUrl("https://example.com"));
        app.UrlOpener = _ => false;
        Assert.False(app.OpenUrl("https://example.com"));
        Assert.Equal(2, rt.Errors().Count(e => e.Contains("Could not open")));
    }

    [Fact]
    public void The_device_id_is_made_once_and_kept()
    {
        var first = Services().DeviceId;
        Assert.Matches("^[0-9a-f]{32}$", first);
        Assert.Equal(first, File.ReadAllText(Path.Combine(DataFolder, "device-id")).Trim());
        // A new instance holds nothing in memory from the first, so an equal id must have come
        // from the file.
        Assert.Equal(first, Services().DeviceId);
        // Another installation (another data folder) gets another id.
        Assert.NotEqual(first, new AppServices(rt, Path.Combine(root, "other")).DeviceId);
        Assert.Empty(rt.Errors());
    }

    /// <summary>
    /// An id is 32 lower-case hex digits. The cases are an empty file, text of another kind, hex of
    /// half the length, and NUL characters.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("not an id at all")]
    [InlineData("0123456789abcdef")]
    [InlineData("\0\0\0\0")]
    public void A_damaged_device_id_file_is_replaced(string content)
    {
        // The services make the data folder only when it is needed, so the test has to create it
        // before it can plant a damaged file.
        Directory.CreateDirectory(DataFolder);
        string file = Path.Combine(DataFolder, "device-id");
        File.WriteAllText(file, content);
        var id = Services().DeviceId;
        Assert.Matches("^[0-9a-f]{32}$", id);
        Assert.Equal(id, File.ReadAllText(file).Trim());
        // Asking a second instance proves the replacement was saved and is accepted as valid, not
        // made anew on each launch.
        Assert.Equal(id, Services().DeviceId);
        Assert.Contains(rt.Errors(), e => e.Contains("device-id"));
    }

    [Fact]
    public void Folders_are_made_on_first_use_and_the_log_can_go_to_the_data_folder()
    {
        var app = Services();
        // Creating the services must not touch the disk. Reading TemporaryCacheFolder on the next
        // line is what makes that folder.
        Assert.False(Directory.Exists(DataFolder));
        Assert.True(Directory.Exists(app.TemporaryCacheFolder));
        Assert.Equal(Environment.CurrentDirectory, app.WorkingFolder);

        app.UseLogFile();
        rt.Log.Info("hello from the test");
        Assert.Equal(Path.Combine(DataFolder, "pinvale.log"), rt.Log.FilePath);
        // Closed before reading, so that the lines are on disk and the file is free to open.
        rt.Log.Close();
        Assert.Contains("hello from the test", File.ReadAllText(Path.Combine(DataFolder, "pinvale.log")));
    }

    // Debug lines are the developers': the player's log file leaves them out unless asked for; memory keeps them.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Debug_lines_reach_the_log_file_only_when_verbose(bool verbose)
    {
        var app = Services();
        app.UseLogFile();
        // Set after the file is opened, so the choice has to apply to a log already in use.
        rt.Log.Verbose = verbose;
        rt.Log.Debug("a developer's detail");
        rt.Log.Info("a player's line");
        rt.Log.Close();
        string text = File.ReadAllText(Path.Combine(DataFolder, "pinvale.log"));
        Assert.Contains("a player's line", text);
        Assert.Equal(verbose, text.Contains("debug a developer's detail"));
        Assert.Contains(rt.Log.Entries, e => e.Level == LogLevel.Debug && e.Text == "a developer's detail");
    }

    /// <summary>
    /// The variable counts only when it holds an absolute path; unset, empty or relative values
    /// fall back to the folder under home. Both values are passed in, so the result does not depend
    /// on the environment of the machine.
    /// </summary>
    [Theory]
    [InlineData("/data/xdg", "/home/ana", "/data/xdg/pinvale")]
    [InlineData(null, "/home/ana", "/home/ana/.local/share/pinvale")]
    [InlineData("", "/home/ana", "/home/ana/.local/share/pinvale")]
    [InlineData("relative/dir", "/home/ana", "/home/ana/.local/share/pinvale")]
    public void The_usual_data_folder_follows_xdg(string? xdg, string home, string expected)
    {
        Assert.Equal(expected, AppServices.XdgDataFolder(xdg, home));
    }

    [Fact]
    public void Quit_asks_the_host_and_the_screen_size_is_the_runtimes()
    {
        var app = Services();
        int asked = 0;
        app.QuitRequested += () => asked++;
        app.Quit();
        Assert.Equal(1, asked);
        rt.ScreenSize = new(800, 600);
        Assert.Equal(new System.Numerics.Vector2(800, 600), app.ScreenSize);
    }

    [Fact]
    public void Reachability_answers_and_can_be_overridden()
    {
        var app = Services();
        // The real answer depends on the machine's network, so only its being a defined value can
        // be checked. The probe then replaces it with a fixed answer.
        Assert.True(Enum.IsDefined(app.Reachability));
        app.ReachabilityProbe = () => NetworkReachability.NotReachable;
        Assert.Equal(NetworkReachability.NotReachable, app.Reachability);
    }

    [Fact]
    public void The_runtime_store_starts_in_memory_and_the_services_are_replaceable()
    {
        Assert.Null(rt.Prefs.FilePath);
        var mine = Services();
        rt.App = mine;
        Assert.Same(mine, rt.App);
    }
}
