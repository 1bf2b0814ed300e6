/*
 * Builds a gameplay scene in code around one GamePlayeController, so the controller's bookkeeping
 * can be checked without the real scene. The constructor resets the statics and registers Build
 * with the runtime; Start loads the scene, which calls Build, and runs one frame. Between the two
 * a test can set statics, preferences or Configure, and the match start will see them. Build fills
 * the controller's public fields by reflection, then adds the parents, animators, positions and
 * templates that need more than a plain object.
 */
using System.Numerics;
using System.Reflection;
using Pinvale.Engine;
using Pinvale.Game.Scenes;
using Pinvale.Game;

namespace Pinvale.Game.Tests.Match;

/// <summary>
/// A bare gameplay scene for the match core's bookkeeping: a controller whose every reference is wired to a plain
/// object (labels, buttons, images and animators where the field's type asks for one), ball templates carrying the
/// three input behaviours, and pin templates. No lane, no scoring: what it shows is what the controller and the
/// ball behaviours do by themselves. Physical behaviour is tested through the real scene.
/// </summary>
sealed class MatchFixture
{
    public const float MinSwipe = 100f;
    public static readonly Vector3 MainSpawn = new(LaneMeasures.MainLaneX, Swipe.ReleaseHeight, LaneMeasures.BallSpawnZ);
    public static readonly Vector3 SecondSpawn = new(LaneMeasures.SecondLaneX, Swipe.ReleaseHeight, LaneMeasures.BallSpawnZ);

    public readonly ScriptedInputSource Input = new();
    public readonly Runtime Rt;
    /// <summary>
    /// Null until Start loads the scene; Build sets it again on each load, so a reference kept
    /// across a reload points to the old controller.
    /// </summary>
    public GamePlayeController C = null!;

    /// <summary>Extra wiring applied to each freshly built scene, before its hooks run.</summary>
    public Action<GamePlayeController>? Configure { get; set; }

    public MatchFixture()
    {
        // Comes first so that nothing a former test left in the statics reaches this match; values
        // a test wants must be set after construction.
        MatchStatics.Reset();
        GameRandom.Seed(7);
        Rt = QuietRuntime.Create(Input);
        Rt.Scenes.Register(SceneNames.Gameplay, Build);
        Rt.Scenes.Register(SceneNames.Menu, _ => { });
    }

    /// <summary>Loads the scene and runs its first frame.</summary>
    public MatchFixture Start()
    {
        Rt.Scenes.LoadNow(SceneNames.Gameplay);
        Rt.Frame(1f / 60f);
        return this;
    }

    public IReadOnlyList<SceneObject> Balls => Rt.FindAllWithTag("Ball");
    public IReadOnlyList<SceneObject> Pins => Rt.FindAllWithTag("Pin");
    /// <summary>
    /// Throws unless exactly one ball is in the scene, so reading it is also a check.
    /// </summary>
    public SceneObject Ball => Balls.Single();

    public IEnumerable<string> Errors => Rt.Errors();

