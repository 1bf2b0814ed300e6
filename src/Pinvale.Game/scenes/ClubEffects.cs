using System.Numerics;
using Pinvale.Engine;
using static Pinvale.Game.Scenes.LaneMeasures;
using static Pinvale.Game.Scenes.SceneKit;

namespace Pinvale.Game.Scenes;

/// <summary>
/// What moves in each club: the Classic's flickering wall lamps and warm haze beams over the lanes, the Neon's
/// dance floor, light wall and coloured beams, the Retro's dance floor, flickering sign and beams; and the burst of
/// sparks and light on the pin deck after a strike, shared by every club.
/// </summary>
static class ClubEffects
{
    /// <summary>Colour changes a second of the dance floors and light walls.</summary>
    public const float DanceSpeed = 2f;

    public static void Build(int index, SceneObject club, ClubStyle s)
    {
        var fx = Node("Effects", club);
        // Published before any tile's first frame: the speed object comes first in the club.
        fx.AddComponent(new DanceFloor_ChangeSpeed { animSpeedValue = DanceSpeed });
        float midX = (Hall.WestWallX + Hall.EastWallX) / 2f;
        switch (index)
        {
            case 0:
                WallLamps(fx, s, count: 5);
                Beams(fx, s.LightColor.WithAlpha(0.16f), 0.04f, 0.25f);
                break;
            case 1:
                DanceFloor(fx, new Vector3(18f, Hall.FloorY + 0.05f, 40f), 6, 5, Atlas("Neon", ["#ff2bd6", "#29e7ff", "#8d5cf6", "#3a0ca3", "#f72585", "#4cc9f0", "#b8f2e6", "#7209b7"]));
                LightWall(fx, midX, Atlas("Neon wall", ["#ff2bd6", "#29e7ff", "#8d5cf6", "#f72585", "#4cc9f0", "#14102e"]));
                Beams(fx, s.AccentLight.WithAlpha(0.2f), 0.08f, 0.5f);
                break;
            default:
                var retro = Atlas("Retro", ["#f08a24", "#f4e9d8", "#15605f", "#ffb347", "#7a3b12", "#e9c46a", "#2a9d8f", "#d1495b"]);
                DanceFloor(fx, new Vector3(18f, Hall.FloorY + 0.05f, 40f), 6, 5, retro);
                LightWall(fx, midX, retro);
                FlickeringSign(fx, s);
                Beams(fx, s.AccentLight.WithAlpha(0.16f), 0.05f, 0.3f);
                break;
        }
    }

    // ---- dance floors and light walls ---------------------------------------------------------------

    /// <summary>An 8 × 8 atlas of coloured cells; a tile shows one cell at a time. Point-sampled, so cells never bleed.</summary>
    static Texture2D Atlas(string name, string[] colours)
    {
        const int cells = 8, cell = 8;
        var t = new Texture2D(cells * cell, cells * cell) { Name = name + " atlas", Filter = FilterMode.Point, Wrap = TextureWrap.Clamp };
        var rng = new Random(name.Length * 7919);
        for (int cy = 0; cy < cells; cy++)
            for (int cx = 0; cx < cells; cx++)
            {
                var c = Hex(colours[rng.Next(colours.Length)]) * (0.75f + 0.25f * (float)rng.NextDouble());
                for (int y = 0; y < cell; y++)
                    for (int x = 0; x < cell; x++)
                    {
                        // A darker rim makes each tile read as a lit glass square.
                        bool rim = x == 0 || y == 0 || x == cell - 1 || y == cell - 1;
                        t.SetPixel(cx * cell + x, cy * cell + y, (rim ? c * 0.55f : c).WithAlpha(1));
                    }
            }
        t.Apply();
        return t;
    }

    static void DanceFloor(SceneObject parent, Vector3 corner, int across, int deep, Texture2D atlas)
    {
        var floor = Node("Dance floor", parent, corner);
        var tile = Mesh.Plane(2.4f, 2.4f);
        var glass = new Material("Dance tile", ShaderKind.Unlit) { MainTexture = atlas };
        for (int z = 0; z < deep; z++)
            for (int x = 0; x < across; x++)
            {
                var o = Node($"Tile {x + 1},{z + 1}", floor, new Vector3(x * 2.5f, 0, z * 2.5f));
                Draw(o, tile, glass, shadows: false);
                o.AddComponent(new DanceFloor_RandomColours());
            }
        Hall.Unreflected(floor);
        // The tiles hold still while they change cells: drawn as one mesh whose texture cells are rewritten.
        Fixed(floor);
    }

