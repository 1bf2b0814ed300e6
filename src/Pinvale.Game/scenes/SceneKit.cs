using System.Numerics;
using Pinvale.Engine;

namespace Pinvale.Game.Scenes;

/// <summary>Small building blocks of the scene builders: objects, drawn shapes, solids and trigger volumes.</summary>
static class SceneKit
{
    /// <summary>An empty object under <paramref name="parent"/> (or detached), at a local position and Euler rotation.</summary>
    public static SceneObject Node(string name, SceneObject? parent, Vector3 position = default, Vector3 euler = default, string? tag = null, int layer = 0)
    {
        var o = new SceneObject(name, parent);
        o.Transform.LocalPosition = position;
        if (euler != default) o.Transform.LocalRotation = Transform.FromEuler(euler);
        if (tag != null) o.Tag = tag;
        o.Layer = layer;
        return o;
    }

    /// <summary>
    /// Marks an object and everything under it static (<see cref="SceneObject.IsStatic"/>): nothing there moves, changes
    /// colour or is shown and hidden by itself once the scene is showing, so its meshes may be drawn merged.
    /// </summary>
    public static SceneObject Static(SceneObject o)
    {
        foreach (var x in o.SelfAndDescendants()) x.IsStatic = true;
        return o;
    }

    /// <summary>
    /// Marks an object and everything under it fixed (<see cref="SceneObject.IsFixed"/>): nothing there moves or
    /// changes shape, but colours, texture cells and on/off may change (light strips, dance-floor tiles).
    /// </summary>
    public static SceneObject Fixed(SceneObject o)
    {
        foreach (var x in o.SelfAndDescendants()) x.IsFixed = true;
        return o;
    }

    public static MeshRenderer Draw(SceneObject o, Mesh mesh, Material material, bool shadows = true)
    {
        var r = new MeshRenderer { Mesh = mesh, Material = material, CastShadows = shadows };
        o.AddComponent(r);
        return r;
    }

    /// <summary>A drawn box centred at <paramref name="centre"/>; with <paramref name="solid"/> it also collides (a static body unless a rigid body is added).</summary>
    public static SceneObject Box(string name, SceneObject parent, Vector3 centre, Vector3 size, Material material, bool solid = true, string? tag = null)
    {
        var o = Node(name, parent, centre, tag: tag);
        Draw(o, Mesh.Box(size), material);
        if (solid) o.AddComponent(new BoxCollider { Size = size });
        return o;
    }

    /// <summary>A solid box nobody sees (walls behind the scenery, stops).</summary>
    public static SceneObject Solid(string name, SceneObject parent, Vector3 centre, Vector3 size, string? tag = null, float friction = 0.4f)
    {
        var o = Node(name, parent, centre, tag: tag);
        o.AddComponent(new BoxCollider { Size = size, Friction = friction });
        return o;
    }

    /// <summary>A trigger volume: a box that reports what enters and leaves it and stops nothing.</summary>
    public static SceneObject Volume(string name, SceneObject parent, Vector3 centre, Vector3 size, string? tag = null, int layer = 0)
    {
        var o = Node(name, parent, centre, tag: tag, layer: layer);
        o.AddComponent(new BoxCollider { Size = size, IsTrigger = true });
        return o;
    }

    /// <summary>A volume between two corners (world-aligned, relative to the parent).</summary>
    public static SceneObject VolumeBetween(string name, SceneObject parent, Vector3 min, Vector3 max, string? tag = null, int layer = 0) =>
        Volume(name, parent, (min + max) / 2f, max - min, tag, layer);

    public static T Add<T>(SceneObject o, T component) where T : Component
    {
        o.AddComponent(component);
        return component;
    }

    /// <summary>Meshes joined into one, each moved by its offset and kept as its own part (drawn with its own material).</summary>
    public static Mesh Combine(params (Mesh Mesh, Vector3 Offset)[] parts)
    {
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var uv = new List<Vector2>();
        var triangles = new List<int>();
        var runs = new List<SubMesh>();
        foreach (var (mesh, offset) in parts)
        {
            int first = vertices.Count;
            runs.Add(new SubMesh(triangles.Count, mesh.Triangles.Length));
            vertices.AddRange(mesh.Vertices.Select(v => v + offset));
            normals.AddRange(mesh.Normals);
            uv.AddRange(mesh.UV);
            triangles.AddRange(mesh.Triangles.Select(i => i + first));
        }
        var combined = new Mesh("Combined") { Vertices = vertices.ToArray(), Normals = normals.ToArray(), UV = uv.ToArray(), Triangles = triangles.ToArray() };
        combined.SetSubMeshes(runs.ToArray());
        return combined;
    }

    public static Material Lit(string name, Color color, float smoothness = 0.3f, float metallic = 0f) =>
        new(name) { Color = color, Smoothness = smoothness, Metallic = metallic };

    public static Material Glow(string name, Color color) =>
        new(name, ShaderKind.Unlit) { Color = color, Emission = color };

    public static Color Hex(string html) => Color.TryParseHtml(html, out var c) ? c : Color.Magenta;

    /// <summary>
    /// An animator that slides <paramref name="o"/> between a resting and a shown place under one bool
    /// <paramref name="flag"/>: true slides it in, false slides it back, and a flag flipped mid-way turns it round.
    /// </summary>
    public static Animator Sliding(SceneObject o, string name, string flag, Vector3 rest, Vector3 shown,
        (string Resting, string Show, string Hide) states, float showSeconds = 0.25f, float hideSeconds = 0.25f, bool smooth = false)
    {
        var controller = new AnimatorController(name).AddBool(flag);
        var resting = new AnimationClip(states.Resting);
        resting.AddPosition("", (0f, rest));
        var showing = new AnimationClip(states.Show);
        var s = showing.AddPosition("", (0f, rest), (showSeconds, shown));
        var hiding = new AnimationClip(states.Hide);
        var h = hiding.AddPosition("", (0f, shown), (hideSeconds, rest));
        if (smooth)
        {
            s.Smooth();
            h.Smooth();
        }
        controller.AddState(states.Resting, resting);
        controller.AddState(states.Show, showing);
        controller.AddState(states.Hide, hiding);
        controller.AddTransition(states.Resting, states.Show, AnimatorCondition.If(flag));
        controller.AddTransition(states.Show, states.Hide, AnimatorCondition.IfNot(flag));
        controller.AddTransition(states.Hide, states.Show, AnimatorCondition.If(flag));
        var a = new Animator { Controller = controller };
        o.AddComponent(a);
        return a;
    }

    /// <summary>A one-state animator that loops <paramref name="clip"/>.</summary>
    public static Animator Looping(SceneObject o, AnimationClip clip)
    {
        clip.Loop = true;
        var controller = new AnimatorController(clip.Name);
        controller.AddState("Loop", clip);
        var a = new Animator { Controller = controller };
        o.AddComponent(a);
        return a;
    }
}
