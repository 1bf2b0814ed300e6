using System.Numerics;
using Pinvale.Engine;
using Pinvale.Game.Platform;
using static Pinvale.Game.Scenes.LaneMeasures;
using static Pinvale.Game.Scenes.SceneKit;

namespace Pinvale.Game.Scenes;

/// <summary>The parts of the ball selection and the shop whose handlers belong to the ball shop.</summary>
sealed class MenuShopParts
{
    /// <summary>The buy/select button of each ball (its label is the ball's entry of <see cref="MenuScript.BuyButtonText"/>).</summary>
    public Button[] BallButtons = [];
    /// <summary>The rewarded-ad buttons that unlock balls 1 to 4 (<see cref="MenuScript.ballone"/> …).</summary>
    public Button[] BallRewards = [];
    /// <summary>Buy buttons of the bigger ball, no gutter, double pin points, second ball and ghost ball, in that order.</summary>
    public Button[] PowerUpButtons = [];
    public Button RemoveAds = null!, FreeCoins = null!, DailyRewards = null!;
    /// <summary>The price trigger object in front of the ball display (gets the shop's <c>ballprice</c>).</summary>
    public SceneObject PriceTrigger = null!;
    /// <summary>The price tag holder of each ball: an animator with the bool "text"; its first child is the price text.</summary>
    public Animator[] PriceTags = [];
}

/// <summary>
/// Builds the menu scene "menu": the lit hall of the gameplay scene seen through an orbiting camera, the ball
/// display in front of the camera, the menu's canvas with every panel, and <see cref="MenuScript"/> with
/// <see cref="ShareAndRate"/> on one object, every reference wired. The panels are in MenuBuilder.Panels.cs.
/// </summary>
static partial class MenuBuilder
{
    /// <summary>The coin price of each ball; ball 0 is owned from the start.</summary>
    public static readonly int[] BallPrices = [0, 2000, 4000, 6000, 10000];


    // Where the orbit looks: between the two lanes, a third of the way down; the camera starts behind the foul line.
    static readonly Vector3 OrbitCentre = new((MainLaneX + SecondLaneX) / 2f, SurfaceY + 2f, FoulLineZ + 36f);
    const float OrbitDistance = 40f, OrbitPitch = 7f;

    public static void Build(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var p = new HallPalette();

        var venue = Node("Environment", null);
        var pinMesh = Templates.PinMesh();
        Hall.BuildShell(venue, p, pinMesh);
        foreach (float x in new[] { MainLaneX, SecondLaneX }) LaneBuilder.BuildScenery(x, venue, p, pinMesh);
        Hall.BuildClub(0, venue);
        runtime.Add(venue);
        runtime.Add(Node("Orbit centre", null, OrbitCentre, tag: OrbitCam.TargetTag));

        var camera = BuildCamera();
        runtime.Add(camera);
        var shop = new MenuShopParts();
        var display = BuildBallDisplay(camera, shop);

        var controllerObject = Node("MenuController", null);
        var menu = new MenuScript();
        var share = new ShareAndRate();
        controllerObject.AddComponent(menu);
        controllerObject.AddComponent(share);
        runtime.Add(controllerObject);

        menu.MainCamera = camera;
        menu.ballsPrice = display.Prices;
        // The menu looks this up again at its first frame; wired here too, so the scene is complete when built.
        menu.pricecollider = display.Prices.Parent!.Transform.GetChild(0).SceneObject;
        menu.ballcollider = shop.PriceTrigger;
        menu.balls = display.Balls;
        menu.price = (int[])BallPrices.Clone();
        var config = GameConfig.Current;
        menu.termsUrl = config.Web.TermsUrl;
        (menu.coin1_price, menu.coin2_price, menu.coin3_price, menu.coin4_price, menu.coin5_price, menu.coin6_price) =
            (config.Prices.coin1_price, config.Prices.coin2_price, config.Prices.coin3_price, config.Prices.coin4_price, config.Prices.coin5_price, config.Prices.coin6_price);
        share.storePageUrl = share.body = config.Web.StoreUrl;
        share.developerPageUrl = config.Web.DeveloperUrl;

        var canvas = Ui.Canvas("Canvas", 0, new Vector2(1280, 720));
        runtime.Add(canvas.SceneObject);
        BuildPanels(canvas.SceneObject, menu, share, shop, runtime);
        var clicks = Node("Button clicks", null);
        clicks.AddComponent(new AudioSource { Volume = 0.8f });
        clicks.AddComponent(new ButtonClicks { click = SceneSounds.Click });
        runtime.Add(clicks);
        Platform.BannerRoom.KeepEdges(canvas.SceneObject); // the banner never covers the menu's edge controls
        WireShop(menu, shop);
    }

    /// <summary>The ball shop's handlers on its buttons and its price trigger; the shop's own partial file fills it in.</summary>
    static partial void WireShop(MenuScript menu, MenuShopParts shop);

    static SceneObject BuildCamera()
    {
        var rotation = Transform.FromEuler(new Vector3(OrbitPitch, 0f, 0f));
        var position = OrbitCentre + Vector3.Transform(new Vector3(0, 0, -OrbitDistance), rotation);
        var cam = Node("Main Camera", null, position, new Vector3(OrbitPitch, 0f, 0f), tag: Camera.MainCameraTag);
        var camera = cam.AddComponent<Camera>();
        camera.FieldOfView = 50f;
        camera.ClearFlags = CameraClear.Sky;
        // A mouse moves a few pixels a frame: a tenth of a degree per pixel turns the hall at a calm pace.
        cam.AddComponent(new OrbitCam { distance = OrbitDistance, xSpeed = 5f, ySpeed = 2.5f, yMinLimit = 2f, yMaxLimit = 30f });
        return cam;
    }

