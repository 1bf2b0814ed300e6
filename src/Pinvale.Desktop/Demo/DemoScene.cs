/*
 * Builds a complete test scene in code and gives it a little behaviour. Register stores Build
 * under a name, and when Build runs it sets the render settings and creates the cameras, lights,
 * floor, mirror and shapes, leaving the canvas to BuildCanvas. Two render textures link the parts:
 * DemoMirror fills one for the floor patch, and the top camera fills the other for the canvas's
 * map. Afterwards DemoSpinner turns the shapes, while DemoCanvas answers the button, the text
 * field and the keys through references that BuildCanvas hands it.
 */
using System.Numerics;
using Pinvale.Engine;

namespace Pinvale.Desktop.Demo;

/// <summary>
/// The host's own scene, shown when the game names no start-up scene and used by the window tests: a lit floor,
/// a few primitives under a sun, coloured point lights and a spot, a canvas with a title, a button that counts
/// its clicks and recolours a panel, a fill bar, a check box, a text field, and an immediate-mode GUI box.
/// </summary>
public static class DemoScene
{
    public const string Name = "demo";

    /// <summary>
    /// Only passes Build on as a delegate; nothing of the scene exists until the registry calls it.
    /// </summary>
    public static void Register(Runtime runtime) => runtime.Scenes.Register(Name, Build);

    /// <summary>The panel colour before and after the first click (the window tests look for both).</summary>
    public static readonly Color PanelBefore = new(0.85f, 0.2f, 0.2f), PanelAfter = new(0.15f, 0.75f, 0.25f);

