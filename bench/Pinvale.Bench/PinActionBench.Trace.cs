using System.Globalization;
using System.Numerics;
using System.Text;
using Pinvale.Engine;
using Pinvale.Game.Scenes;

namespace Pinvale.Bench;

static partial class PinActionBench
{
    /// <summary>
    /// What one throw did, frame by frame from the impact: which pin each pin was set moving by (the ball or the
    /// nearest pin already moving), the direction it left in (degrees off straight back, + to the right), and how far
    /// the ball was deflected through the rack (boards, + to the right). For <c>--trace N</c>.
    /// </summary>
    sealed class Trace
    {
        readonly Dictionary<int, (int Frame, string By, float Angle, float Speed)> started = new();
        float? ballXAtHead;
        float ballXLast;
        float ballSpeedIn, ballSpeedOut, ballFriction, hop;

        public void Frame(int frame, SceneObject ball, Dictionary<int, SceneObject> rack)
        {
            if (!ball.IsDestroyed)
            {
                var bp = ball.Transform.Position;
                var bv = ball.GetComponent<RigidBody>()!.Velocity;
                if (bp.Z < LaneMeasures.HeadPinZ - 1f) ballSpeedIn = bv.Length();
                if (bp.Z < LaneMeasures.HeadPinZ - 0.9f) hop = MathF.Max(hop, bp.Y - LaneMeasures.BallCentreY);
                ballFriction = ball.GetComponents<Collider>().First(k => !k.IsTrigger).Friction;
                if (ballXAtHead is null && bp.Z >= LaneMeasures.HeadPinZ - 1f) ballXAtHead = bp.X;
                if (bp.Z <= LaneMeasures.BackRowZ + 0.5f) { ballXLast = bp.X; ballSpeedOut = bv.Length(); }
            }
            foreach (var (pin, o) in rack)
            {
                if (started.ContainsKey(pin) || o.IsDestroyed) continue;
                var v = o.GetComponent<RigidBody>()!.Velocity;
                if (new Vector2(v.X, v.Z).Length() < 1.5f) continue;
                var at = o.Transform.Position;
                string by = "ball";
                float best = ball.IsDestroyed ? float.MaxValue : Vector3.Distance(ball.Transform.Position, at) - LaneMeasures.BallRadius;
                foreach (var (other, p) in rack)
                {
                    if (other == pin || !started.ContainsKey(other) || p.IsDestroyed) continue;
                    float d = Vector3.Distance(p.Transform.Position, at) - 0.3f;
                    if (d < best) { best = d; by = (other + 1).ToString(CultureInfo.InvariantCulture); }
                }
                started[pin] = (frame, by, MathF.Atan2(v.X, v.Z) * 180f / MathF.PI, new Vector2(v.X, v.Z).Length());
            }
        }

        public override string ToString()
        {
            var sb = new StringBuilder();
            if (ballXAtHead is { } x0)
                sb.Append(CultureInfo.InvariantCulture, $"ball (friction {ballFriction:0.##}) {ballSpeedIn:0} → {ballSpeedOut:0} u/s, at most {hop:0.000} above the lane before the head pin, deflected {(ballXLast - x0) / Board:+0.0;-0.0;0.0} boards; ");
            sb.AppendJoin(", ", started.OrderBy(kv => kv.Value.Frame).Select(kv =>
                string.Create(CultureInfo.InvariantCulture, $"{kv.Key + 1}←{kv.Value.By} {kv.Value.Angle:+0;-0;0}° {kv.Value.Speed:0}")));
            return sb.ToString();
        }

        /// <summary>
        /// The pin's inertia as the physics derives it (the hull at uniform density, about the centre of mass the
        /// body sets), as radii of gyration in pin heights, beside the hull's own centre of mass.
        /// </summary>
        public static string Inertia(float comFraction)
        {
            var hull = new Jitter2.Collision.Shapes.PointCloudShape(PinShape.HullPoints(12).Select(p => new Jitter2.LinearMath.JVector(p.X, p.Y, p.Z)).ToList());
            hull.CalculateMassInertia(out _, out var c, out _);
            var shifted = new Jitter2.Collision.Shapes.TransformedShape(hull, new Jitter2.LinearMath.JVector(0, -LaneMeasures.PinHeight * comFraction, 0));
            shifted.CalculateMassInertia(out var i, out _, out var m);
            float h = LaneMeasures.PinHeight;
            return string.Create(CultureInfo.InvariantCulture,
                $"pin hull: own centre of mass at {c.Y / h:0.###} of the height; about {comFraction:0.###}: across {MathF.Sqrt(i.M11 / m) / h:0.###}, along {MathF.Sqrt(i.M22 / m) / h:0.###} heights (radius of gyration)");
        }
    }
}