    /// <summary>Two rows of glowing tiles over the masking unit, above the pins, changing colour with the dance floor.</summary>
    static void LightWall(SceneObject parent, float midX, Texture2D atlas)
    {
        var wall = Node("Light wall", parent);
        var tile = Mesh.Quad(2.1f, 1.5f);
        var glass = new Material("Wall tile", ShaderKind.Unlit) { MainTexture = atlas };
        for (int row = 0; row < 2; row++)
            for (int i = 0; i < 14; i++)
            {
                var o = Node($"Wall tile {row + 1}.{i + 1}", wall, new Vector3(midX + (i - 6.5f) * 2.25f, 12.8f + row * 1.6f, HeadPinZ - 3.62f));
                Draw(o, tile, glass, shadows: false);
                o.AddComponent(new DanceFloor_RandomColours());
            }
        Hall.Unreflected(wall);
        Fixed(wall);
    }

    // ---- lamps ------------------------------------------------------------------------------------------

    static void WallLamps(SceneObject parent, ClubStyle s, int count)
    {
        var bulb = Glow("Lamp bulb", s.AccentLight);
        var shade = Lit("Lamp shade", s.Trim, 0.6f, 0.7f);
        foreach (float wx in new[] { Hall.WestWallX + 0.6f, Hall.EastWallX - 0.6f })
            for (int i = 0; i < count; i++)
            {
                var lamp = Node("Wall lamp", parent, new Vector3(wx, 11.5f, 75f + i * 22f));
                Static(Box("Shade", lamp, new Vector3(0, 0.35f, 0), new Vector3(0.5f, 0.7f, 0.9f), shade, solid: false));
                Static(Draw(Node("Bulb", lamp, new Vector3(0, -0.1f, 0)), Mesh.Sphere(0.28f, 8, 12), bulb, shadows: false).SceneObject);
                var light = Add(lamp, new Light { Type = LightType.Point, Color = s.AccentLight, Intensity = 1.2f, Range = 18f });
                // The flicker's mean is 1.5: the light is set so that its average stays a warm glow, not a flash.
                if (i % 2 == 0) lamp.AddComponent(new Flickering_Light { flickerLight = light });
                Hall.Unreflected(lamp);
            }
    }

    /// <summary>The Retro club's sign on the east wall, facing the lanes: tubes whose lamp stutters like an old neon.</summary>
    static void FlickeringSign(SceneObject parent, ClubStyle s)
    {
        var sign = Node("Neon sign", parent, new Vector3(Hall.EastWallX - 0.45f, 14f, 112f), new Vector3(0, -90f, 0));
        // Only the lamp stutters: the board and its tubes hold still.
        Static(Box("Sign board", sign, Vector3.Zero, new Vector3(9f, 2.4f, 0.2f), Lit("Sign board", s.WallLow, 0.4f), solid: false));
        Static(Box("Sign tube", sign, new Vector3(0, 0, 0.12f), new Vector3(8f, 0.3f, 0.05f), Glow("Sign tube", s.Trim), solid: false));
        Static(Box("Sign tube", sign, new Vector3(0, 0.7f, 0.12f), new Vector3(6f, 0.2f, 0.05f), Glow("Sign tube", s.AccentLight), solid: false));
        var light = Add(sign, new Light { Type = LightType.Point, Color = s.Trim, Intensity = 1f, Range = 20f });
        sign.AddComponent(new Flickering_Light { flickerLight = light, smoothing = new float[12] });
        Hall.Unreflected(sign);
    }

    // ---- haze beams ---------------------------------------------------------------------------------

    static readonly Lazy<Texture2D> beamTexture = new(PaintBeamTexture);

    /// <summary>Soft streaks that fade towards the floor; the beams scroll it, so the haze drifts.</summary>
    internal static Texture2D BeamTexture => beamTexture.Value;

