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
        notice.Rect.Anchor(UiRect.Top, new Vector2(1100, 30), new Vector2(0, -10));
        notice.Outline = 2f;
        root.AddComponent(new TakeScreenshot { notice = notice });

        var fps = Ui.Label(root, "FrameRate", "", 18, new Color(0.6f, 1f, 0.6f), TextAlign.MiddleRight);
        fps.Rect.Anchor(UiRect.TopRight, new Vector2(160, 28), new Vector2(-10, -10));
        fps.Outline = 2f;
        fps.SceneObject.SetActive(false);
        root.AddComponent(new fpsshow { fpsText = fps });

        runtime.Add(root);
        return root;
    }
}
