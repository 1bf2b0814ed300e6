using System.Numerics;
using Pinvale.Engine;
using static Pinvale.Game.Scenes.LaneMeasures;
using static Pinvale.Game.Scenes.SceneKit;

namespace Pinvale.Game.Scenes;

/// <summary>
/// The templates of "Scene_1": pins and balls that the match clones for every rack and every delivery. They are
/// detached objects, never part of the scene themselves.
/// </summary>
static class Templates
{
    /// <summary>How far up a swipe must travel before it counts as a throw, in screen pixels.</summary>
    public const float MinSwipeDistY = 60f;

    static Mesh? pinMesh;
    static Vector3[]? hullPoints;

    /// <summary>The pin as drawn: the turned profile closed at its base, so a pin lying on its side is solid.</summary>
    public static Mesh PinMesh() => Mesh.Lathe(new[] { Vector2.Zero }.Concat(PinShape.Profile).ToArray(), 24);

    /// <summary>The match's pin as drawn: <see cref="PinMesh"/> with its two neck stripes painted in its vertex colours.</summary>
    public static Mesh StripedPinMesh(HallPalette p)
    {
        var (profile, bands) = PinShape.Painted(p.PinWhite.Color, p.PinStripe.Color);
        var mesh = Mesh.Lathe(profile, bands, 24);
        mesh.Name = "Striped pin";
        return mesh;
    }

    /// <summary>
    /// A pin: tag "Pin", a rigid body whose centre of mass sits low like a real pin's, the hull of its turned profile
    /// as its one collider, <see cref="PinCollider"/>, and a counting marker near its head (tag "pcount", a trigger box).
    /// </summary>
    public static SceneObject Pin(string name, HallPalette p)
    {
        // One mesh and one look for every pin of every rack: the many pins of a stage can then be drawn together.
        pinMesh ??= StripedPinMesh(p);
        hullPoints ??= PinShape.HullPoints(12);

        var pin = Node(name, null, tag: "Pin");
        Draw(pin, pinMesh, p.PaintedPin);
        pin.AddComponent(new RigidBody
        {
            Mass = PinMass,
            Drag = 0.05f,
            AngularDrag = 0.3f,
            CenterOfMass = new Vector3(0, PinHeight * PinCentreOfMassFraction, 0),
        });
        pin.AddComponent(new MeshCollider { Convex = true, Vertices = hullPoints, Friction = PinFriction, Bounciness = PinBounciness });
        pin.AddComponent(new PinCollider());
        pin.AddComponent(new BlobShadow { radius = 0.75f, length = PinHeight });

        var marker = Node("Counting marker", pin, new Vector3(0, PinMarkerHeight, 0), tag: "pcount");
        marker.AddComponent(new BoxCollider { Size = new Vector3(PinMarkerSize, PinMarkerSize, PinMarkerSize), IsTrigger = true });
        return pin;
    }

    /// <summary>
    /// A lane ball: tag "Ball", a rigid body of mass 2, a sphere collider, a trigger sphere as big (it meets the
    /// lane's volumes), a constant force switched on at the release, its rolling sound, and the throw behaviours.
    /// </summary>
    public static SceneObject LaneBall(string name, Material material, HallPalette p, AudioClip rolling, bool hundredPins = false)
    {
        var ball = Node(name, null, tag: "Ball");
        BallLooks.DrawBall(ball, material);

        ball.AddComponent(new RigidBody
        {
            Mass = BallMass,
            Drag = BallDrag,
            AngularDrag = BallAngularDrag,
            ContinuousCollision = true,
            IsKinematic = true,
        });
        ball.AddComponent(new SphereCollider { Radius = BallRadius, Friction = BallFriction, FrictionCombine = FrictionCombine.Minimum, Bounciness = 0.05f });
        ball.AddComponent(new SphereCollider { Radius = BallRadius, IsTrigger = true });
        ball.AddComponent(new ConstantForce { Force = BallConstantForce }).Enabled = false;
        ball.AddComponent(new AudioSource { Clip = rolling, Loop = true, Volume = 0f });
        ball.AddComponent(new RollingSound { volume = 0.6f, rollingHeight = BallCentreY, boardsEndZ = DeckEndZ });
        ball.AddComponent(new Swipe { minSwipeDistY = MinSwipeDistY, isClick = false });
        ball.AddComponent(new onMouseDrag());
        ball.AddComponent(new KeyRotate());
        ball.AddComponent(new BlobShadow { radius = 0.9f, lift = BallRadius });
        if (hundredPins) ball.AddComponent(new HundradPinsBall());
        else ball.AddComponent(new BallCollider());
        return ball;
    }

    /// <summary>The second ball of the second-ball power-up: a plain rolling ball that clears itself away in the pit.</summary>
    public static SceneObject SecondBall(HallPalette p)
    {
        var ball = Node("ball_for_two_Balls", null);
        Draw(ball, Mesh.Sphere(BallRadius, 20, 32), p.SecondBall);
        ball.AddComponent(new RigidBody { Mass = BallMass, Drag = 0.3f, AngularDrag = BallAngularDrag, ContinuousCollision = true });
        ball.AddComponent(new SphereCollider { Radius = BallRadius, Friction = BallFriction, FrictionCombine = FrictionCombine.Minimum, Bounciness = 0.05f });
        ball.AddComponent(new SphereCollider { Radius = BallRadius, IsTrigger = true });
        ball.AddComponent(new ballDestroy());
        return ball;
    }
}