    static Texture2D PaintBeamTexture()
    {
        const int w = 64, h = 64;
        var t = new Texture2D(w, h) { Name = "Beam haze" };
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                float v = y / (h - 1f); // 0 at the floor, 1 at the lamp
                float angle = MathF.Tau * x / w, along = MathF.Tau * y / h;
                float streak = SurfaceNoise.Fractal(new Vector3(MathF.Cos(angle) * 2f, MathF.Sin(angle) * 2f, MathF.Sin(along) * 0.8f), 83, 3);
                float a = MathF.Pow(v, 1.4f) * (0.45f + 0.55f * streak);
                t.SetPixel(x, y, new Color(1, 1, 1, a));
            }
        t.Apply();
        return t;
    }

    /// <summary>An open cone from a lamp (top) to a pool on the floor (bottom), its texture's v running up it.</summary>
    static Mesh BeamMesh(float top, float bottom, float height, int segments = 20)
    {
        var vertices = new List<Vector3>();
        var uv = new List<Vector2>();
        var normals = new List<Vector3>();
        var triangles = new List<int>();
        for (int j = 0; j <= segments; j++)
        {
            float a = MathF.Tau * j / segments, c = MathF.Cos(a), s = MathF.Sin(a);
            vertices.Add(new Vector3(bottom * c, -height, bottom * s)); uv.Add(new Vector2(j / (float)segments, 0));
            vertices.Add(new Vector3(top * c, 0, top * s)); uv.Add(new Vector2(j / (float)segments, 1));
            normals.Add(new Vector3(c, 0, s)); normals.Add(new Vector3(c, 0, s));
        }
        for (int j = 0; j < segments; j++)
        {
            int b = j * 2;
            // Both windings: the beam is seen from outside and, where it passes the camera, from inside.
            triangles.AddRange([b, b + 1, b + 3, b, b + 3, b + 2, b, b + 3, b + 1, b, b + 2, b + 3]);
        }
        return new Mesh("Beam") { Vertices = vertices.ToArray(), UV = uv.ToArray(), Normals = normals.ToArray(), Triangles = triangles.ToArray() };
    }

    static void Beams(SceneObject parent, Color colour, float speedU, float speedV)
    {
        var haze = new Material("Beam", ShaderKind.Additive) { Color = colour, MainTexture = BeamTexture };
        var cone = BeamMesh(0.5f, 3.2f, Hall.CeilingY - 1f - SurfaceY);
        int n = 0;
        foreach (float x in new[] { MainLaneX, SecondLaneX })
            foreach (float z in new[] { FoulLineZ + 18f, FoulLineZ + 55f })
            {
                var beam = Node("Haze beam", parent, new Vector3(x + (n % 2 == 0 ? -0.8f : 0.8f), Hall.CeilingY - 1f, z));
                Draw(beam, cone, haze, shadows: false);
                // Each beam its own pace, so they do not drift in step.
                beam.AddComponent(new ScrollUV_Spotlight { horizontalScrollSpeed = speedU * (1f + 0.3f * n), verticalScrollSpeed = speedV * (1f - 0.15f * n) });
                // The beams hang still while their haze scrolls: one mesh whose texture coordinates follow.
                Fixed(beam);
                n++;
            }
    }

    // ---- the strike burst -------------------------------------------------------------------------

    /// <summary>
    /// The burst shown on a lane's pin deck after a strike: a spawner that puts sparks under itself and a flash of
    /// light that fades out. A template: <see cref="StrikeCelebration"/> clones it.
    /// </summary>
    public static SceneObject StrikeBurst()
    {
        var burst = Node("Strike burst", null);
        var sparks = Node("Strike sparks", null);
        sparks.AddComponent(new ParticleSystem
        {
            Burst = 90, EmissionRate = 25f, Duration = 0.6f, Loop = false, Lifetime = 1.4f, Speed = 9f, Randomness = 0.5f,
            StartSize = 0.35f, EndSize = 0.05f, StartColor = Hex("#fff1b8"), EndColor = Hex("#ff7b00").WithAlpha(0),
            Gravity = new Vector3(0, -14f, 0), Drag = 0.8f, Shape = ParticleShape.Cone, ConeAngle = 55f, MaxParticles = 200, Seed = 11,
        });
        Draw(sparks, new Mesh("Sparks"), new Material("Spark", ShaderKind.Additive) { MainTexture = Texture2D.SoftDot(), Color = Color.White }, shadows: false);
        burst.AddComponent(new csPrefebMake { MakePrefeb = sparks });
        var flash = Node("Strike flash", burst, new Vector3(0, 2.5f, -1f));
        var light = Add(flash, new Light { Type = LightType.Point, Color = Hex("#ffd37a"), Intensity = 3f, Range = 16f });
        flash.AddComponent(new csLightIntancityControl { _light = light, Delay = 0.25f, Down = 2.5f });
        return burst;
    }
}
