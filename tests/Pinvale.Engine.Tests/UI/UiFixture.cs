using System.Numerics;
using Pinvale.Engine;

namespace Pinvale.Engine.Tests.UI;

/// <summary>A small screen of canvases and widgets, with a pointer and keys to drive the event system frame by frame.</summary>
sealed class UiFixture
{
    public readonly Runtime Runtime = QuietRuntime.Create();
    public UiFixture()
    {
        Runtime.ScreenSize = new Vector2(1280, 720);
        Runtime.Input.Source = Input;
    }

    public SceneObject Canvas(string name, int sortOrder = 0)
    {
        var o = new SceneObject(name);
        o.AddComponent<Canvas>().SortOrder = sortOrder;
        Runtime.Add(o);
        return o;
    }

    /// <summary>A child with a widget centred at a point of the 1280×720 reference screen (pixels from the bottom-left).</summary>
    public T Widget<T>(SceneObject parent, string name, Vector2 center, Vector2 size) where T : Widget, new()
    {
        var o = new SceneObject(name, parent);
        var w = o.AddComponent<T>();
        w.Rect.Anchor(Vector2.Zero, size, center).Pivot = new Vector2(0.5f, 0.5f);
        return w;
    }

    public Button Button(SceneObject parent, string name, Vector2 center, List<string>? journal = null)
    {
        var b = Widget<Button>(parent, name, center, new Vector2(200, 80));
        if (journal != null) b.AddListener(() => journal.Add(name));
        return b;
    }

    /// <summary>The scripted input the runtime samples each frame (finger 0 is the pointer).</summary>
    public readonly ScriptedInputSource Input = new();

    public void Frame() => Runtime.Frame(1f / 60f);

    public void Down(Vector2 p) { Input.TouchDown(p.X, p.Y); Frame(); }
    public void Move(Vector2 p) { if (Input.IsTouching()) Input.TouchMove(p.X, p.Y); else Input.MovePointer(p.X, p.Y); Frame(); }
    public void Up(Vector2 p) { Input.TouchUp(p.X, p.Y); Frame(); }
    public void Tap(Vector2 p) { Down(p); Up(p); }

    /// <summary>Presses keys in one frame (with Shift held if asked).</summary>
    public void Press(params Key[] keys)
    {
        foreach (var k in keys) Input.PressKey(k);
        Frame();
    }

    public void ShiftTab()
    {
        Input.HoldKey(Key.LeftShift, true);
        Press(Key.Tab);
        Input.HoldKey(Key.LeftShift, false);
    }

    public void Type(string text) { Input.Type(text); Frame(); }

    public IEnumerable<string> Errors => Runtime.Errors();
}
