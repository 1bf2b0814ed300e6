/*
 * Runs the consent flow at start-up against a consent service whose region, stored answer and
 * update error the fixture sets. The flow advances over frames, so each test waits for a visible
 * sign of progress, then runs a little longer to catch anything extra. The counts of forms loaded
 * and shown tell apart the outcomes: failed, loaded only, and shown then replaced.
 */
using Pinvale.Engine;
using Pinvale.Game.Platform;

namespace Pinvale.Game.Tests.Services;

public class ConsentTests
{
    static GDPRScript Flow(ServicesFixture f) => f.Managers.GetComponent<GDPRScript>()!;

    [Fact]
    public void AFailedUpdateLogsOneErrorAndLoadsNoForm()
    {
        var error = new FormError(1, "Network unavailable.");
        var f = new ServicesFixture(geography: DebugGeography.EEA, consent: c => c.UpdateError = error);
        f.Until(() => f.Errors.Count > 0);
        // The extra time lets a second error or a late form load appear before the exact checks.
        f.Watch(0.2f);
        Assert.Equal([error.ToString()], f.Errors);
        Assert.Equal(0, f.Consent.FormsLoaded);
        Assert.Null(Flow(f)._consentForm);
    }

    [Theory]
    [InlineData(DebugGeography.NotEEA, false)] // not required
    [InlineData(DebugGeography.EEA, true)] // the player answered on an earlier start: obtained
    public void WithoutConsentRequiredOneFormIsLoadedAndNothingShown(DebugGeography geography, bool answeredBefore)
    {
        // The earlier answer has to be in the store before the flow starts, since the flow runs as
        // part of the fixture's start-up.
        var f = new ServicesFixture(geography: geography,
            before: rt => { if (answeredBefore) rt.Prefs.SetInt(HouseConsent.StatusKey, (int)ConsentStatus.Obtained); });
        f.Until(() => Flow(f)._consentForm != null);
        f.Watch(0.2f);
        Assert.Equal(1, f.Consent.FormsLoaded);
        Assert.Equal(0, f.Consent.FormsShown);
        // No form screen was even created, which is stricter than one that exists but is hidden.
        Assert.Null(ConsentFormScreen.Of(f.Rt));
        Assert.Empty(f.Errors);
    }

    [Fact]
    public void AFirstStartInTheEeaShowsTheFormUntilAnsweredThenLoadsAFreshOneAndShowsNoMore()
    {
        var f = new ServicesFixture(geography: DebugGeography.EEA);
        f.Until(() => ConsentFormScreen.Of(f.Rt) is { Showing: true });
        Assert.Equal(ConsentStatus.Required, f.Consent.ConsentStatus);
        Assert.NotNull(f.Rt.Events.TopModal()); // the game under it gets neither the pointer nor the keys

        f.Rt.FindIncludingInactive("Consent/Form/Card/Do not consent")!.GetComponent<Button>()!.Click();
        // The first load is the form just answered; the second is its replacement, which is held
        // without being shown, so FormsShown stays at 1.
        f.Until(() => f.Consent.FormsLoaded == 2);
        f.Watch(0.2f);
        Assert.False(ConsentFormScreen.Of(f.Rt)!.Showing);
        Assert.Equal(1, f.Consent.FormsShown);
        // Refusing counts as an answer: a status is stored along with the choice, and that is what
        // keeps the form from being required again.
        Assert.Equal((3, "denied"), (f.Rt.Prefs.GetInt(HouseConsent.StatusKey), f.Rt.Prefs.GetString(HouseConsent.ChoiceKey)));
        Assert.Null(f.Rt.Events.TopModal());
        // The terms agreement of the menu is a separate thing: consent does not touch it.
        Assert.False(f.Rt.Prefs.HasKey(SavedKeys.Gdpr));
        Assert.Empty(f.Errors);
    }
}