    void Build(Runtime rt)
    {
        var wired = rt.CreateObject("Wired");
        var controllerObject = rt.CreateObject("Controller");
        controllerObject.Tag = GamePlayeController.ControllerTag;
        var c = controllerObject.AddComponent<GamePlayeController>();
        C = c;

        // Goes through the public instance fields, so a new field of a known type is wired without
        // a change here. Each object is named after its field, with the index added for arrays.
        foreach (var f in typeof(GamePlayeController).GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            // Keeps what the controller already holds, numbers and flags included, since a boxed
            // value is not null. An empty array counts as unset and is filled.
            if (f.GetValue(c) is { } v && !(v is Array { Length: 0 })) continue;
            object? value = f.FieldType switch
            {
                var t when t == typeof(SceneObject) => Child(wired, f.Name),
                var t when t == typeof(Label) => Child(wired, f.Name).AddComponent<Label>(),
                var t when t == typeof(Image) => Child(wired, f.Name).AddComponent<Image>(),
                var t when t == typeof(Button) => WithImage(Child(wired, f.Name)).AddComponent<Button>(),
                var t when t == typeof(AudioSource) => Child(wired, f.Name).AddComponent<AudioSource>(),
                var t when t == typeof(Transform) => Child(wired, f.Name).Transform,
                var t when t == typeof(SceneObject[]) => Enumerable.Range(0, Count(f.Name)).Select(i => Child(wired, $"{f.Name}{i}")).ToArray(),
                var t when t == typeof(Label[]) => Enumerable.Range(0, Count(f.Name)).Select(i => Child(wired, $"{f.Name}{i}").AddComponent<Label>()).ToArray(),
                var t when t == typeof(Material[]) => Enumerable.Range(0, 5).Select(i => new Material { Name = $"ball{i}" }).ToArray(),
                _ => null,
            };
            if (value != null) f.SetValue(c, value);
        }

        // Hints share a parent; the name banner and the winner banner carry their label as a child.
        var hints = Child(wired, "Hints");
        // These lines use objects made by the loop above, so they must follow it.
        c.swipeAnim.Transform.SetParent(hints.Transform);
        c.tiltAnim.Transform.SetParent(hints.Transform);
        // The banner's first child, which is where the turn banner test reads the name.
        var bannerLabel = Child(c.PlayerNameShow, "Name").AddComponent<Label>();
        _ = bannerLabel;
        var winner = Child(wired, "WinnerBanner");
        c.playerwintext.SceneObject.Transform.SetParent(winner.Transform);
        Child(c.AnimCam, "Effect");
        Child(c.AnimCamOneVsOne, "Effect");

        // Gives each object an animator with one idle state without a clip and the listed bool
        // parameters; the gutters and lines need none.
        foreach (var (o, parameters) in new[]
        {
            (c.scoreboardPanel, new[] { "sdrop" }), (c.statsPanel, new[] { "isstats" }),
            (c.pinClean, new[] { "isclean" }), (c.pinCleanOnevsOn, new[] { "isclean" }),
            (c.Gutter1, Array.Empty<string>()), (c.Gutter2, Array.Empty<string>()),
            (c.Line1, Array.Empty<string>()), (c.Line2, Array.Empty<string>()),
        })
        {
            var controller = new AnimatorController();
            foreach (var p in parameters) controller.AddBool(p);
            controller.AddState("idle", null);
            o.AddComponent<Animator>().Controller = controller;
        }

        // The main spawn is a named object in the scene and is not wired to a controller field,
        // unlike the other two.
        var spawn = rt.CreateObject("Ball SpawnPoint");
        spawn.Transform.Position = MainSpawn;
        c.ballspawnOnevsOn.Position = SecondSpawn;
        c.HundrdPinBallPos.Transform.Position = MainSpawn;
        // Spreads the ten pins over 4.5 units, from -2.25 to +2.25 around the lane's middle, each
        // one unit further back, so no two share a place.
        for (int i = 0; i < 10; i++)
        {
            c.pinStartPos[i].Transform.Position = new Vector3(LaneMeasures.MainLaneX + (i - 4.5f) * 0.5f, LaneMeasures.SurfaceY, LaneMeasures.HeadPinZ + i);
            c.pinStartPosOnevsOn0[i].Transform.Position = new Vector3(LaneMeasures.SecondLaneX + (i - 4.5f) * 0.5f, LaneMeasures.SurfaceY, LaneMeasures.HeadPinZ + i);
        }
        // Ten rows of ten by integer division: pin 37 stands at X 37, three units behind the head
        // pin.
        for (int i = 0; i < 100; i++) c.hundradPinsPos[i].Transform.Position = new Vector3(30f + i % 10, LaneMeasures.SurfaceY, LaneMeasures.HeadPinZ + i / 10);
        // The five places differ in X, so a test can tell from the position alone which one was
        // picked.
        for (int i = 0; i < 5; i++) c.LevelsRearanePos[i].Transform.Position = new Vector3(LaneMeasures.MainLaneX + i - 2, LaneMeasures.SurfaceY, 130f);

        // Replaces the plain objects the loop put in these fields. The templates are not added to
        // the runtime, so a search by tag finds the clones alone.
        c.ball = BallTemplate("ball", withMaterial: true);
        c.ballOnevsOn = BallTemplate("ballOnevsOn", withMaterial: false);
        c.HundrdPinBall = BallTemplate("HundrdPinBall", withMaterial: false);
        c.pin = PinTemplate("pin");
        c.pinOnevsOn = PinTemplate("pinOnevsOn");
        c.HundradPin = PinTemplate("HundradPin");
        c.ball_for_two_Balls = BallTemplate("ball_for_two_Balls", withMaterial: false);

        var camObject = rt.CreateObject("Main Camera");
        camObject.Tag = Camera.MainCameraTag;
        camObject.AddComponent<Camera>();
        camObject.Transform.Position = new Vector3(LaneMeasures.MainLaneX, 6f, 70f);
        camObject.Transform.LookAt(MainSpawn);
        // Disabled, so the cameras stay where they are until something enables the follow.
        foreach (var cam in new[] { c.Cam1, c.cam1OneVsOne, c.camera }) cam.AddComponent<SmoothFollow>().Enabled = false;

        // The loading overlay waits hidden until a restart.
        c.LoadingScreen.SetActive(false);
        // Runs last, so a test can override whatever was wired above.
        Configure?.Invoke(c);
    }

