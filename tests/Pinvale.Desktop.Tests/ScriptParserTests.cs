/*
 * Feeds script text to one shared ScriptParser and checks the commands it returns or the
 * ScriptException it throws. The parser finds the fields that set and wait-until name by searching
 * this test assembly, so the statics of ScriptTarget serve good and bad lines alike. One test
 * reads a whole script; the theories each parse a wrong line and check the message. The parsed
 * commands are not run here.
 */
using Pinvale.Desktop.Scripting;
using Pinvale.Engine;

namespace Pinvale.Desktop.Tests;

/// <summary>Game-like statics for the parser to find, as the game's GlobalGameHandler and pincount are found.</summary>
public static class ScriptTarget
{
    public static int Level;
    public static bool Sound;
    public static float Speed;
    public static string Name = "";
    /// <summary>
    /// Refused for being readonly alone: the 4 in the table below would be a valid int.
    /// </summary>
    public static readonly int Fixed = 3;
    /// <summary>
    /// Public, static and writable, so only its array type can make the parser refuse it.
    /// </summary>
    public static int[] Cells = new int[3];
}

public class ScriptParserTests
{
    /// <summary>
    /// Scene names are checked against this list, so "scene Nowhere" fails while parsing. The
    /// scripts name ScriptTarget and its fields as text, so a rename there breaks them without a
    /// compile error.
    /// </summary>
    static readonly ScriptParser Parser = new(["demo", "Scene_1"], [typeof(ScriptParserTests).Assembly]);

    [Fact]
    public void AWholeScriptReadsIntoCommandsWithTheirLineNumbers()
    {
        var commands = Parser.Parse("""
            # a comment line
            scene Scene_1
            pref int Coins 250
            pref string PlayerName Jo Smith
            pref string "odd key" "  spaced  #1 "
            set ScriptTarget.Level 7   # trailing comment
            wait-until ScriptTarget.Sound true 5
            swipe 640 100 640 500 0.3
            tilt -0.5 1.5
            type Canvas/Name Ann Lee
            key F9

            quit
            """);

        Assert.Equal(
            ["SceneCommand 2", "PrefIntCommand 3", "PrefStringCommand 4", "PrefStringCommand 5", "SetCommand 6", "WaitUntilCommand 7",
             "SwipeCommand 8", "TiltCommand 9", "TypeCommand 10", "KeyCommand 11", "QuitCommand 13"],
            commands.Select(c => $"{c.GetType().Name} {c.Line}"));
        Assert.Equal("Jo Smith", ((PrefStringCommand)commands[2]).Text);
        // Quotes keep the space in the key, the outer and double spaces of the text, and a # that
        // would start a comment outside them.
        Assert.Equal(("odd key", "  spaced  #1 "), (((PrefStringCommand)commands[3]).Key, ((PrefStringCommand)commands[3]).Text));
        Assert.Equal(7, ((SetCommand)commands[4]).Value);
        // The cast throws unless the parser already turned the word "true" into a bool.
        Assert.Equal((true, 5f), ((bool)((WaitUntilCommand)commands[5]).Value!, ((WaitUntilCommand)commands[5]).Timeout));
        Assert.Equal("Ann Lee", ((TypeCommand)commands[8]).Text);
        Assert.Equal(Key.F9, ((KeyCommand)commands[9]).Key);
    }

    [Theory]
    [InlineData("jump 3", "unknown command 'jump'")]
    [InlineData("scene Nowhere", "there is no scene 'Nowhere'")]
    [InlineData("wait", "'wait' takes 1 word")]
    [InlineData("wait soon", "'soon' is not a number")]
    [InlineData("wait -1", "outside 0..86400")]
    [InlineData("wait NaN", "'NaN' is not a number")]
    [InlineData("pref int Coins lots", "'lots' is not a 32-bit whole number")]
    [InlineData("pref int Coins 99999999999", "not a 32-bit whole number")]
    [InlineData("pref bool Coins 1", "'pref' is 'pref int KEY VALUE'")]
    [InlineData("set Nobody.Level 1", "no class named 'Nobody'")]
    [InlineData("set ScriptTarget.Missing 1", "no public static field 'Missing'")]
    [InlineData("set ScriptTarget 1", "is not CLASS.FIELD")]
    [InlineData("set ScriptTarget.Level seven", "'seven' is not a valid whole number for ScriptTarget.Level")]
    [InlineData("set ScriptTarget.Sound maybe", "not a valid true/false value")]
    [InlineData("set ScriptTarget.Fixed 4", "is read-only")]
    [InlineData("set ScriptTarget.Cells 4", "a script cannot write")]
    [InlineData("wait-until ScriptTarget.Level", "takes 2 or 3 words")]
    [InlineData("tilt 2 1", "outside -1..1")]
    [InlineData("touch-down 10", "'touch-down' takes 2 words")]
    [InlineData("swipe 1 2 3 4", "'swipe' takes 5 words")]
    [InlineData("key hyperspace", "there is no key 'hyperspace'")]
    [InlineData("click", "'click' takes 1 word")]
    [InlineData("quit now", "'quit' takes nothing more")]
    [InlineData("clock 2026-12-24T09:00:00", "is not a date and time with its offset")]
    [InlineData("clock tomorrow", "is not a date and time with its offset")]
    [InlineData("pref string Name \"open", "not closed")]
    public void AWrongLineIsRejectedWithItsNumberAndWhatIsWrong(string line, string message)
    {
        // The wrong line comes third, after a command and a comment, so a parser counting only
        // commands would report 2.
        var e = Assert.Throws<ScriptException>(() => Parser.Parse($"wait 1\n# fine so far\n{line}\nquit"));
        Assert.Equal(3, e.Line);
        Assert.Contains(message, e.Message);
    }

    // A wrong token is shown quoted, control characters escaped (no terminal escape reaches the console or the log)
    // and a long one cut short, whatever command it came in.
    [Theory]
    [InlineData("jump\u001b[2Jx 3", "unknown command 'jump\\x1b[2Jx'")]
    [InlineData("key \u0007bell", "there is no key '\\x07bell'")]
    [InlineData("wait 1\u00002", "'1\\x002' is not a number")]
    [InlineData("set Nobody\u009b.Level 1", "no class named 'Nobody\\x9b'")]
    public void A_wrong_token_is_shown_with_its_control_characters_escaped(string line, string message)
    {
        var e = Assert.Throws<ScriptException>(() => Parser.Parse(line));
        Assert.Contains(message, e.Message);
        // Covers the whole message, not just the quoted token; char.IsControl also counts U+009B
        // and line breaks.
        Assert.DoesNotContain(e.Message, ch => char.IsControl(ch));
    }

    [Theory]
    [InlineData("jump{0} 3")]
    [InlineData("scene {0}")]
    [InlineData("set ScriptTarget.Level {0}")]
    [InlineData("set ScriptTarget.{0} 1")]
    public void A_huge_wrong_token_is_shortened_in_the_message(string form)
    {
        string token = new('z', 5_000_000);
        var e = Assert.Throws<ScriptException>(() => Parser.Parse(string.Format(form, token)));
        Assert.InRange(e.Message.Length, 1, 400);
        // The last digit is left open because the token's length varies: "jump" plus the filler is
        // 5000004. For the field case the count must be of the field name alone, since
        // "ScriptTarget." would make it 5000013.
        Assert.Matches(@"… \(500000\d characters\)", e.Message);
    }
}
