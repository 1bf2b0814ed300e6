/*
 * Checks how arguments become an Options value, with a bad one reported as text in Error, and how
 * TiltFilter turns keys or a stick into a gradual tilt. The option tests go through the static
 * Options.Parse and share no state. The tilt test keeps one filter throughout, so each phase
 * starts from the tilt the last one left.
 */
using Pinvale.Desktop.CommandLine;
using Pinvale.Desktop.Input;

namespace Pinvale.Desktop.Tests;

public class CommandLineTests
{
    [Fact]
    public void EveryOptionIsRead()
    {
        // Covers a value joined by "=" and one given separately; "-12" must be read as the seed's
        // value despite its leading dash.
        var o = Options.Parse(["--data-dir", "/tmp/x", "--size=1024x576", "--fullscreen", "--seed", "-12", "--headless", "--script", "s.txt", "--verbose"]);
        Assert.Null(o.Error);
        Assert.True(o.Verbose && !Options.Parse([]).Verbose);
        Assert.Equal(("/tmp/x", 1024, 576, true, -12, true), (o.DataDir, o.Width, o.Height, o.Fullscreen, o.Seed, o.Headless));
        Assert.Equal(Path.GetFullPath("s.txt"), o.ScriptPath);
        Assert.Equal((1280, 720, false), (Options.Parse([]).Width, Options.Parse([]).Height, Options.Parse([]).Headless));
    }

    [Theory]
    [InlineData("--size", "1280by720", "--size wants WIDTHxHEIGHT")]
    [InlineData("--size", "10x10", "--size wants WIDTHxHEIGHT")]
    [InlineData("--size", "-5x700", "--size wants WIDTHxHEIGHT")]
    [InlineData("--seed", "abc", "--seed wants a whole number")]
    [InlineData("--frobnicate", null, "Unknown argument '--frobnicate'")]
    [InlineData("--script", null, "--script needs a value")]
    [InlineData("--data-dir", " ", "--data-dir needs a folder")]
    public void ABadArgumentIsReportedNotThrown(string arg, string? value, string message)
    {
        // A null value leaves the option last on the line, with nothing after it to take.
        var o = Options.Parse(value is null ? [arg] : [arg, value]);
        Assert.Contains(message, o.Error);
    }

    [Fact]
    public void ADataDirThatIsAFileOrAnOddArgumentIsReportedSafely()
    {
        string file = Path.GetTempFileName();
        try
        {
            Assert.Contains("is a file", Options.Parse(["--data-dir", file]).Error);
            // A folder that does not exist yet is accepted.
            Assert.Null(Options.Parse(["--data-dir", Path.Combine(Path.GetDirectoryName(file)!, "pinvale-not-there-yet")]).Error);
        }
        finally { File.Delete(file); }

        // The nines overflow any built-in integer, and the message must escape the control
        // characters and cut the length.
        string odd = Options.Parse(["--seed", "\u001b]0;owned\u0007" + new string('9', 100_000)]).Error!;
        Assert.StartsWith("--seed wants a whole number, not '\\x1b]0;owned\\x07999", odd);
        Assert.DoesNotContain(odd, ch => char.IsControl(ch));
        Assert.True(odd.Length < 300, $"{odd.Length} characters");
    }

    [Fact]
    public void TiltFollowsTheKeysLikeADeviceBeingTurned()
    {
        var tilt = new TiltFilter();
        float first = tilt.Update(1f / 60, left: false, right: true, stick: 0f);
        Assert.InRange(first, 0.01f, 0.2f); // it leans, it does not jump
        // Sixty steps of 1/60 make one second, enough to settle within three decimals.
        for (int i = 0; i < 60; i++) tilt.Update(1f / 60, false, true, 0f);
        Assert.Equal(TiltFilter.KeyTilt, tilt.X, 3);
        for (int i = 0; i < 60; i++) tilt.Update(1f / 60, false, false, 0f);
        Assert.Equal(0f, tilt.X, 3);
        for (int i = 0; i < 60; i++) tilt.Update(1f / 60, false, false, -1f);
        Assert.Equal(-1f, tilt.X, 3);
        for (int i = 0; i < 60; i++) tilt.Update(1f / 60, false, false, 0.1f); // inside the dead zone
        Assert.Equal(0f, tilt.X, 3);
        // Opposite keys cancel, and a NaN stick must not spread into the tilt.
        Assert.Equal(0f, tilt.Update(1f / 60, true, true, float.NaN), 3);
    }
}