    static void Build(Runtime runtime)
    {
        var r = runtime.Render;
        // These settings belong to the runtime's renderer, not to an object of the scene, so each
        // one the demo depends on is set here. Fog starts at 25 units; the sphere is about 13.5
        // from the camera, so the shapes stay clear of it.
        r.AmbientLight = new Color(0.22f, 0.22f, 0.26f);
        r.Fog = true;
        r.FogMode = FogMode.Linear;
        r.FogStart = 25f;
        r.FogEnd = 70f;
        r.FogColor = new Color(0.7f, 0.78f, 0.88f);
        r.InvertCulling = false;

        var cameraObject = runtime.CreateObject("Main Camera");
        cameraObject.Tag = Camera.MainCameraTag;
        cameraObject.Transform.Position = new Vector3(0f, 4.5f, -11f);
        cameraObject.Transform.LookAt(new Vector3(0f, 1f, 0f));
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 55f;
        camera.ClearFlags = CameraClear.Sky;

        var sun = runtime.CreateObject("Sun");
        sun.Transform.EulerAngles = new Vector3(50f, -30f, 0f);
        var sunLight = sun.AddComponent<Light>();
        sunLight.Type = LightType.Directional;
        sunLight.Color = new Color(1f, 0.96f, 0.88f);
        sunLight.Intensity = 0.7f;

        PointLight(runtime, "Warm lamp", new Vector3(-3.5f, 2.2f, -1.5f), new Color(1f, 0.55f, 0.2f), 1.2f, 7f);
        PointLight(runtime, "Cool lamp", new Vector3(3.5f, 2.2f, -1.5f), new Color(0.3f, 0.55f, 1f), 1.2f, 7f);
        var spotObject = runtime.CreateObject("Spot");
        spotObject.Transform.Position = new Vector3(0f, 7f, 2f);
        // The light looks straight down, parallel to the usual up axis, which would leave its roll
        // undefined. Z is given as the up direction instead, and the top camera below does the
        // same.
        spotObject.Transform.LookAt(new Vector3(0f, 0f, 2f), Vector3.UnitZ);
        var spot = spotObject.AddComponent<Light>();
        spot.Type = LightType.Spot;
        spot.SpotAngle = 35f;
        spot.Range = 14f;
        spot.Intensity = 0.9f;

        var checker = new Texture2D(64, 64);
        // x / 8 and y / 8 number the squares, and an odd sum makes a dark one: texel (0, 0) gives
        // 0 and is light, (8, 0) gives 1 and is dark, (8, 8) gives 2 and is light again.
        for (int y = 0; y < 64; y++)
            for (int x = 0; x < 64; x++)
                checker.SetPixel32(x, y, ((x / 8 + y / 8) & 1) == 0 ? new Color32(235, 235, 230) : new Color32(150, 150, 160));
        checker.Apply();
        var floor = Shape(runtime, "Floor", Mesh.Plane(40f, 40f, 4), new Vector3(0, 0, 0), new Color(1f, 1f, 1f));
        floor.GetComponent<MeshRenderer>()!.SharedMaterial!.MainTexture = checker;
        floor.GetComponent<MeshRenderer>()!.SharedMaterial!.TextureScale = new Vector2(8f, 8f);

        // A polished patch of floor in front of the shapes that mirrors them.
        var mirrorTexture = new RenderTexture(512, 512, 16) { Name = "Floor reflection" };
        // Raised 0.01 above the floor so the two surfaces do not fight over the same depth.
        // DemoMirror reflects in the plane y = 0, so a patch moved much higher would show a
        // shifted reflection.
        var patch = Shape(runtime, "Mirror", Mesh.Plane(9f, 3.2f, 1), new Vector3(0f, 0.01f, -0.4f), new Color(0.25f, 0.27f, 0.3f), smoothness: 0.9f);
        var surface = patch.GetComponent<MeshRenderer>()!.SharedMaterial!;
        surface.Shader = ShaderKind.Mirror;
        surface.Reflectivity = 0.55f;
        // DemoMirror takes this layer out of the mirror camera's mask. Otherwise the patch would
        // be drawn into the very texture it samples.
        patch.Layer = MirrorLayer;
        var mirrorCameraObject = runtime.CreateObject("Mirror Camera");
        var mirrorCamera = mirrorCameraObject.AddComponent<Camera>();
        mirrorCamera.TargetTexture = mirrorTexture;
        mirrorCamera.ClearFlags = CameraClear.Sky;
        mirrorCamera.Enabled = false; // drawn on request, just before the main camera
        var mirror = patch.AddComponent<DemoMirror>();
        // DemoMirror does nothing until all three of these references are set.
        mirror.MirrorCamera = mirrorCamera;
        mirror.Texture = mirrorTexture;
        mirror.Surface = surface;

        // The shapes share this parent, but DemoSpinner turns each listed item by itself, so they
        // spin in place instead of circling the parent.
        var spinner = runtime.CreateObject("Primitives");
        var spin = spinner.AddComponent<DemoSpinner>();
        spin.Items.Add(Shape(runtime, "Box", Mesh.Box(new Vector3(1.6f)), new Vector3(-3f, 0.8f, 1f), new Color(0.9f, 0.3f, 0.25f), spinner));
        spin.Items.Add(Shape(runtime, "Sphere", Mesh.Sphere(0.9f), new Vector3(0f, 0.9f, 2f), new Color(0.95f, 0.95f, 0.95f), spinner, smoothness: 0.8f));
        spin.Items.Add(Shape(runtime, "Cylinder", Mesh.Cylinder(0.6f, 1.8f), new Vector3(3f, 0.9f, 1f), new Color(0.25f, 0.5f, 0.9f), spinner));
        spin.Items.Add(Shape(runtime, "Capsule", Mesh.Capsule(0.45f, 2f), new Vector3(-1.6f, 1f, -1.5f), new Color(0.95f, 0.8f, 0.2f), spinner));
        // The outline as pairs of radius and height, from the base up. It starts and ends at
        // radius 0, which closes the pin at the bottom and the top; the widest point is 0.33 at
        // height 0.75.
        var pinProfile = new List<Vector2>
        {
            new(0f, 0f), new(0.14f, 0f), new(0.25f, 0.25f), new(0.33f, 0.75f), new(0.25f, 1.25f), new(0.11f, 1.55f),
            new(0.12f, 1.8f), new(0.15f, 1.95f), new(0.1f, 2.08f), new(0f, 2.12f),
        };
        // Neither the pin nor the glow joins the spinner's list, so both stand still and remain
        // visible on the minimap.
        Shape(runtime, "Pin", Mesh.Lathe(pinProfile), new Vector3(1.6f, 0f, -1.5f), new Color(0.97f, 0.97f, 0.95f), smoothness: 0.6f);
        var glow = Shape(runtime, "Glow", Mesh.Sphere(0.25f), new Vector3(1.6f, 2.6f, -1.5f), new Color(0.2f, 0.2f, 0.2f));
        glow.GetComponent<MeshRenderer>()!.SharedMaterial!.Emission = new Color(0.9f, 0.2f, 0.6f);

        // A second camera looks down from above into a render texture that the canvas shows; it leaves out layer 3.
        var minimap = new RenderTexture(256, 256) { Name = "Minimap" };
        var topObject = runtime.CreateObject("Top Camera");
        topObject.Transform.Position = new Vector3(0f, 16f, 0.5f);
        topObject.Transform.LookAt(new Vector3(0f, 0f, 0.5f), Vector3.UnitZ);
        var top = topObject.AddComponent<Camera>();
        top.TargetTexture = minimap;
        top.Depth = -1f;
        // From 16 units up, 40 degrees cover about 11.6 units of floor (2 × 16 × tan 20°), enough
        // for all the shapes.
        top.FieldOfView = 40f;
        top.ClearFlags = CameraClear.SolidColor;
        top.BackgroundColor = new Color(0.1f, 0.1f, 0.14f);
        // Sets every bit except bit 3. The loop below puts the spinning shapes on that layer, so
        // it has to come after the last Items.Add.
        top.CullingMask = ~(1 << HiddenFromMinimap);
        foreach (var o in spin.Items) o.Layer = HiddenFromMinimap;

        BuildCanvas(runtime, minimap);
    }

