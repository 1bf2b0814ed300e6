using System.Numerics;
using Pinvale.Engine;

namespace Pinvale.Game.Platform;

/// <summary>
/// Keeps a screen's controls clear of the banner: on the rectangle of its object, a stretched panel is inset from
/// the window's edge the banner takes by the banner's height, and a widget placed at a point of its parent moves as
/// if that parent were inset so (nothing moves while no banner shows). Put it on the panels and edge controls of a screen; the positions
/// the scene gave them are kept and the room is added to them every frame.
/// </summary>
public sealed class BannerRoom : Behaviour
{
    UiRect rect = null!;
    Vector2 baseSize, basePosition;
    bool stretched;
    float applied, appliedTop; // the scene's layout has no room for a banner

    /// <summary>Adds a <see cref="BannerRoom"/> to each object given.</summary>
    public static void Keep(params SceneObject[] objects)
    {
        foreach (var o in objects) o.AddComponent<BannerRoom>();
    }

    /// <summary>
    /// Keeps a whole screen clear of the banner, looking through full-window panels (whose own rectangles stay, so
    /// their backdrops still fill the window): every widget placed at the bottom or top edge of its panel moves off
    /// the banner's edge, and with <paramref name="middleToo"/> those placed between move by their share of the room,
    /// as if the window ended at the banner (for a screen whose middle column reaches down to its edge controls).
    /// Widgets moved by an animator are left to it.
    /// </summary>
    public static void KeepEdges(SceneObject root, bool middleToo = false)
    {
        foreach (var child in root.Transform.Children)
        {
            var o = child.SceneObject;
            if (o.GetComponent<UiRect>() is not { } r || o.GetComponent<Animator>() != null) continue;
            if (r.AnchorMin == Vector2.Zero && r.AnchorMax == Vector2.One) KeepEdges(o, middleToo);
            else if (r.AnchorMin.Y == r.AnchorMax.Y && (middleToo || r.AnchorMin.Y is 0f or 1f)) o.AddComponent<BannerRoom>();
        }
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
        else
        {
            // Where the anchor would be in the window less the banner's room: edges move by the room, the middle by half.
            float a = rect.AnchorMin.Y;
            rect.AnchoredPosition = basePosition + new Vector2(0, bottom * (1 - a) - top * a);
        }
    }
}
