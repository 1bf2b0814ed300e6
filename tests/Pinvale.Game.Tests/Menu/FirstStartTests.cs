/*
 * Drives a start from the start-up scene to the menu and checks which of three screens is up:
 * consent form, terms or prize calendar. The nested FirstStart takes the geography, the consent
 * behaviour and any saved values, waits for the menu and lets it settle. Each test compares the
 * three flags as one tuple, so a screen that opens too early fails as surely as one that is
 * missing.
 */
using Pinvale.Engine;
using Pinvale.Game.Platform;
using Pinvale.Game.Tests.Services;

namespace Pinvale.Game.Tests.Menu;

/// <summary>A new player's first start asks one thing at a time: the consent form, then the terms, then the daily prize.</summary>
public class FirstStartTests
{
    sealed class FirstStart
    {
        /// <summary>
        /// Owns the runtime and the error list that the tests read.
        /// </summary>
        public readonly ServicesFixture F;

        public FirstStart(DebugGeography geography, Action<HouseConsent>? consent = null, Action<Runtime>? before = null)
        {
            F = new ServicesFixture(fromStartup: true, geography: geography, consent: consent, before: before);
            // Waits for the scene by name, then watches half a second more so that screens opened
            // after the load are seen.
            Assert.True(F.Harness!.RunUntil(() => F.Rt.Scenes.ActiveScene == SceneNames.Menu, 10), "the menu never loaded");
            F.Watch(0.5f);
        }

        /// <summary>
        /// An absent consent screen counts as not showing, which is the normal case when no form is
        /// needed. The two panels below must exist, shown or not.
        /// </summary>
        public bool Consent => ConsentFormScreen.Of(F.Rt) is { Showing: true };
        public bool Terms => F.Rt.FindIncludingInactive("Canvas/gdprPanel")!.ActiveInHierarchy;
        public bool Calendar => F.Rt.FindIncludingInactive("DailyRewards/Canvas")!.ActiveInHierarchy;
        public (bool Consent, bool Terms, bool Calendar) OnScreen => (Consent, Terms, Calendar);

        /// <summary>
        /// The box is ticked before the button is pressed, as a player would do it. The short watch
        /// gives the next screen time to open.
        /// </summary>
        public void AgreeToTerms()
        {
            F.Rt.Find("Canvas/gdprPanel/Card/Agree to the terms")!.GetComponent<CheckBox>()!.Toggle();
            F.Click("Canvas/gdprPanel/Card/Agreebtn");
            F.Watch(0.2f);
        }
    }

    [Fact]
    public void In_the_eea_the_consent_form_comes_first_then_the_terms_then_the_calendar()
    {
        var s = new FirstStart(DebugGeography.EEA);
        Assert.Equal((true, false, false), s.OnScreen);

        s.F.Click("Consent/Form/Card/Consent");
        s.F.Until(() => s.Terms);
        // Keeps watching after the terms appear, to catch a calendar that would open on top of
        // them.
        s.F.Watch(0.3f);
        Assert.Equal((false, true, false), s.OnScreen);

        s.AgreeToTerms();
        Assert.Equal((false, false, true), s.OnScreen);
        Assert.Equal(1, s.F.Rt.Prefs.GetInt(SavedKeys.Gdpr));
        Assert.Empty(s.F.Errors);
    }

    // (case, geography, the consent SDK's update fails): no form comes, so nothing may wait for one.
    [Theory]
    [InlineData("consent not required", DebugGeography.NotEEA, false)]
    [InlineData("the consent update fails", DebugGeography.EEA, true)]
    public void Without_a_consent_form_the_terms_come_first_then_the_calendar(string _, DebugGeography geography, bool updateFails)
    {
        // The error is set while the fixture is being built, so the very first consent update
        // already fails.
        var s = new FirstStart(geography, c => { if (updateFails) c.UpdateError = new FormError(1, "Network unavailable."); });
        Assert.Equal((false, true, false), s.OnScreen);

        s.AgreeToTerms();
        Assert.Equal((false, false, true), s.OnScreen);
    }

    [Fact]
    public void A_returning_player_with_a_prize_waiting_gets_the_calendar_at_once()
    {
        // Both answers are in the store before the game starts, so neither question is asked
        // again. No claim is saved, so a prize is waiting.
        var s = new FirstStart(DebugGeography.EEA, before: rt =>
        {
            rt.Prefs.SetInt(SavedKeys.Gdpr, 1);
            rt.Prefs.SetInt(HouseConsent.StatusKey, (int)ConsentStatus.Obtained);
        });
        Assert.Equal((false, false, true), s.OnScreen);
        Assert.Empty(s.F.Errors);
    }
}
