/*
 * Asks the player for consent and passes the answer on. Show finds the live screen or has Create
 * build a hidden one, stores the consent object and the callback on it, then reveals the form and
 * makes its canvas modal. Either button calls Answer, which records the choice, hides the form,
 * and runs the callback last. The same screen is reused for later requests, so the stored fields
 * belong to the latest Show.
 */
using System.Numerics;
using Pinvale.Engine;

namespace Pinvale.Game.Platform;

/// <summary>
/// The consent form in the window: a card over everything, kept across scene loads, that holds the pointer and the
/// keys until the player answers "Consent" or "Do not consent" (either button, or Tab and Enter). It cannot be
/// dismissed without an answer.
/// </summary>
public sealed class ConsentFormScreen : Behaviour
{
    /// <summary>Draw order: over the game and its ads.</summary>
    public const int SortOrder = 950;

    HouseConsent consent = null!;
    /// <summary>
    /// Held from Show until Answer takes it; null while no request is pending.
    /// </summary>
    Action<FormError?>? dismissed;
    SceneObject form = null!;

    public bool Showing => form.ActiveSelf;

    public static ConsentFormScreen? Of(Runtime runtime) => runtime.LiveComponents<ConsentFormScreen>().FirstOrDefault();

    internal static void Show(Runtime runtime, HouseConsent consent, Action<FormError?> onDismissed)
    {
        // Create runs only when no live screen is found, so repeated requests don't stack up
        // canvases.
        var screen = Of(runtime) ?? Create(runtime);
        screen.consent = consent;
        screen.dismissed = onDismissed;
        screen.form.SetActive(true);
        screen.GetComponent<Canvas>()!.Modal = true;
    }

    static ConsentFormScreen Create(Runtime runtime)
    {
        ConsentFormScreen screen = null!;
        runtime.Build(() =>
        {
            var canvas = Ui.Canvas("Consent", SortOrder, new Vector2(1280, 720));
            canvas.SceneObject.SurvivesSceneLoad = true;
            runtime.Add(canvas.SceneObject);
            screen = canvas.SceneObject.AddComponent<ConsentFormScreen>();
            screen.form = Ui.Panel(canvas.SceneObject, "Form", new Color(0f, 0f, 0f, 0.7f)).SceneObject;
            var card = Ui.Image(screen.form, "Card", new Color(0.97f, 0.97f, 0.98f));
            card.CornerRadius = 16f;
            card.Rect.Center(new Vector2(720, 470));
            var c = card.SceneObject;
            var ink = new Color(0.12f, 0.12f, 0.16f);
            var title = Ui.Label(c, "Title", "Pinvale asks for your consent to use your personal data to:", 26, ink);
            title.Bold = true;
            title.Rect.Anchor(UiRect.Top, new Vector2(660, 70), new Vector2(0, -24));
            var purposes = Ui.Label(c, "Purposes",
                "•  Show personalised ads and measure how ads perform\n•  Store and read information on this device\n•  Understand how the game is played, to improve it",
                21, ink, TextAlign.UpperLeft);
            purposes.Rect.Anchor(UiRect.Top, new Vector2(640, 110), new Vector2(0, -110));
            var more = Ui.Label(c, "Details",
                "Your data is processed by the game and its advertising and analytics partners. You can play either way; " +
                "your answer is kept on this computer.",
                17, new Color(0.35f, 0.36f, 0.42f), TextAlign.UpperLeft);
            more.Rect.Anchor(UiRect.Top, new Vector2(640, 70), new Vector2(0, -232));
            var blue = new Color(0.1f, 0.42f, 0.85f);
            // The lambda reads the captured local only on a click, by which time it has been
            // assigned.
            var yes = Ui.Button(c, "Consent", "Consent", () => screen.Answer(true), blue, Color.White, 24);
            yes.Rect.Anchor(UiRect.Bottom, new Vector2(600, 58), new Vector2(0, 96));
            var no = Ui.Button(c, "Do not consent", "Do not consent", () => screen.Answer(false), new Color(0.9f, 0.91f, 0.95f), blue, 24);
            // Both buttons are 58 high and their offsets differ by 70 (96 - 26), which leaves a
            // gap of 12 between them.
            no.Rect.Anchor(UiRect.Bottom, new Vector2(600, 58), new Vector2(0, 26));
            // Starts hidden, so Answer returns early until Show has set the consent object and the
            // callback.
            screen.form.SetActive(false);
        });
        return screen;
    }

    void Answer(bool consented)
    {
        // Ignores a press that arrives once the form is hidden, so one showing gives one answer.
        if (!Showing) return;
        consent.Answer(consented);
        form.SetActive(false);
        GetComponent<Canvas>()!.Modal = false;
        var done = dismissed;
        // Cleared, with the form already hidden, before the callback runs: a callback that calls
        // Show again keeps its new form and callback.
        dismissed = null;
        done?.Invoke(null);
    }
}
