using System.Numerics;
using Pinvale.Engine;
using static Pinvale.Game.Scenes.MenuKit;

namespace Pinvale.Game.Scenes;

/// <summary>The start-up scene: the game's name and a loading bar on a dark screen, and <see cref="loading"/>, which opens the menu.</summary>
static class StartupBuilder
{
    public static void Build(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var cam = runtime.CreateObject("Main Camera");
        cam.Tag = Camera.MainCameraTag;
        var camera = cam.AddComponent<Camera>();
        camera.ClearFlags = CameraClear.SolidColor;
        camera.BackgroundColor = new Color(0.03f, 0.04f, 0.09f);

        var canvas = Ui.Canvas("Canvas", 0, new Vector2(1280, 720));
        runtime.Add(canvas.SceneObject);
        var root = canvas.SceneObject;
        Mid(Text(root, "Title", "PINVALE", 110, MenuStyle.Gold, bold: true), 0, 60, 1000, 140);
        var status = Mid(Text(root, "Status", "Loading…", 22, MenuStyle.Light), 0, -40, 800, 32);
        var track = Mid(Ui.Image(root, "Bar track", MenuStyle.Faint), 0, -90, 560, 16);
        track.CornerRadius = 8f;
        var bar = Ui.Image(track.SceneObject, "Bar", MenuStyle.Gold);
        bar.Rect.Stretch();
        bar.Fill = FillMethod.Horizontal;
        bar.FillAmount = 0f;
        bar.CornerRadius = 8f;

        // A label off to the side that each font step draws at one of the menu's sizes, so the window makes the
        // letters of that size now rather than on the menu's first frame.
        var warm = Mid(Text(root, "Font warm-up", Glyphs, 16), 0, -2000, 4000, 300);
        warm.WordWrap = false;

        var l = root.AddComponent<loading>();
        l.bar = bar;
        l.status = status;
        var steps = new List<(string, Action)> { ("Opening the saved game", () => _ = runtime.Prefs.Snapshot()) };
        // The balls' shell pictures are painted once for the whole run; the menu's display and the match share them.
        for (int i = 0; i < BallLooks.Balls.Count; i++)
        {
            int ball = i;
            steps.Add(("Painting the balls", () => _ = BallLooks.Texture(ball)));
        }
        foreach (var (size, bold) in MenuFontSizes)
            steps.Add(("Preparing the letters", () => { warm.FontSize = size; warm.Bold = bold; }));
        l.steps = steps.ToArray();
        ServicesBuilder.Place(runtime);
    }

    /// <summary>The letters the menu shows, for the font step.</summary>
    const string Glyphs = "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789 .,:;!?'\"-+()←→★▶✕…";

    /// <summary>The text sizes (reference pixels) and weights of the menu's labels and buttons.</summary>
    static readonly (float Size, bool Bold)[] MenuFontSizes =
    [
        (120, true), (76, true), (56, true), (44, true), (34, true), (30, true), (28, true), (26, true),
        (24, true), (22, true), (20, true), (18, true), (17, true), (16, true), (26, false), (24, false), (20, false), (18, false), (17, false),
    ];
}
