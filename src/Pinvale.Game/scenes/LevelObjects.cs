using System.Numerics;
using Pinvale.Engine;
using static Pinvale.Game.Scenes.LaneMeasures;
using static Pinvale.Game.Scenes.SceneKit;

namespace Pinvale.Game.Scenes;

/// <summary>Turns the table of level layouts into scene objects on the main lane, and the five places a layout may move to.</summary>
static class LevelObjects
{
    public static SceneObject[] RearrangePlaces(SceneObject parent) =>
        LevelLayouts.RearrangeShifts.Select((dx, i) =>
            Node($"Layout place {i + 1}", parent, new Vector3(MainLaneX + dx, SurfaceY, FoulLineZ + LevelLayouts.RearrangeShiftsZ[i]))).ToArray();

    /// <summary>One object per level, each at the centre place, holding its obstacles.</summary>
    public static SceneObject[] Build(SceneObject parent, HallPalette p)
    {
        var result = new SceneObject[LevelLayouts.Count];
        var centre = new Vector3(MainLaneX + LevelLayouts.RearrangeShifts[2], SurfaceY, FoulLineZ + LevelLayouts.RearrangeShiftsZ[2]);
        foreach (var level in LevelLayouts.All)
        {
            var root = Node($"Level {level.Number}", parent, centre);
            int i = 0;
            foreach (var o in level.Obstacles) BuildObstacle(root, o, ++i, p);
            result[level.Number - 1] = root;
        }
        return result;
    }

    static void BuildObstacle(SceneObject level, Obstacle o, int index, HallPalette p)
    {
        var at = LevelLayouts.LocalCentre(o);
        var obj = Node($"{o.Kind} {index}", level, at, tag: o.Tag);
        // The outline: a dark rim on the boards a little wider than the obstacle's foot, moving with it.
        const float rim = 0.14f;
        var footprint = o.Kind is ObstacleKind.Block or ObstacleKind.Slider or ObstacleKind.Wedge
            ? Mesh.Box(new Vector3(o.Width + 2 * rim, 0.01f, o.Depth + 2 * rim))
            : Mesh.Cylinder(o.Width / 2f + rim, 0.01f, 24);
        Draw(Node("Rim", obj, new Vector3(0, 0.006f - at.Y, 0)), footprint, p.ObstacleRim, shadows: false);
        switch (o.Kind)
        {
            case ObstacleKind.Sphere:
                Draw(obj, Mesh.Sphere(o.Width / 2f, 14, 20), p.ObstacleSphere);
                obj.AddComponent(new SphereCollider { Radius = o.Width / 2f, Bounciness = 0.6f, Friction = 0.1f });
                break;
            case ObstacleKind.Block:
                Draw(obj, Mesh.Box(new Vector3(o.Width, o.Height, o.Depth)), p.ObstacleBlock);
                // A white band so a block reads as a road barrier from the approach.
                Draw(Node("Band", obj, new Vector3(0, o.Height * 0.15f, -o.Depth / 2f - 0.005f)), Mesh.Box(new Vector3(o.Width, o.Height * 0.2f, 0.01f)), p.PinWhite, shadows: false);
                obj.AddComponent(new BoxCollider { Size = new Vector3(o.Width, o.Height, o.Depth), Bounciness = 0.3f });
                break;
            case ObstacleKind.Slider:
                Draw(obj, Mesh.Box(new Vector3(o.Width, o.Height, o.Depth)), p.ObstacleSlider);
                obj.AddComponent(new BoxCollider { Size = new Vector3(o.Width, o.Height, o.Depth), Bounciness = 0.3f });
                var slide = new AnimationClip("Slide");
                slide.AddPosition("", (0f, at), (o.Period / 4f, at + new Vector3(o.Sweep, 0, 0)), (3f * o.Period / 4f, at - new Vector3(o.Sweep, 0, 0)), (o.Period, at)).Smooth();
                Looping(obj, slide);
                break;
            case ObstacleKind.Wedge:
                var wedge = WedgeMesh(o.Width, o.Height, o.Depth);
                Draw(obj, wedge, p.ObstacleWedge);
                obj.AddComponent(new MeshCollider { Convex = true, Vertices = wedge.Vertices.Distinct().ToArray(), Bounciness = 0.2f });
                break;
            default:
                Draw(obj, Mesh.Capsule(o.Width / 2f, o.Height), p.ObstaclePost);
                obj.AddComponent(new CapsuleCollider { Radius = o.Width / 2f, Height = o.Height, Direction = 1, Bounciness = 0.5f });
                break;
        }
    }

    /// <summary>A ramp-shaped prism, low towards the approach and rising towards the pins, centred on its middle.</summary>
    static Mesh WedgeMesh(float width, float height, float depth)
    {
        float w = width / 2f, h = height / 2f, d = depth / 2f;
        Vector3 a = new(-w, -h, -d), b = new(w, -h, -d), c = new(w, -h, d), e = new(-w, -h, d), f = new(-w, h, d), g = new(w, h, d);
        // Flat-shaded: every face its own vertices.
        var faces = new[]
        {
            new[] { a, b, c, e },   // bottom
            new[] { a, f, g, b },   // slope
            new[] { e, c, g, f },   // back
            new[] { a, e, f },      // left side
            new[] { b, g, c },      // right side
        };
        var v = new List<Vector3>();
        var t = new List<int>();
        foreach (var face in faces)
        {
            int start = v.Count;
            v.AddRange(face);
            for (int i = 1; i + 1 < face.Length; i++) { t.Add(start); t.Add(start + i); t.Add(start + i + 1); }
        }
        var m = new Mesh("Wedge") { Vertices = v.ToArray(), Triangles = t.ToArray() };
        m.RecalculateNormals();
        return m;
    }
}
