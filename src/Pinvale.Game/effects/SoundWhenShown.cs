using Pinvale.Engine;

namespace Pinvale.Game;

/// <summary>Plays this object's sound each time the object is shown (a panel's jingle); put the sound before this behaviour.</summary>
public sealed class SoundWhenShown : Behaviour
{
    protected override void OnEnable() => GetComponent<AudioSource>()?.Play();
}
