using System.Numerics;
using Pinvale.Engine;

namespace Pinvale.Game;

/// <summary>
/// The aim guide: while a ball waits to be thrown, a faint line on the lane from the ball straight to the pins shows
/// where a straight ball from there will go (the throw is always straight down the lane; only the tilt bends it).
/// It follows the ball as it is aimed, and fades out once the ball rolls by narrowing to nothing. The object carries
/// the line's mesh, one unit long along z at its full width; the behaviour stretches it from the ball to
/// <see cref="EndZ"/>.
/// </summary>
public sealed class AimGuide : Behaviour
{
    /// <summary>Where the line ends along the lane (the head pin).</summary>
    public float EndZ;

    /// <summary>The line's height: just above the boards.</summary>
    public float SurfaceY;

    /// <summary>Seconds to fade fully in or out.</summary>
    public const float FadeSeconds = 0.4f;

    /// <summary>How much of the line shows, 0 (none) to 1 (its full width).</summary>
    public float Shown { get; private set; }

    MeshRenderer? line;

    protected override void OnCreate() => line = GetComponent<MeshRenderer>();

    protected override void OnFrame()
    {
        var ball = FindWithTag("Ball");
        bool waiting = ball?.GetComponent<Swipe>() is { isClick: true } && ball.GetComponent<RigidBody>() is { IsKinematic: true };
        float step = Time.FrameDelta / FadeSeconds;
        Shown = waiting ? MathF.Min(1f, Shown + step) : MathF.Max(0f, Shown - step);
        float length = Transform.LocalScale.Z;
        if (waiting)
        {
            var at = ball!.Transform.Position;
            length = MathF.Max(0.1f, EndZ - at.Z);
            Transform.Position = new Vector3(at.X, SurfaceY, at.Z + length / 2f);
        }
        Transform.LocalScale = new Vector3(Shown, 1f, length);
        if (line != null) line.Enabled = Shown > 0f;
    }
}