    /// <summary>The mirror patch's layer, which its own reflection leaves out.</summary>
    public const int MirrorLayer = 4;

    /// <summary>The layer the minimap camera does not draw (the turning shapes).</summary>
    public const int HiddenFromMinimap = 3;

    static void PointLight(Runtime runtime, string name, Vector3 at, Color color, float intensity, float range)
    {
        var o = runtime.CreateObject(name);
        o.Transform.Position = at;
        var l = o.AddComponent<Light>();
        l.Type = LightType.Point;
        l.Color = color;
        l.Intensity = intensity;
        l.Range = range;
    }

    /// <summary>
    /// Each shape gets a material of its own, which is why Build can change the floor's texture or
    /// the glow's emission through SharedMaterial without touching the others.
    /// </summary>
    static SceneObject Shape(Runtime runtime, string name, Mesh mesh, Vector3 at, Color color, SceneObject? parent = null, float smoothness = 0.3f)
    {
        var o = runtime.CreateObject(name, parent);
        o.Transform.Position = at;
        var renderer = o.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.SharedMaterial = new Material(name) { Color = color, Smoothness = smoothness };
        return o;
    }

    static void BuildCanvas(Runtime runtime, RenderTexture minimap)
    {
        var canvasObject = runtime.CreateObject("Canvas");
        canvasObject.AddComponent<Canvas>();
        canvasObject.AddComponent<UiRect>().Stretch();

        var title = Widget<Label>(canvasObject, "Title", UiRect.Top, new Vector2(900, 80), new Vector2(0, -20));
        title.Text = "Pinvale — the desktop host";
        title.FontSize = 44;
        title.Bold = true;
        title.Outline = 2f;

        var panel = Widget<Image>(canvasObject, "Panel", UiRect.Left, new Vector2(300, 330), new Vector2(30, 0));
        panel.Color = PanelBefore;
        panel.CornerRadius = 16f;

        // The panel's children are placed by offsets down from its top edge, each clearing the one
        // before: the button takes 25 to 95, the click label 110 to 150, the bar 165 to 189 and
        // the dial 210 to 280, within a height of 330.
        var button = Widget<Image>(panel.SceneObject, "Button", UiRect.Top, new Vector2(240, 70), new Vector2(0, -25));
        button.Color = new Color(0.95f, 0.95f, 0.97f);
        button.CornerRadius = 12f;
        var clicker = button.SceneObject.AddComponent<Button>();
        clicker.TargetGraphic = button;
        var buttonText = Widget<Label>(button.SceneObject, "Text", new Vector2(0.5f, 0.5f), new Vector2(240, 70));
        buttonText.Text = "Click me";
        buttonText.FontSize = 28;
        buttonText.Color = new Color(0.1f, 0.1f, 0.15f);

        var clicks = Widget<Label>(panel.SceneObject, "Clicks", UiRect.Top, new Vector2(260, 40), new Vector2(0, -110));
        clicks.Text = "No clicks yet";
        clicks.FontSize = 24;

        var barBack = Widget<Image>(panel.SceneObject, "Bar", UiRect.Top, new Vector2(240, 24), new Vector2(0, -165));
        barBack.Color = new Color(0f, 0f, 0f, 0.4f);
        var bar = Widget<Image>(barBack.SceneObject, "Fill", new Vector2(0.5f, 0.5f), new Vector2(240, 24));
        bar.Color = new Color(1f, 0.85f, 0.2f);
        bar.Fill = FillMethod.Horizontal;
        // The same value DemoCanvas.OnClick works out for zero clicks, so the first click adds
        // exactly one quarter.
        bar.FillAmount = 0.25f;

        var dial = Widget<Image>(panel.SceneObject, "Dial", UiRect.Top, new Vector2(70, 70), new Vector2(-70, -210));
        dial.Color = new Color(1f, 1f, 1f, 0.9f);
        dial.Fill = FillMethod.Radial360;
        dial.FillOrigin = 2;
        dial.FillAmount = 0.25f;

        // 227 plus half of 36 is 245, as is 210 plus half of 70, so the box and the dial share a
        // centre line.
        var check = Widget<CheckBox>(panel.SceneObject, "Check", UiRect.Top, new Vector2(36, 36), new Vector2(40, -227));
        check.IsOn = true;

        var field = Widget<TextField>(canvasObject, "Name", UiRect.Bottom, new Vector2(420, 56), new Vector2(0, 30));
        field.Placeholder = "Type a name…";
        field.FontSize = 26;

        var map = Widget<Image>(canvasObject, "Minimap", UiRect.TopRight, new Vector2(200, 200), new Vector2(-20, -20));
        map.Picture = minimap;

        // A list taller than its view: the view clips it.
        var view = Widget<ScrollView>(canvasObject, "List", UiRect.Right, new Vector2(200, 150), new Vector2(-20, -60));
        view.Color = new Color(0f, 0f, 0f, 0f);
        // The view's own colour is fully transparent; this separate image supplies the dark
        // backdrop.
        var viewBack = view.SceneObject.AddComponent<Image>();
        viewBack.Color = new Color(0f, 0f, 0f, 0.45f);
        // Anchored to both top corners of the view, so a width of 0 in SizeDelta means exactly as
        // wide as the view. The height is 8 rows of 40, or 320 against a view of 150, which leaves
        // 170 to scroll. The row count appears again in the loop below and the two must agree.
        var content = new SceneObject("Content", view.SceneObject).AddComponent<UiRect>();
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = new Vector2(1, 1);
        content.Pivot = new Vector2(0.5f, 1);
        content.SizeDelta = new Vector2(0, 8 * 40);
        view.Content = content;
        for (int i = 0; i < 8; i++)
        {
            var row = Widget<Label>(content.SceneObject, $"Row {i + 1}", UiRect.Top, new Vector2(180, 40), new Vector2(0, -40 * i));
            row.Text = $"Lane {i + 1}";
            row.FontSize = 22;
            row.Alignment = TextAlign.MiddleLeft;
        }
        view.VerticalPosition = 1f;

        // Added once the widgets exist, and given its references before the two events are
        // connected, so no click or edit can reach it half set up.
        var logic = canvasObject.AddComponent<DemoCanvas>();
        logic.Panel = panel;
        logic.Clicks = clicks;
        logic.Bar = bar;
        logic.Dial = dial;
        field.OnEndEdit += logic.Copy;
        clicker.AddListener(logic.OnClick);
    }

