/*
 * Turns script text into the ScriptCommand list that ScriptRunner plays. Parse splits the text
 * into lines, ParseLine cuts a line into words with Tokenize and switches on the first word, and
 * the small helpers at the bottom turn words into fields, values, coordinates and durations. A bad
 * word surfaces as a ScriptException with the line number, so a caller gets either the complete
 * list or the first error. The parser keeps no state between lines; it only consults the scene
 * names and assemblies it was built with. What depends on the running game, such as object paths,
 * is left to the runner.
 */
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text;
using Pinvale.Desktop.CommandLine;
using Pinvale.Engine;

namespace Pinvale.Desktop.Scripting;

/// <summary>
/// Reads a scripted session: one command a line, <c>#</c> for comments (a whole line, or after a space),
/// words separated by spaces, double quotes around a word or text that holds spaces or a <c>#</c>.
/// Every line is checked before anything runs, so a wrong line stops the session before it changes anything.
/// </summary>
public sealed class ScriptParser
{
    /// <summary>How long a <c>wait-until</c> waits when the line names no timeout, in seconds.</summary>
    public const float DefaultWaitUntilTimeout = 60f;

    readonly IReadOnlyCollection<string> sceneNames;
    readonly IReadOnlyList<Assembly> gameAssemblies;

    /// <param name="sceneNames">The scenes a <c>scene</c> line may name.</param>
    /// <param name="gameAssemblies">Where <c>set</c> and <c>wait-until</c> look for the game's classes.</param>
    public ScriptParser(IReadOnlyCollection<string> sceneNames, IReadOnlyList<Assembly> gameAssemblies)
    {
        this.sceneNames = sceneNames;
        this.gameAssemblies = gameAssemblies;
    }

    /// <summary>Reads a whole script.</summary>
    /// <exception cref="ScriptException">A line is wrong; the exception names it.</exception>
    public IReadOnlyList<ScriptCommand> Parse(string text)
    {
        // Filled in script order. The first wrong line throws out of the loop, so a partial list
        // is never returned.
        var commands = new List<ScriptCommand>();
        var lines = text.Replace("\r\n", "\n").Split('\n');
        for (int i = 0; i < lines.Length; i++)
            if (ParseLine(lines[i], i + 1) is { } c) commands.Add(c);
        return commands;
    }

