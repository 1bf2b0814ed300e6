using System.Numerics;
using Pinvale.Engine;

namespace Pinvale.Game.Platform;

/// <summary>
/// Keeps a screen's controls clear of the banner: on the rectangle of its object, a stretched panel is inset from
/// the window's edge the banner takes, and a widget anchored to that edge is moved away from it, by the banner's
/// height (nothing moves while no banner shows). Put it on the panels and edge controls of a screen; the positions
/// the scene gave them are kept and the room is added to them every frame.
/// </summary>
public sealed class BannerRoom : Behaviour
{
    UiRect rect = null!;
    Vector2 baseSize, basePosition;
    bool stretched;
    float applied = float.NaN, appliedTop = float.NaN;

    /// <summary>Adds a <see cref="BannerRoom"/> to each object given.</summary>
    public static void Keep(params SceneObject[] objects)
    {
        foreach (var o in objects) o.AddComponent<BannerRoom>();
    }

    protected override void OnCreate()
    {
        rect = SceneObject.GetComponent<UiRect>() ?? SceneObject.AddComponent<UiRect>();
        baseSize = rect.SizeDelta;
        basePosition = rect.AnchoredPosition;
        stretched = rect.AnchorMin.Y != rect.AnchorMax.Y;
    }

    protected override void OnFrame() => Apply();

    /// <summary>Sets the rectangle for the banner on screen now (the frame does it too).</summary>
    public void Apply()
    {
        var (bottom, top) = HouseAdsScreen.BannerRoom(Engine);
        if (bottom == applied && top == appliedTop) return;
        applied = bottom;
        appliedTop = top;
        if (stretched)
        {
            // Inset: the bottom edge goes up by the bottom room, the top edge down by the top room.
            rect.SizeDelta = baseSize - new Vector2(0, bottom + top);
            rect.AnchoredPosition = basePosition + new Vector2(0, (bottom - top) / 2f);
        }
        else if (rect.AnchorMin.Y <= 0f) rect.AnchoredPosition = basePosition + new Vector2(0, bottom);
        else if (rect.AnchorMin.Y >= 1f) rect.AnchoredPosition = basePosition - new Vector2(0, top);
    }
}