    /// <summary>
    /// The ball display, the camera's first child: five balls on a turntable the player turns by dragging, the price
    /// trigger in front (the first child of the display) that the front ball passes through, and the price tags.
    /// </summary>
    static (SceneObject[] Balls, SceneObject Prices) BuildBallDisplay(SceneObject camera, MenuShopParts shop)
    {
        const float ringRadius = 1.1f, ballRadius = 0.36f, ballScale = ballRadius / BallRadius;
        var display = Node("Ball display", camera, new Vector3(0f, 0.55f, 7.5f));

        // First child: the price trigger, where the ball nearest the camera sits.
        shop.PriceTrigger = Node("Price trigger", display, new Vector3(0f, 0f, -ringRadius));
        shop.PriceTrigger.AddComponent(new BoxCollider { Size = new Vector3(0.9f, 1.2f, 0.9f), IsTrigger = true });

        var turntable = Node("Turntable", display);
        turntable.AddComponent(new RigidBody { IsKinematic = true, UseGravity = false });
        turntable.AddComponent(new LevlSelRot { rotSpeed = 300f });
        // While the display is out, a drag turns the balls, not the hall behind them.
        display.AddComponent(new DisplayStand { orbit = camera.GetComponent<OrbitCam>()! });
        // A wide invisible disc so a drag anywhere over the display turns it, not only one on a ball.
        turntable.AddComponent(new BoxCollider { Size = new Vector3(2 * ringRadius + 1f, 1.2f, 2 * ringRadius + 1f) });
        Draw(Node("Plinth", turntable, new Vector3(0, -ballRadius - 0.08f, 0)), Mesh.Cylinder(ringRadius + 0.6f, 0.16f, 40), Lit("Plinth", Hex("#1d1f2a"), 0.8f, 0.4f), shadows: false);

        var lockMaterial = new Material("Lock glass", ShaderKind.Transparent) { Color = new Color(0.05f, 0.05f, 0.08f, 0.55f) };
        var balls = new SceneObject[5];
        for (int i = 0; i < 5; i++)
        {
            // Ball 0 faces the camera; the others follow round the ring.
            float a = MathF.PI * 2f * i / 5f;
            var at = new Vector3(MathF.Sin(a) * ringRadius, 0f, -MathF.Cos(a) * ringRadius);
            var ball = Node((i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), turntable, at, tag: "Ball");
            ball.Transform.LocalScale = new Vector3(ballScale);
            // First child: the lock overlay, a dark shell over a ball not yet owned.
            var lockShell = Node("Lock", ball);
            Draw(lockShell, Mesh.Sphere(BallRadius * 1.06f, 16, 22), lockMaterial, shadows: false);
            BallLooks.DrawBall(ball, BallLooks.CreateMaterial(i));
            ball.AddComponent(new SphereCollider { Radius = BallRadius });
            balls[i] = ball;
        }
        var lamp = Node("Display light", display, new Vector3(0.8f, 2.2f, -2.4f));
        lamp.AddComponent(new Light { Type = LightType.Point, Range = 9f, Intensity = 1.6f, Color = new Color(1f, 0.95f, 0.85f) });

        // The price tags: a canvas of their own under the display, one tag per ball; each slides in on "text".
        var prices = Ui.Canvas("ballsPrice", 1, new Vector2(1280, 720));
        prices.SceneObject.Transform.SetParent(display.Transform, keepWorldPose: false);
        shop.PriceTags = new Animator[5];
        for (int i = 0; i < 5; i++)
        {
            var holder = MenuKit.At(Ui.Image(prices.SceneObject, "Price tag " + (i + 1), MenuStyle.Card), UiRect.Middle, 0, -40, 260, 64);
            holder.CornerRadius = 14f;
            var text = MenuKit.Mid(MenuKit.Text(holder.SceneObject, "Price", BallPrices[i] + " coins", 28, MenuStyle.Gold, bold: true), 0, 0, 250, 56);
            text.SceneObject.SetActive(false);
            shop.PriceTags[i] = Add(holder.SceneObject, new Animator { Controller = PriceTagMotion() });
        }
        return (balls, prices.SceneObject);
    }

    // The price tag pops up while "text" is set and sinks away when it is cleared.
    static AnimatorController PriceTagMotion()
    {
        var motion = new AnimatorController("Price tag").AddBool("text");
        var hidden = new AnimationClip("Hidden");
        hidden.AddScale("", (0f, new Vector3(0.001f, 0.001f, 1f)));
        var show = new AnimationClip("Show");
        show.AddScale("", (0f, new Vector3(0.6f, 0.6f, 1f)), (0.15f, new Vector3(1.08f, 1.08f, 1f)), (0.22f, Vector3.One));
        var hide = new AnimationClip("Hide");
        hide.AddScale("", (0f, Vector3.One), (0.15f, new Vector3(0.001f, 0.001f, 1f)));
        motion.AddState("Hidden", hidden);
        motion.AddState("Show", show);
        motion.AddState("Hide", hide);
        motion.AddTransition("Hidden", "Show", AnimatorCondition.If("text"));
        motion.AddTransition("Hide", "Show", AnimatorCondition.If("text"));
        motion.AddTransition("Show", "Hide", AnimatorCondition.IfNot("text"));
        return motion;
    }
}