    /// <summary>Reads one line; null for a blank line or a comment.</summary>
    /// <exception cref="ScriptException">The line is wrong.</exception>
    public ScriptCommand? ParseLine(string line, int number)
    {
        var words = Tokenize(line, number);
        // Tests the number of words, not their content: a line holding only "" has one empty word
        // and ends as an unknown command.
        if (words.Count == 0) return null;
        // Only the verb ignores case; the arguments keep theirs, since names and texts go on as
        // written.
        string verb = words[0].ToLowerInvariant();
        var args = words.Skip(1).ToList();

        // Reads args when called, not when declared, so a case that joins words must reassign args
        // before it calls this.
        void Want(int count, string form)
        {
            if (args.Count != count) throw new ScriptException(number, $"'{verb}' takes {Describe(count)}: {form}");
        }

        switch (verb)
        {
            case "scene":
                Want(1, "scene NAME");
                if (!sceneNames.Contains(args[0]))
                    throw new ScriptException(number, $"there is no scene {Quoted.Of(args[0])}. Scenes: {string.Join(", ", sceneNames.Order())}.");
                return new SceneCommand(number, args[0]);

            case "pref":
                // Unquoted text is joined again with single spaces: pref string greeting good
                // day stores "good day". Quotes are needed to keep a run of spaces or a #.
                if (args.Count > 3 && args[0] == "string") args = [args[0], args[1], string.Join(' ', args.Skip(2))];
                if (args.Count != 3 || args[0] is not ("int" or "string"))
                    throw new ScriptException(number, "'pref' is 'pref int KEY VALUE' or 'pref string KEY TEXT'.");
                if (args[0] == "int")
                {
                    if (!int.TryParse(args[2], NumberStyles.Integer, CultureInfo.InvariantCulture, out int v))
                        throw new ScriptException(number, $"{Quoted.Of(args[2])} is not a 32-bit whole number.");
                    return new PrefIntCommand(number, args[1], v);
                }
                return new PrefStringCommand(number, args[1], args[2]);

            case "set":
            {
                Want(2, "set CLASS.FIELD VALUE");
                var field = Field(args[0], number);
                // Constants and readonly fields are refused here, before the session starts. The
                // wait-until case has no such test because it only reads the field.
                if (field.Field.IsLiteral || field.Field.IsInitOnly)
                    throw new ScriptException(number, $"{field.Display} is read-only.");
                return new SetCommand(number, field, Value(field, args[1], number));
            }

            case "wait":
                Want(1, "wait SECONDS");
                return new WaitCommand(number, Seconds(args[0], number));

            case "wait-until":
            {
                if (args.Count is not (2 or 3))
                    throw new ScriptException(number, "'wait-until' takes 2 or 3 words: wait-until CLASS.FIELD VALUE [TIMEOUT]");
                var field = Field(args[0], number);
                // A timeout of 0 is allowed: the runner then tests the field once and reports the
                // timeout without letting a frame pass.
                float timeout = args.Count == 3 ? Seconds(args[2], number) : DefaultWaitUntilTimeout;
                return new WaitUntilCommand(number, field, Value(field, args[1], number), timeout);
            }

            case "touch-down" or "touch-move" or "touch-up":
                Want(2, $"{verb} X Y");
                var action = verb switch { "touch-down" => TouchAction.Down, "touch-move" => TouchAction.Move, _ => TouchAction.Up };
                return new TouchCommand(number, action, new Vector2(Number(args[0], number), Number(args[1], number)));

            case "swipe":
                Want(5, "swipe X1 Y1 X2 Y2 SECONDS");
                // With 0 seconds the runner sends no moves between the press at the first point
                // and the release at the second.
                return new SwipeCommand(number,
                    new Vector2(Number(args[0], number), Number(args[1], number)),
                    new Vector2(Number(args[2], number), Number(args[3], number)),
                    Seconds(args[4], number));

            case "tilt":
            {
                Want(2, "tilt X SECONDS");
                float x = Number(args[0], number);
                // Both ends are allowed. NaN would slip through this range test, but Number has
                // already refused it.
                if (x is < -1f or > 1f) throw new ScriptException(number, $"tilt {args[0]} is outside -1..1.");
                return new TiltCommand(number, x, Seconds(args[1], number));
            }

            case "click":
                Want(1, "click PATH");
                // The path is not checked here, because objects exist only while the game runs;
                // the runner looks it up when the click starts.
                return new ClickCommand(number, args[0]);

            case "type":
                // Must come before Want, which expects exactly two arguments: type Form/Name Ann
                // Lee becomes the path and "Ann Lee".
                if (args.Count > 2) args = [args[0], string.Join(' ', args.Skip(1))];
                Want(2, "type PATH TEXT");
                return new TypeCommand(number, args[0], args[1]);

            case "key":
                Want(1, "key NAME");
                if (!KeyNames.TryParseKey(args[0], out var key))
                    throw new ScriptException(number, $"there is no key {Quoted.Of(args[0])}. Keys are named like a, 7, f9, escape, enter, left, space.");
                return new KeyCommand(number, args[0], key);

            case "screenshot":
                Want(1, "screenshot FILE");
                // The file name is kept as written; the runner makes it a full path when the
                // command runs.
                return new ScreenshotCommand(number, args[0]);

            case "dump":
                Want(1, "dump FILE");
                return new DumpCommand(number, args[0]);

            case "quit":
                Want(0, "quit");
                // Lines after quit are still parsed, so an error there stops the script even
                // though the runner would not reach them.
                return new QuitCommand(number);

            case "clock":
                // In the second format Z is a plain letter that carries no offset, so
                // AssumeUniversal supplies zero; without it the machine's own zone would be used.
                // A written offset is kept: 09:00:00+01:00 and 08:00:00Z are the same moment, but
                // the script's local time reads 09:00 for one and 08:00 for the other.
                Want(1, "clock YYYY-MM-DDTHH:MM:SS+HH:MM");
                // The offset is part of the date: without it the same script would mean another moment on another machine.
                return DateTimeOffset.TryParseExact(args[0], ["yyyy-MM-dd'T'HH:mm:sszzz", "yyyy-MM-dd'T'HH:mm:ss'Z'"], CultureInfo.InvariantCulture,
                        DateTimeStyles.AssumeUniversal, out var now)
                    ? new ClockCommand(number, now)
                    : throw new ScriptException(number, $"{Quoted.Of(args[0])} is not a date and time with its offset, such as 2026-12-24T09:00:00+01:00 or 2026-12-24T08:00:00Z.");

            // The list in this message is kept by hand. A new verb needs a case above, a record, a
            // branch in the runner's Execute and its name here.
            default:
                throw new ScriptException(number, $"unknown command {Quoted.Of(words[0])}. Commands: scene, pref, set, wait, wait-until, " +
                    "touch-down, touch-move, touch-up, swipe, tilt, click, type, key, screenshot, dump, clock, quit.");
        }
    }

