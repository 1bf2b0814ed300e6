using System.Numerics;
using Pinvale.Engine;

namespace Pinvale.Game.Scenes;

/// <summary>
/// What works in every scene: the screenshot key with its notice and the frame-rate display, on one object that
/// lives for the whole run, drawn above every scene's own canvases.
/// </summary>
public static class UtilityLayer
{
    public static SceneObject Add(Runtime runtime)
    {
        var canvas = Ui.Canvas("Utilities", sortOrder: 90);
        var root = canvas.SceneObject;
        root.SurvivesSceneLoad = true;

        var notice = Ui.Label(root, "ScreenshotNotice", "", 18, Color.White);
        // Low in the middle, where neither the match's score chips nor its hints sit.
        notice.Rect.Anchor(UiRect.Bottom, new Vector2(900, 48), new Vector2(0, 10));
        notice.Outline = 2f;
        root.AddComponent(new TakeScreenshot { notice = notice });

        var fps = Ui.Label(root, "FrameRate", "", 18, new Color(0.6f, 1f, 0.6f), TextAlign.MiddleLeft);
        fps.Rect.Anchor(UiRect.TopLeft, new Vector2(120, 28), new Vector2(280, -10));
        fps.Outline = 2f;
        fps.SceneObject.SetActive(false);
        root.AddComponent(new fpsshow { fpsText = fps });

        runtime.Add(root);
        return root;
    }
}
