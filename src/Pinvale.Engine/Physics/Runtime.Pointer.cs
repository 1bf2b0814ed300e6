namespace Pinvale.Engine;

public sealed partial class Runtime
{
    SceneObject? pointerPressed;
    SceneObject? pointerPressedBody;

    /// <summary>The object the pointer went down on and is still held on, or null.</summary>
    public SceneObject? PointerPressedObject => pointerPressed;

    // Pointer on objects: the press raycasts from the main camera through the pointer (triggers are not hit);
    // the object hit, and its rigid body's object, hear the press and then a drag each frame while it is held.
    void DispatchPointerEvents()
    {
        var input = Input;
        if (pointerPressed != null && (!input.GetPointerButton(0) || pointerPressed.IsDestroyed || !pointerPressed.ActiveInHierarchy))
        {
            pointerPressed = null;
            pointerPressedBody = null;
        }
        if (pointerPressed != null)
        {
            SendPointer(pointerPressed, pointerPressedBody, down: false);
            return;
        }
        if (!input.GetPointerButtonDown(0)) return;
        var camera = Camera.Main(this);
        if (camera == null) return;
        RaycastHit hit;
        try
        {
            if (!Physics.RaycastFromScreen(camera, input.PointerPosition, out hit)) return;
        }
        catch (Exception e)
        {
            Log.Error($"Pointer raycast failed: {e.GetType().Name}: {e.Message}");
            return;
        }
        pointerPressed = hit.SceneObject;
        var body = hit.RigidBody?.SceneObject;
        pointerPressedBody = body != pointerPressed ? body : null;
        SendPointer(pointerPressed, pointerPressedBody, down: true);
    }

    void SendPointer(SceneObject target, SceneObject? body, bool down)
    {
        if (down) SendToBehaviours(target, "OnPointerDown", static b => b.OnPointerDown());
        else SendToBehaviours(target, "OnPointerDrag", static b => b.OnPointerDrag());
        if (body == null || body.IsDestroyed) return;
        if (down) SendToBehaviours(body, "OnPointerDown", static b => b.OnPointerDown());
        else SendToBehaviours(body, "OnPointerDrag", static b => b.OnPointerDrag());
    }
}
