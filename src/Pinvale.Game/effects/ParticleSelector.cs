using System.Numerics;
using Pinvale.Engine;

namespace Pinvale.Game;

/// <summary>A picker for trying effects: one button per effect; pressing one switches the others off, clears them, and shows it.</summary>
public sealed class ParticleSelector : Behaviour
{
    public SceneObject[] splineParticleSystems = [];

    const float ButtonWidth = 200f, ButtonHeight = 30f;

    protected override void OnGui(Gui gui)
    {
        var view = new RectF(0, 0, ButtonWidth + 20f, MathF.Min(gui.ScreenSize.Y, 400f));
        // The view is drawn at its origin every time: the list stays where it starts.
        gui.BeginScrollView(view, Vector2.Zero, new RectF(0, 0, ButtonWidth, splineParticleSystems.Length * ButtonHeight));
        for (int i = 0; i < splineParticleSystems.Length; i++)
        {
            var entry = splineParticleSystems[i];
            if (!gui.Button(new RectF(0, i * ButtonHeight, ButtonWidth, ButtonHeight - 2f), entry.Name)) continue;
            foreach (var other in splineParticleSystems)
            {
                other.SetActive(false);
                other.GetComponent<ParticleSystem>()?.Clear();
            }
            entry.SetActive(true);
        }
        gui.EndScrollView();
    }
}