    /// <summary>
    /// Array lengths by field name, 2 for a name not listed. Fifty levels make 0 to 49 the valid
    /// indexes, which the test with level 99 relies on.
    /// </summary>
    static int Count(string field) => field switch
    {
        "pinStartPos" or "pinStartPosOnevsOn0" => 10,
        "hundradPinsPos" => 100,
        "Levels" => 50,
        "LevelsRearanePos" => 5,
        "club" or "Stars" => 3,
        "p_text1" or "p_text2" or "p_text3" or "p_text1OnevsOn" or "p_text2OnevsOn" or "p_text3OnevsOn" => 2,
        "p_text4" or "p_text4OnevsOn" => 3,
        "p_total" or "p_totalOnevsOn" => 4,
        _ => 2,
    };

    static SceneObject Child(SceneObject parent, string name) => new(name, parent);

    static SceneObject WithImage(SceneObject o)
    {
        o.AddComponent<Image>();
        return o;
    }

    /// <summary>
    /// The tag is carried over to clones, which is how Balls finds them. Gravity and the constant
    /// force are off, so a ball does not move by itself. The material's name lets a test see
    /// whether it was replaced.
    /// </summary>
    static SceneObject BallTemplate(string name, bool withMaterial)
    {
        var b = new SceneObject(name) { Tag = "Ball" };
        var rb = b.AddComponent<RigidBody>();
        rb.Mass = 2f;
        rb.UseGravity = false;
        b.AddComponent<SphereCollider>().Radius = 0.6f;
        b.AddComponent<ConstantForce>().Enabled = false;
        b.AddComponent<AudioSource>();
        if (withMaterial) b.AddComponent<MeshRenderer>().Material = new Material { Name = "template" };
        b.AddComponent<Swipe>().minSwipeDistY = MinSwipe;
        b.AddComponent<onMouseDrag>();
        b.AddComponent<KeyRotate>();
        return b;
    }

    /// <summary>
    /// A pin without a collider or gravity: it can be counted and placed but does not fall.
    /// </summary>
    static SceneObject PinTemplate(string name)
    {
        var p = new SceneObject(name) { Tag = "Pin" };
        var rb = p.AddComponent<RigidBody>();
        rb.Mass = 0.43f;
        rb.UseGravity = false;
        return p;
    }
}