    /// <summary>
    /// The UiRect goes on before the widget itself, so the widget joins an object that is already
    /// laid out. Left out, position is zero and the widget sits right at its anchor.
    /// </summary>
    static T Widget<T>(SceneObject parent, string name, Vector2 anchor, Vector2 size, Vector2 position = default) where T : Widget, new()
    {
        var o = new SceneObject(name, parent);
        o.AddComponent<UiRect>().Anchor(anchor, size, position);
        return o.AddComponent<T>();
    }
}

/// <summary>Turns the demo's primitives slowly so the lighting can be seen moving over them.</summary>
public sealed class DemoSpinner : Behaviour
{
    public List<SceneObject> Items = new();
    public float DegreesPerSecond = 30f;

    protected override void OnFrame()
    {
        // Scaling by the frame time keeps the speed independent of the frame rate: at 60 frames a
        // second each step is half a degree, and a full turn takes 12 seconds.
        foreach (var o in Items) o.Transform.Rotate(new Vector3(0f, DegreesPerSecond * Time.Delta, 0f), inWorldSpace: true);
    }
}

/// <summary>
/// The demo canvas: the button counts clicks and turns the panel green; the GUI box shows the frame count;
/// the C key captures the screen through the engine into "demo-capture.png" in the data folder; the name field
/// puts its text on the clipboard when its edit ends, and the P key shows what the clipboard holds.
/// </summary>
public sealed class DemoCanvas : Behaviour
{
    /// <summary>
    /// The references may stay null; each use checks first, so the component also works with only
    /// some of them set.
    /// </summary>
    public Image? Panel;
    public Label? Clicks;
    public Image? Bar;
    public Image? Dial;
    public int ClickCount;

