using System.Numerics;
using Pinvale.Engine;

namespace Pinvale.Engine.Tests.Physics;

/// <summary>Builds small worlds at the game's measures (units of ≈0.18 m, gravity 54.5).</summary>
static class PhysicsFixture
{
    public const float BallRadius = 0.6f;
    public const float BallMass = 2f;
    public const float PinHeight = 2.12f;
    public const float PinMass = 0.43f;
    public const float DeckY = 1.59f;

    public static Runtime NewRuntime() => new();

    public static PhysicsWorld World(this Runtime rt) => rt.Physics;

    public static SceneObject Floor(Runtime rt, Vector3 size, Vector3? center = null, string name = "floor")
    {
        var o = new SceneObject(name);
        o.Transform.Position = center ?? new Vector3(0, DeckY - size.Y / 2, 0);
        var box = o.AddComponent<BoxCollider>();
        box.Size = size;
        rt.Add(o);
        return o;
    }

    public static SceneObject Ball(Runtime rt, Vector3 position, string name = "ball")
    {
        var o = new SceneObject(name) { Tag = "Ball" };
        o.Transform.Position = position;
        o.AddComponent<SphereCollider>().Radius = BallRadius;
        var rb = o.AddComponent<RigidBody>();
        rb.Mass = BallMass;
        rb.AngularDrag = 0.05f;
        rb.ContinuousCollision = true;
        rt.Add(o);
        return o;
    }

    /// <summary>The pin's turned profile from the regulation drawing: (height, diameter) in inches, base to crown.</summary>
    static readonly (float H, float D)[] PinDrawing =
    [
        (0.00f, 2.03f), (0.30f, 2.45f), (0.75f, 2.83f), (1.50f, 3.30f), (2.25f, 3.70f), (3.375f, 4.25f),
        (4.50f, 4.77f), (5.25f, 4.72f), (5.875f, 4.53f), (7.25f, 3.95f), (8.00f, 3.35f), (8.625f, 2.83f),
        (9.40f, 2.10f), (10.00f, 1.80f), (10.90f, 1.86f), (11.75f, 2.12f), (12.75f, 2.45f), (13.50f, 2.55f),
        (14.10f, 2.40f), (14.55f, 1.95f), (14.85f, 1.25f), (15.00f, 0.00f),
    ];

    public static Vector3[] PinHull(int around = 12)
    {
        const float inch = 0.0254f / 0.18f;
        var pts = new List<Vector3>();
        foreach (var (h, d) in PinDrawing)
        {
            float y = h * inch, r = d / 2f * inch;
            if (r == 0f) { pts.Add(new Vector3(0, y, 0)); continue; }
            for (int i = 0; i < around; i++)
            {
                float a = MathF.Tau * i / around;
                pts.Add(new Vector3(r * MathF.Cos(a), y, r * MathF.Sin(a)));
            }
        }
        return pts.ToArray();
    }

    static readonly Vector3[] hull = PinHull();

    /// <summary>A pin standing with its base at <paramref name="basePosition"/>; its origin is at the base.</summary>
    public static SceneObject Pin(Runtime? rt, Vector3 basePosition, string name = "pin")
    {
        var o = new SceneObject(name) { Tag = "Pin" };
        o.Transform.Position = basePosition;
        var mesh = o.AddComponent<MeshCollider>();
        mesh.Convex = true;
        mesh.Vertices = hull;
        mesh.Bounciness = 0.5f;
        var rb = o.AddComponent<RigidBody>();
        rb.Mass = PinMass;
        rb.CenterOfMass = new Vector3(0, 0.39f * PinHeight, 0);
        rb.AngularDrag = 0.5f;   // a pin on its side rolls on for over 2 s at the default 0.05
        var marker = new SceneObject("marker", o) { Tag = "pmarker" };
        marker.Transform.LocalPosition = new Vector3(0, 1.62f, 0);
        var box = marker.AddComponent<BoxCollider>();
        box.Size = new Vector3(0.42f);
        box.IsTrigger = true;
        rt?.Add(o);
        return o;
    }

    /// <summary>The ten spots, head pin at <paramref name="head"/>, rows going +z, 1.69 apart.</summary>
    public static IEnumerable<Vector3> RackSpots(Vector3 head, float spacing = 1.69f)
    {
        float rowDepth = spacing * MathF.Sqrt(3f) / 2f;
        for (int row = 0; row < 4; row++)
            for (int i = 0; i <= row; i++)
                yield return head + new Vector3((i - row / 2f) * spacing, 0, row * rowDepth);
    }

    public static List<SceneObject> Rack(Runtime rt, Vector3 head) =>
        RackSpots(head).Select((p, i) => Pin(rt, p, $"pin{i + 1}")).ToList();

    /// <summary>A pin has fallen when its axis leans more than 45° from upright.</summary>
    public static bool Fallen(SceneObject pin) => Vector3.Dot(pin.Transform.Up, Vector3.UnitY) < MathF.Cos(MathF.PI / 4);
}

/// <summary>Records the trigger messages its object hears.</summary>
class TriggerLog : Behaviour
{
    public readonly List<string> Events = new();
    protected internal override void OnTriggerEnter(Collider other) => Events.Add("enter " + other.SceneObject.Name);
    protected internal override void OnTriggerExit(Collider other) => Events.Add("exit " + other.SceneObject.Name);
}
