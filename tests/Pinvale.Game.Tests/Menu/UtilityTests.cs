/*
 * Checks the small helpers around the game: screenshots on F9, the end of the tutorial hints, the
 * frame rate display and the quit button's place. Most tests load the gameplay scene through a
 * GameHarness, act with keys or thrown balls, run frames and then read the scene and the saved
 * keys. The formatting and layout rules are called directly, without a scene.
 */
using System.Numerics;
using Pinvale.Engine;
using Pinvale.Game.Scenes;
using Pinvale.Game.Tests.Support;

namespace Pinvale.Game.Tests.Menu;

/// <summary>
/// xUnit makes a new instance for each test case, so every case gets its own folder and Dispose
/// removes it afterwards.
/// </summary>
public sealed class UtilityTests : IDisposable
{
    readonly string folder = Directory.CreateTempSubdirectory("pinvale-shots-").FullName;

    public void Dispose()
    {
        // A file still held open makes the deletion fail with an IOException; that leaves a stray
        // temporary folder but must not fail the test.
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }

    sealed class FlatScreen : IScreenCapture
    {
        /// <summary>
        /// Returns one flat colour with exactly width * height pixels, so a picture can be taken
        /// without a graphics device.
        /// </summary>
        public Color32[]? ReadPixels(int x, int y, int width, int height) =>
            Enumerable.Repeat(new Color32(30, 120, 200, 255), width * height).ToArray();
    }

    [Fact]
    public void F9_writes_one_picture_numbered_past_the_ones_already_in_the_data_folder()
    {
        var h = new GameHarness();
        // The services are replaced before the scene loads, so that pictures go to the temporary
        // folder.
        h.Rt.App = new AppServices(h.Rt, folder);
        h.Rt.ScreenSize = new Vector2(64, 36);
        h.Rt.ScreenCapture = new FlatScreen();
        // The existing files hold plain text instead of a picture, so overwriting one would be
        // noticed when it is read back.
        File.WriteAllText(Path.Combine(folder, "screenshot1.png"), "taken");
        File.WriteAllText(Path.Combine(folder, "screenshot2.png"), "taken");
        h.Rt.Scenes.LoadNow(SceneNames.Gameplay);
        h.Rt.Frame(GameHarness.Frame);

        h.Input.PressKey(Key.F9);
        h.Rt.Frame(GameHarness.Frame);
        h.Run(0.2f);
        h.Input.PressKey(Key.F9);
        h.Rt.Frame(GameHarness.Frame);

        string third = Path.Combine(folder, "screenshot3.png");
        Assert.Equal(new[] { "screenshot1.png", "screenshot2.png", "screenshot3.png", "screenshot4.png" },
            Directory.GetFiles(folder).Select(Path.GetFileName).Order());
        var picture = Texture2D.DecodePng(File.ReadAllBytes(third), out _)!;
        Assert.Equal((64, 36), (picture.Width, picture.Height));
        Assert.Equal("taken", File.ReadAllText(Path.Combine(folder, "screenshot2.png")));
        Assert.Contains(h.Rt.Log.Entries, e => e.Text == $"Screenshot written to {third}");
        var notice = h.Rt.FindIncludingInactive("Utilities/ScreenshotNotice")!;
        Assert.True(notice.ActiveSelf);
        // The notice names the latest picture, number 4, and not the first one written here.
        Assert.Contains(Path.Combine(folder, "screenshot4.png"), notice.GetComponent<Label>()!.Text);
        h.Run(3.5f);
        Assert.False(notice.ActiveSelf);
    }

    [Fact]
    public void The_first_ball_past_the_tutorial_trigger_ends_the_hints_and_writes_the_key_once()
    {
        var h = GameHarness.Start();
        var trigger = h.Rt.FindIncludingInactive("Tutorial/Tutorial end")!;
        var c = h.Controller;
        var ball = h.Throw();
        // Waiting until the ball is 2 units past the end of the tutorial makes sure it has gone
        // through the trigger and not just reached it.
        Assert.True(h.RunUntil(() => ball.Transform.Position.Z > LaneMeasures.TutorialEndZ + 2f, 10f));
        Assert.Equal(1, h.Rt.Prefs.GetInt(SavedKeys.Tutorial));
        Assert.False(c.tiltAnim.ActiveSelf);
        Assert.False(trigger.ActiveSelf);
        h.WaitDeliveryEnd(ball);

        // The next ball comes without the swipe hint; the trigger is done for this scene and writes nothing more.
        h.WaitUntilThrowable();
        Assert.False(c.swipeAnim.ActiveSelf || c.tiltAnim.ActiveSelf);
        // The key is removed so that a second write becomes visible; with the old value in place,
        // writing 1 again would change nothing.
        h.Rt.Prefs.DeleteKey(SavedKeys.Tutorial);
        var second = h.Throw();
        Assert.True(h.RunUntil(() => second.Transform.Position.Z > LaneMeasures.TutorialEndZ + 2f, 10f));
        Assert.False(h.Rt.Prefs.HasKey(SavedKeys.Tutorial));
    }

    [Fact]
    public void A_pin_in_the_tutorial_trigger_changes_nothing()
    {
        var h = GameHarness.Start();
        var trigger = h.Rt.FindIncludingInactive("Tutorial/Tutorial end")!;
        var pin = h.Pins[0];
        // The pin is put inside the trigger by hand. The trigger has to tell a ball from other
        // bodies, or a flying pin would end the tutorial.
        pin.Transform.Position = trigger.Transform.Position + new Vector3(0, 1f, 0);
        h.Run(0.5f);
        Assert.False(h.Rt.Prefs.HasKey(SavedKeys.Tutorial));
        Assert.True(trigger.ActiveSelf);
    }

    /// <summary>
    /// 58.5 is the telling case: rounding halves up would give 59, while rounding to even gives 58.
    /// 59.5 gives 60 under either rule.
    /// </summary>
    [Theory]
    [InlineData(59.5, "FPS: 60")]
    [InlineData(58.5, "FPS: 58")]
    [InlineData(59.49, "FPS: 59")]
    public void The_frame_rate_rounds_halves_to_even(double rate, string text) => Assert.Equal(text, fpsshow.Format(rate));

    [Fact]
    public void The_frame_rate_shows_only_while_its_setting_is_on()
    {
        var h = new GameHarness();
        h.Rt.Scenes.LoadNow(SceneNames.Gameplay);
        var label = h.Rt.FindIncludingInactive("Utilities/FrameRate")!;
        h.Run(1.2f);
        Assert.False(label.ActiveSelf);
        // The setting is changed while the scene runs, and the label has to follow within about a
        // second, without a reload.
        h.Rt.Prefs.SetInt(SavedKeys.ShowFrameRate, 1);
        h.Run(1.1f);
        Assert.True(label.ActiveSelf);
        Assert.Equal("FPS: 60", label.GetComponent<Label>()!.Text);
    }

    [Fact]
    public void The_quit_button_sits_where_its_rule_puts_it()
    {
        var r = QuitGame.ButtonRect(new Vector2(1080, 1920));
        // The expected y is written as the division 1920f / 1.1f, about 1745.5, because the floats
        // are compared exactly and a rounded decimal would not match.
        Assert.Equal((432f, 1920f / 1.1f, 216f, 160f), (r.X, r.Y, r.Width, r.Height));
    }
}