    /// <summary>
    /// Resolve signals failure by returning null and a reason; this adds the line number to that
    /// reason.
    /// </summary>
    StaticField Field(string text, int number) =>
        StaticField.Resolve(text, gameAssemblies, out string? error) ?? throw new ScriptException(number, error!);

    /// <summary>
    /// Converts the word to the field's type while parsing, so the runner can write or compare
    /// without handling text. Success is judged by the returned flag, as null can be a valid value.
    /// </summary>
    static object? Value(StaticField field, string text, int number)
    {
        if (!StaticField.IsScalar(field.Type))
            throw new ScriptException(number, $"{field.Display} is a {field.Type.Name}, which a script cannot write or compare.");
        return field.TryConvert(text, out var value, out string? error) ? value : throw new ScriptException(number, error!);
    }

    /// <summary>
    /// Parses with the invariant culture, so 1.5 means the same on any machine and 1,5 is refused.
    /// The finite test rejects NaN, infinity and numbers too large for a float, such as 1e400.
    /// </summary>
    static float Number(string text, int number) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) && float.IsFinite(v)
            ? v
            : throw new ScriptException(number, $"{Quoted.Of(text)} is not a number.");

    static float Seconds(string text, int number)
    {
        float s = Number(text, number);
        // Both ends are allowed, so wait 0 is valid and passes no frame, while the upper end is 24
        // hours.
        return s is >= 0f and <= 86400f ? s : throw new ScriptException(number, $"{Quoted.Of(text)} seconds is outside 0..86400.");
    }

    static string Describe(int count) => count switch { 0 => "nothing more", 1 => "1 word", _ => $"{count} words" };

    /// <summary>Splits a line into words: spaces separate, double quotes group (with \" and \\ inside), # after a space starts a comment.</summary>
    public static List<string> Tokenize(string line, int number)
    {
        var words = new List<string>();
        int i = 0;
        while (i < line.Length)
        {
            char c = line[i];
            if (char.IsWhiteSpace(c)) { i++; continue; }
            // Reached only where a word would start, so a#b stays one word while a #b ends after
            // a.
            if (c == '#') break;
            // Built afresh for each word. Only a quote in first place opens a quoted text; inside
            // an unquoted word, as in a"b, it is an ordinary character.
            var word = new StringBuilder();
            if (c == '"')
            {
                i++;
                bool closed = false;
                while (i < line.Length)
                {
                    // Moves past the character as it reads it, so line[i] below is already the one
                    // after d.
                    char d = line[i++];
                    // A backslash escapes only a quote or another backslash. Before anything else
                    // it stays, so "C:\temp" keeps its single backslash and "a\\b" yields a\b.
                    if (d == '\\' && i < line.Length && line[i] is '"' or '\\') { word.Append(line[i++]); continue; }
                    if (d == '"') { closed = true; break; }
                    word.Append(d);
                }
                if (!closed) throw new ScriptException(number, "a quoted text is not closed.");
                // Refuses "ab"cd, which would otherwise split silently into two words.
                if (i < line.Length && !char.IsWhiteSpace(line[i]))
                    throw new ScriptException(number, "a closing quote must be followed by a space.");
            }
            else
            {
                while (i < line.Length && !char.IsWhiteSpace(line[i])) word.Append(line[i++]);
            }
            // An empty pair of quotes adds an empty word, which is how a script passes an empty
            // text.
            words.Add(word.ToString());
        }
        return words;
    }
}
