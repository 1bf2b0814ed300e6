using Pinvale.Engine;

namespace Pinvale.Game;

/// <summary>A click for every button of the scene that is pressed, from this object's <see cref="AudioSource"/>.</summary>
public sealed class ButtonClicks : Behaviour
{
    public AudioClip? click;

    readonly HashSet<Button> heard = new();

    // Buttons appear with their panels, so new ones are looked for each frame.
    protected override void OnFrame()
    {
        foreach (var button in Engine.LiveComponents<Button>())
            if (heard.Add(button)) button.AddListener(Click);
    }

    void Click()
    {
        if (IsLive) GetComponent<AudioSource>()?.PlayOneShot(click);
    }
}
