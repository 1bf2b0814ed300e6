using Pinvale.Engine;

namespace Pinvale.Game;

/// <summary>
/// Shows a burst of sparks and light on a lane's pin deck the moment all ten pins of one delivery are down (the
/// pin counter's per-delivery count reaching 10). Watches the counters only; the match knows nothing of it.
/// </summary>
public sealed class StrikeCelebration : Behaviour
{
    /// <summary>The burst to show (a template).</summary>
    public SceneObject? burst;

    /// <summary>Where the burst goes on the main lane's deck and on the second lane's.</summary>
    public Transform? mainDeck, secondDeck;

    /// <summary>Seconds a burst stays before it is cleared away.</summary>
    public float lifetime = 3f;

    int lastMain, lastSecond;

    protected override void OnFirstFrame()
    {
        lastMain = pincount.a;
        lastSecond = pincount.aOneVsOne;
    }

    protected override void OnFrame()
    {
        if (GlobalGameHandler.hundradPins) return;
        if (lastMain < 10 && pincount.a >= 10) Show(mainDeck);
        if (lastSecond < 10 && pincount.aOneVsOne >= 10) Show(secondDeck);
        lastMain = pincount.a;
        lastSecond = pincount.aOneVsOne;
    }

    void Show(Transform? deck)
    {
        if (burst is null || deck is null) return;
        var shown = Engine.Clone(burst, deck.Position, deck.Rotation);
        Engine.Destroy(shown, lifetime);
    }
}
