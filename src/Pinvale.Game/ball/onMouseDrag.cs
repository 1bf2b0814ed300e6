using System.Numerics;
using Pinvale.Engine;

namespace Pinvale.Game;

#pragma warning disable CS8981 // the lower-case name is the one the scenes look up

/// <summary>
/// Before the throw, lets the player drag the ball sideways (and a little forwards) inside the lane's bounds
/// to choose the starting line. The ball's height never changes while it is dragged.
/// </summary>
public sealed class onMouseDrag : Behaviour
{
    /// <summary>The ball's position in screen space at the press.</summary>
    public Vector3 dist;
    /// <summary>The ball's world position at the press.</summary>
    public Vector3 startPos;
    /// <summary>The grab offset: pointer at the press minus <see cref="dist"/>.</summary>
    public float posX, posY, posZ;
    public GamePlayeController? gpc;

    protected override void OnCreate() => gpc = GamePlayeController.InScene(Engine);

    Swipe? Throw => GetComponent<Swipe>();

    protected override void OnPointerDown()
    {
        if (Throw?.isClick != true) return;
        var cam = Camera.Main(Engine);
        if (cam is null) return;
        startPos = Transform.Position;
        dist = cam.WorldToScreenPoint(startPos);
        var pointer = Engine.Input.PointerPosition;
        posX = pointer.X - dist.X;
        posY = pointer.Y - dist.Y;
        posZ = 0f - dist.Z;
    }

    protected override void OnPointerDrag()
    {
        if (Throw?.isClick != true) return;
        var cam = Camera.Main(Engine);
        if (cam is null) return;
        var pointer = Engine.Input.PointerPosition;
        var w = cam.ScreenToWorldPoint(new Vector3(pointer.X - posX, pointer.Y - posY, 0f - posZ));
        if (LaneBounds.DragAllows(GlobalGameHandler.OneVsOne, w) && Throw?.isClick == true)
            Transform.Position = new Vector3(w.X, startPos.Y, w.Z);
    }
}
