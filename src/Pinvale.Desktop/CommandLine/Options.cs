/*
 * Turns the command-line words into one Options object that the caller reads through its
 * properties. Parse walks the words from left to right, and options that need a value fetch it
 * through the local function Value, which may move the loop on by one word. The helpers FullPath
 * and TryParseSize check the values. The first problem sets Error and ends the loop, so Error has
 * to be looked at before the rest: options read earlier keep their values even then.
 */
using System.Globalization;

namespace Pinvale.Desktop.CommandLine;

/// <summary>What the command line asked for. <see cref="Parse"/> never throws: a bad argument comes back as <see cref="Error"/>.</summary>
public sealed class Options
{
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;

    public string? DataDir { get; private set; }
    public int Width { get; private set; } = DefaultWidth;
    public int Height { get; private set; } = DefaultHeight;
    public bool Fullscreen { get; private set; }
    /// <summary>The size came from <c>--size</c> (it then wins over the size the game remembers).</summary>
    public bool SizeGiven { get; private set; }
    /// <summary>
    /// Null means that no seed was given, which is different from a seed of 0.
    /// </summary>
    public int? Seed { get; private set; }
    public bool Headless { get; private set; }
    public string? ScriptPath { get; private set; }
    public bool Help { get; private set; }
    public bool Verbose { get; private set; }

    /// <summary>Why the command line could not be read, or null when it could.</summary>
    public string? Error { get; private set; }

    /// <summary>
    /// The default size and the size format are typed out here by hand, so a change to
    /// DefaultWidth, DefaultHeight or an option's name has to be repeated in this text.
    /// </summary>
    public const string Usage = """
        Usage: pinvale [options]

          --help             show this text and exit
          --data-dir DIR     keep saves, the log, screenshots and the device id in DIR
                             (default: $XDG_DATA_HOME/pinvale, else ~/.local/share/pinvale)
          --size WxH         window size in pixels (default 1280x720)
          --fullscreen       start in fullscreen
          --seed N           seed the game's random numbers, for repeatable runs (a script without it: 1)
          --headless         no window: frames of 1/60 s of game time as fast as the CPU allows;
                             nothing is drawn, heard or captured
          --script FILE      run a scripted session (see the README)
          --verbose          write the game's debug lines to the log too

        Keys: mouse = finger, A/D or arrows = aim and tilt, Space = throw, Escape = pause/back, F9 = screenshot,
        F11 = fullscreen.
        """;

    /// <summary>
    /// A repeated option overwrites the earlier one, so with "--seed 1 --seed 2" the seed is 2.
    /// </summary>
    public static Options Parse(IReadOnlyList<string> args)
    {
        var o = new Options();
        for (int i = 0; i < args.Count && o.Error is null; i++)
        {
            string arg = args[i];
            string? inline = null;
            int eq = arg.IndexOf('=');
            // Splits "--size=800x600" into "--size" and "800x600" at the first equals sign, so a
            // value may contain further ones. The test eq > 2 demands at least one letter of name:
            // "--=x" stays whole and ends up as an unknown argument.
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2)
            {
                inline = arg[(eq + 1)..];
                arg = arg[..eq];
            }

            // Gives the text after the equals sign, else the next word, which it consumes by
            // advancing the loop's own i. Call it once per option, as a second call could swallow
            // another word. An empty inline value, as in "--seed=", is returned as empty text and
            // left for the option's own check to refuse.
            string? Value()
            {
                if (inline is not null) return inline;
                if (i + 1 < args.Count) return args[++i];
                o.Error = $"{arg} needs a value.";
                return null;
            }

            switch (arg)
            {
                case "--help" or "-h" or "-?":
                    o.Help = true;
                    break;
                case "--fullscreen":
                    o.Fullscreen = true;
                    break;
                case "--headless":
                    o.Headless = true;
                    break;
                case "--verbose":
                    o.Verbose = true;
                    break;
                case "--data-dir":
                    if (Value() is { } dir)
                    {
                        if (dir.Trim().Length == 0) o.Error = "--data-dir needs a folder.";
                        else if (File.Exists(dir)) o.Error = $"--data-dir {Quoted.Of(dir)} is a file, not a folder.";
                        else o.DataDir = FullPath(dir, "--data-dir", o);
                    }
                    break;
                case "--script":
                    if (Value() is { } script)
                    {
                        if (script.Trim().Length == 0) o.Error = "--script needs a file.";
                        else o.ScriptPath = FullPath(script, "--script", o);
                    }
                    break;
                case "--seed":
                    if (Value() is { } seed)
                    {
                        // A sign is allowed, so -5 is a seed, while 1.5 or a number beyond the int
                        // range becomes an error.
                        if (int.TryParse(seed, NumberStyles.Integer, CultureInfo.InvariantCulture, out int s)) o.Seed = s;
                        else o.Error = $"--seed wants a whole number, not {Quoted.Of(seed)}.";
                    }
                    break;
                case "--size":
                    if (Value() is { } size)
                    {
                        // The three properties change together and only on success, so a refused
                        // size leaves the defaults and SizeGiven as they were.
                        if (TryParseSize(size, out int w, out int h)) { o.Width = w; o.Height = h; o.SizeGiven = true; }
                        else o.Error = $"--size wants WIDTHxHEIGHT between 160x120 and 16384x16384, not {Quoted.Of(size)}.";
                    }
                    break;
                default:
                    // Quotes args[i] rather than arg, so the message shows the word as typed, with
                    // any "=value" part that was split off.
                    o.Error = $"Unknown argument {Quoted.Of(args[i])}. Try --help.";
                    break;
            }
        }
        return o;
    }

    // A path the system refuses (a NUL inside it, say) is a bad argument like any other.
    static string? FullPath(string path, string option, Options o)
    {
        // A relative path is resolved against the current directory at this moment, so a later
        // change of directory does not move it.
        try { return Path.GetFullPath(path); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            o.Error = $"{option} {Quoted.Of(path)} is not a usable path.";
            return null;
        }
    }

    static bool TryParseSize(string text, out int width, out int height)
    {
        width = height = 0;
        var parts = text.Split('x', 'X');
        // NumberStyles.None takes digits only, so "+800x600" and "800 x 600" fail, as does a
        // number too large for int. "800x600x2" splits into three parts and fails on the count. On
        // failure the out values may be partly filled and must not be used.
        return parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out width)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out height)
            && width is >= 160 and <= 16384 && height is >= 120 and <= 16384;
    }
}
