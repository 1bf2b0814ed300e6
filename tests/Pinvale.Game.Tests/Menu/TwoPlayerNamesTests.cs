/*
 * Checks how player names are made fit for display and how they travel from the menu's text fields
 * through the preference store into a two-player match. PlayerNames.Shown is tested directly, then
 * once more through the match's labels.
 */
using Pinvale.Engine;

namespace Pinvale.Game.Tests.Menu;

public class TwoPlayerNamesTests
{
    /// <summary>
    /// Only an empty name gets the fallback; spaces are kept, even when there is nothing else. A
    /// line break becomes a space. A long name is cut to 15 characters plus the ellipsis. The
    /// family emoji come back whole although each takes 11 UTF-16 units, so length is counted in
    /// visible characters.
    /// </summary>
    [Theory]
    [InlineData("", "Player 1")]
    [InlineData("   ", "   ")]
    [InlineData("  Ann  ", "  Ann  ")]
    [InlineData("Zoë 🎳", "Zoë 🎳")]
    [InlineData("Ann\nBob", "Ann Bob")]
    [InlineData("Bartholomew Fitzgerald", "Bartholomew Fit…")]
    [InlineData("👨‍👩‍👧‍👦👨‍👩‍👧‍👦👨‍👩‍👧‍👦👨‍👩‍👧‍👦👨‍👩‍👧‍👦👨‍👩‍👧‍👦👨‍👩‍👧‍👦👨‍👩‍👧‍👦👨‍👩‍👧‍👦👨‍👩‍👧‍👦👨‍👩‍👧‍👦👨‍👩‍👧‍👦👨‍👩‍👧‍👦👨‍👩‍👧‍👦👨‍👩‍👧‍👦👨‍👩‍👧‍👦", "👨‍👩‍👧‍👦👨‍👩‍👧‍👦👨‍👩‍👧‍👦👨‍👩‍👧‍👦👨‍👩‍👧‍👦👨‍👩‍👧‍👦👨‍👩‍👧‍👦👨‍👩‍👧‍👦👨‍👩‍👧‍👦👨‍👩‍👧‍👦👨‍👩‍👧‍👦👨‍👩‍👧‍👦👨‍👩‍👧‍👦👨‍👩‍👧‍👦👨‍👩‍👧‍👦👨‍👩‍👧‍👦")]
    public void A_name_is_shown_trimmed_and_cut_to_what_a_banner_holds(string typed, string shown)
    {
        Assert.Equal(shown, PlayerNames.Shown(typed, "Player 1"));
    }

    [Fact]
    public void Names_typed_in_the_menu_appear_in_the_matchs_banner_tabs_and_winner_line()
    {
        var f = new MenuFixture(p => p.SetInt("gdpr", 1)).OpenMenu();
        var m = f.Menu;
        m.StarMenu();
        m.OnOneVsOne();
        m.ballnext();
        m.player1.Text = "Zoë";
        m.player2.Text = "Bartholomew Fitzgerald";
        m.playerOneVsOne.Click();
        Assert.True(f.RunUntil(() => f.Scene == SceneNames.Gameplay, 4f));
        // The store keeps the full name; shortening happens on display only.
        Assert.Equal("Bartholomew Fitzgerald", f.Prefs.GetString("Player2"));
        f.Rt.Frame(MenuFixture.Frame);

        var c = GamePlayeController.InScene(f.Rt)!;
        Assert.Equal(("Zoë", "Bartholomew Fit…"), (c.Player1txt.Text, c.Player2txt.Text));
        // The second lane throws first and is announced with the first player's name.
        Assert.True(f.RunUntil(() => c.PlayerNameShow.ActiveSelf, 3f));
        Assert.Equal("Zoë", c.PlayerNameShow.Transform.GetChild(0).SceneObject.GetComponent<Label>()!.Text);

        // The totals are set by hand to skip playing the match. The first player's pins count in
        // pcountOneVsOne, so 52 against 31 makes Zoë the winner.
        GlobalGameHandler.pcount = 31;
        GlobalGameHandler.pcountOneVsOne = 52;
        c.stageClear();
        Assert.Contains("Zoë", c.playerwintext.Text);
    }
}
