using System.Numerics;
using Pinvale.Engine;

namespace Pinvale.Game;

/// <summary>
/// The aim guide: while a ball waits to be thrown, a faint line on the lane from the ball straight to the pins shows
/// where a straight ball from there will go (the throw is always straight down the lane; only the tilt bends it).
/// It follows the ball as it is aimed, and fades out once the ball rolls. The object carries the line's mesh,
/// one unit long along z; the behaviour stretches it from the ball to <see cref="EndZ"/>.
/// </summary>
public sealed class AimGuide : Behaviour
{
    /// <summary>Where the line ends along the lane (the head pin).</summary>
    public float EndZ;

    /// <summary>The line's height: just above the boards.</summary>
    public float SurfaceY;

    /// <summary>The opacity while the ball waits.</summary>
    public float ShownAlpha = 0.35f;

    /// <summary>Seconds to fade fully in or out.</summary>
    public const float FadeSeconds = 0.4f;

    /// <summary>The current opacity, 0 to <see cref="ShownAlpha"/>.</summary>
    public float Alpha { get; private set; }

    MeshRenderer? line;

    protected override void OnCreate() => line = GetComponent<MeshRenderer>();

    protected override void OnFrame()
    {
        var ball = FindWithTag("Ball");
        var swipe = ball?.GetComponent<Swipe>();
        bool waiting = swipe is { isClick: true } && ball!.GetComponent<RigidBody>() is { IsKinematic: true };
        if (waiting)
        {
            var at = ball!.Transform.Position;
            float length = MathF.Max(0.1f, EndZ - at.Z);
            Transform.Position = new Vector3(at.X, SurfaceY, at.Z + length / 2f);
            Transform.LocalScale = new Vector3(1f, 1f, length);
        }
        float step = ShownAlpha * Time.FrameDelta / FadeSeconds;
        Alpha = waiting ? MathF.Min(ShownAlpha, Alpha + step) : MathF.Max(0f, Alpha - step);
        if (line?.Material is not { } m) return;
        line.Enabled = Alpha > 0f;
        m.Color = m.Color.WithAlpha(Alpha);
    }
}