    public void OnClick()
    {
        ClickCount++;
        if (Clicks is not null) Clicks.Text = ClickCount == 1 ? "Clicked once" : $"Clicked {ClickCount} times";
        if (Panel is not null) Panel.Color = DemoScene.PanelAfter;
        // Goes 0.5, 0.75, 1 over the first three clicks and stays full from then on.
        if (Bar is not null) Bar.FillAmount = Math.Min(1f, 0.25f + 0.25f * ClickCount);
        Log.Info($"Demo button clicked ({ClickCount}).");
    }

    public const string CaptureFile = "demo-capture.png";

    protected override void OnFrame()
    {
        // Fills once every 4 seconds and starts over: at 5 seconds, 5 / 4 % 1 gives 0.25. The sum
        // is done in double and narrowed last, so the dial stays smooth in a long session.
        if (Dial is not null) Dial.FillAmount = (float)(Time.Now / 4.0 % 1.0);
        if (Engine.Input.GetKeyDown(Key.C)) StartSequence(Capture());
        // Borrows the click label; the next click writes the count over the pasted text.
        if (Engine.Input.GetKeyDown(Key.P) && Clicks is not null) Clicks.Text = "Pasted: " + Engine.Clipboard.GetText();
    }

    public void Copy(string text)
    {
        Engine.Clipboard.SetText(text);
        Log.Info($"Copied \"{text}\" to the clipboard.");
    }

    /// <summary>
    /// Runs as a sequence so that it can wait for the end of the frame, when the picture to capture
    /// is finished. If the engine returns no image, it stops without writing; otherwise it
    /// overwrites the previous capture.
    /// </summary>
    System.Collections.IEnumerator Capture()
    {
        yield return Wait.EndOfFrame;
        if (Engine.CaptureScreen() is not { } shot) yield break;
        string path = Path.Combine(Engine.App.DataFolder, CaptureFile);
        File.WriteAllBytes(path, shot.EncodeToPng(withAlpha: false));
        Log.Info($"Screen captured to {path}.");
    }

    protected override void OnGui(Gui gui)
    {
        // The size is read on each call, so the box keeps to the bottom right corner when the
        // window changes. 250 less the width of 230, and 110 less the height of 90, leave a margin
        // of 20 on both sides.
        var size = gui.ScreenSize;
        gui.Box(new RectF(size.X - 250, size.Y - 110, 230, 90), "Immediate GUI");
        gui.Label(new RectF(size.X - 235, size.Y - 75, 210, 30), $"Frame {Time.FrameCount}");
    }
}
