using System.Numerics;
using Pinvale.Engine;
using static Pinvale.Game.Scenes.LaneMeasures;
using static Pinvale.Game.Scenes.SceneKit;

namespace Pinvale.Game.Scenes;

/// <summary>The look of one club: wall and trim colours, the colour of its lights, the air of the hall.</summary>
sealed record ClubStyle(string Name, Color WallLow, Color WallHigh, Color Trim, Color Ceiling, Color LightColor, Color AccentLight, Color Ambient, Color Fog, Color Carpet);

/// <summary>Sets the hall's ambient light and fog for the club that is shown.</summary>
public sealed class ClubAmbience : Behaviour
{
    public Color Ambient, Fog, Sky;

    protected override void OnEnable()
    {
        var r = Engine.Render;
        r.AmbientLight = Ambient;
        r.Fog = true;
        r.FogColor = Fog;
        r.FogStart = 60f;
        r.FogEnd = 260f;
        r.SkyTop = Sky;
        r.SkyHorizon = Fog;
        r.SkyBottom = Fog;
    }
}

/// <summary>
/// The bowling hall around the lanes: the shell shared by every club (floor, seating, ball returns, the lanes either
/// side, the masking unit), and three club variants that differ in colours, lights and scenery.
/// </summary>
static class Hall
{
    public const float FloorY = SurfaceY - 0.25f;
    public const float WestWallX = 6f, EastWallX = 64f, RearWallZ = 30f, CeilingY = 24f;
    public static readonly float[] SceneryLanes = { 20.6f, 12.0f, 46.4f, 55.0f };

    /// <summary>
    /// The layer of the hall's scenery that the lanes' mirrors leave out: walls, ceiling, floor, seating, the lanes
    /// either side, the gutters' light strips. Seen in a lane from the approach, a reflection shows the pins, the ball,
    /// the masking unit and the lights; the rest would only cost a second drawing of the whole hall every frame.
    /// </summary>
    public const int UnreflectedLayer = 8;

    /// <summary>Puts an object and everything under it on <see cref="UnreflectedLayer"/>.</summary>
    public static void Unreflected(SceneObject o)
    {
        foreach (var x in o.SelfAndDescendants()) x.Layer = UnreflectedLayer;
    }

    public static readonly ClubStyle[] Clubs =
    {
        new("Classic", Hex("#6e2328"), Hex("#efe2c4"), Hex("#c9a227"), Hex("#3b2a20"), Hex("#fff1d6"), Hex("#ffcf7a"), Hex("#46382a"), Hex("#1c1613"), Hex("#5a1d22")),
        new("Neon", Hex("#140f2e"), Hex("#1d1640"), Hex("#ff2bd6"), Hex("#07051a"), Hex("#d9d2ff"), Hex("#29e7ff"), Hex("#1d1a36"), Hex("#0a0818"), Hex("#1a1238")),
        new("Retro", Hex("#15605f"), Hex("#f4e9d8"), Hex("#f08a24"), Hex("#2c3e40"), Hex("#fff4dc"), Hex("#ffb347"), Hex("#3d3a2e"), Hex("#17140f"), Hex("#7a3b12")),
    };

    /// <summary>The shared shell, in pieces (each is one entry of the controller's environment list).</summary>
    public static SceneObject[] BuildShell(SceneObject parent, HallPalette p, Mesh pinMesh)
    {
        var floorRoot = Node("Hall floor", parent);
        float midX = (WestWallX + EastWallX) / 2f;
        // Drawn only: the lanes and the pits have their own solids, and the pits lie below this floor.
        float floorEnd = HeadPinZ - 4f;
        // Beside the lanes the floor is at FloorY; under them it lies below the gutters' bottoms, which are deeper than
        // FloorY: a floor there would show through the gutters as a flat bottom and cut a gutter ball in half.
        var floorLook = Lit("Floor", Hex("#2a2a30"), 0.2f);
        float floorZ = (RearWallZ + floorEnd) / 2f, floorLength = floorEnd - RearWallZ;
        float[] lanes = new[] { MainLaneX, SecondLaneX }.Concat(SceneryLanes).ToArray();
        float lanesWest = lanes.Min() - LaneBuilder.OuterHalf - CappingWidth, lanesEast = lanes.Max() + LaneBuilder.OuterHalf + CappingWidth;
        Box("Floor", floorRoot, new Vector3((WestWallX + lanesWest) / 2f, FloorY - 0.5f, floorZ), new Vector3(lanesWest - WestWallX, 1f, floorLength), floorLook, solid: false);
        Box("Floor", floorRoot, new Vector3((lanesEast + EastWallX) / 2f, FloorY - 0.5f, floorZ), new Vector3(EastWallX - lanesEast, 1f, floorLength), floorLook, solid: false);
        float underLanesTop = SurfaceY - GutterDepth - 0.2f;
        Box("Floor under the lanes", floorRoot, new Vector3((lanesWest + lanesEast) / 2f, underLanesTop - 0.5f, floorZ), new Vector3(lanesEast - lanesWest, 1f, floorLength), floorLook, solid: false);
        Box("Concourse", floorRoot, new Vector3(midX, FloorY + 0.01f, (RearWallZ + ApproachStartZ) / 2f), new Vector3(EastWallX - WestWallX, 0.02f, ApproachStartZ - RearWallZ), p.Capping, solid: false);

        var scenery = Node("Neighbouring lanes", parent);
        foreach (float x in SceneryLanes) LaneBuilder.BuildScenery(x, scenery, p, pinMesh);

        var furniture = Node("Seating and ball returns", parent);
        foreach (float x in new[] { MainLaneX, SecondLaneX }.Concat(SceneryLanes))
        {
            // Ball return between the approach and the seats, its hood, and a couple of house balls waiting on it.
            float bx = x + LaneBuilder.OuterHalf + 0.1f;
            Box("Ball return", furniture, new Vector3(bx, FloorY + 2f, ApproachStartZ - 4f), new Vector3(1.6f, 4f, 6f), p.Kickback, solid: false);
            Box("Hood", furniture, new Vector3(bx, FloorY + 4.6f, ApproachStartZ - 6.2f), new Vector3(1.8f, 1.4f, 1.6f), p.Capping, solid: false);
            for (int i = 0; i < 3; i++)
                Draw(Node("House ball", furniture, new Vector3(bx, FloorY + 4.6f, ApproachStartZ - 4.6f + i * 1.25f)), Mesh.Sphere(BallRadius, 12, 18), p.Balls[(i + (int)x) % p.Balls.Length]);
            Box("Bench", furniture, new Vector3(x, FloorY + 1.2f, ApproachStartZ - 14f), new Vector3(6f, 2.4f, 3f), p.Capping, solid: false);
            Box("Bench back", furniture, new Vector3(x, FloorY + 3.4f, ApproachStartZ - 15.4f), new Vector3(6f, 3f, 0.5f), p.Capping, solid: false);
            // The overhead score monitor of the lane.
            Box("Monitor", furniture, new Vector3(x, 15.5f, ApproachStartZ + 4f), new Vector3(5.4f, 3.2f, 0.3f), p.Capping, solid: false);
            Box("Screen", furniture, new Vector3(x, 15.5f, ApproachStartZ + 3.83f), new Vector3(5f, 2.8f, 0.02f), Glow("Screen", Hex("#1b3a6b")), solid: false);
        }

        var masking = Node("Masking unit", parent);
        float span = EastWallX - WestWallX;
        Box("Masking panel", masking, new Vector3(midX, 9.6f, HeadPinZ - 3.4f), new Vector3(span, 4.6f, 0.3f), Lit("Masking", Hex("#15151b"), 0.3f), solid: false);
        Box("Back wall", masking, new Vector3(midX, 12f, BackWallZ + 0.5f), new Vector3(span, 24f, 0.4f), Lit("Back wall", Hex("#09090c"), 0.1f), solid: false);
        Unreflected(floorRoot);
        Unreflected(scenery);
        Unreflected(furniture);
        foreach (var part in new[] { floorRoot, scenery, furniture, masking }) Static(part);
        return new[] { floorRoot, scenery, furniture, masking };
    }

    /// <summary>One club variant: its walls, ceiling, lights and scenery, and the ambience behaviour.</summary>
    public static SceneObject BuildClub(int index, SceneObject parent)
    {
        var s = Clubs[index];
        var club = Node("Club " + s.Name, parent);
        club.AddComponent(new ClubAmbience { Ambient = s.Ambient, Fog = s.Fog, Sky = s.Fog });
        var wallLow = Lit(s.Name + " wall", s.WallLow, 0.25f);
        var wallHigh = Lit(s.Name + " upper wall", s.WallHigh, 0.2f);
        var trim = Glow(s.Name + " trim", s.Trim);
        float midX = (WestWallX + EastWallX) / 2f, length = BackWallZ - RearWallZ;
        foreach (float wx in new[] { WestWallX, EastWallX })
        {
            Box("Wall low", club, new Vector3(wx, FloorY + 4.5f, RearWallZ + length / 2f), new Vector3(0.4f, 9f, length), wallLow, solid: false);
            Box("Wall high", club, new Vector3(wx, FloorY + 9f + (CeilingY - FloorY - 9f) / 2f, RearWallZ + length / 2f), new Vector3(0.4f, CeilingY - FloorY - 9f, length), wallHigh, solid: false);
            Box("Trim", club, new Vector3(wx + (wx < midX ? 0.22f : -0.22f), FloorY + 9f, RearWallZ + length / 2f), new Vector3(0.05f, 0.3f, length), trim, solid: false);
        }
        Box("Rear wall", club, new Vector3(midX, (FloorY + CeilingY) / 2f, RearWallZ), new Vector3(EastWallX - WestWallX, CeilingY - FloorY, 0.4f), wallLow, solid: false);
        Box("Ceiling", club, new Vector3(midX, CeilingY, RearWallZ + length / 2f), new Vector3(EastWallX - WestWallX, 0.4f, length), Lit(s.Name + " ceiling", s.Ceiling, 0.1f), solid: false);
        Box("Carpet", club, new Vector3(midX, FloorY + 0.03f, (RearWallZ + ApproachStartZ - 12f) / 2f), new Vector3(EastWallX - WestWallX - 1f, 0.02f, ApproachStartZ - 12f - RearWallZ), Lit(s.Name + " carpet", s.Carpet, 0.05f), solid: false);
        // A lit sign over every lane on the masking unit, framed in the club's colour.
        foreach (float x in new[] { MainLaneX, SecondLaneX }.Concat(SceneryLanes))
        {
            Box("Lane sign", club, new Vector3(x, 9.8f, HeadPinZ - 3.6f), new Vector3(4.2f, 2.2f, 0.04f), trim, solid: false);
            Box("Lane sign face", club, new Vector3(x, 9.8f, HeadPinZ - 3.63f), new Vector3(3.9f, 1.9f, 0.04f), Glow(s.Name + " sign", s.WallLow * 0.8f + s.AccentLight * 0.2f), solid: false);
            for (int i = -1; i <= 1; i++)
                Box("Sign pin", club, new Vector3(x + i * 0.9f, 9.8f, HeadPinZ - 3.66f), new Vector3(0.35f, 1.1f, 0.02f), Glow("Sign pin", Hex("#f7f5ef")), solid: false);
        }
        // The glowing band along the masking unit, in the club's colour.
        Box("Masking band", club, new Vector3(midX, 7.45f, HeadPinZ - 3.58f), new Vector3(EastWallX - WestWallX, 0.25f, 0.05f), trim, solid: false);

        var lights = Node("Lights", club);
        var sun = Node("Hall light", lights, new Vector3(midX, CeilingY - 1f, 100f), new Vector3(55f, 20f, 0));
        sun.AddComponent(new Light { Type = LightType.Directional, Color = s.LightColor, Intensity = index == 1 ? 0.25f : 0.4f });
        foreach (float x in new[] { MainLaneX, SecondLaneX })
        {
            // Spots on the pin decks: the rack is the brightest thing in the hall.
            var deck = Node("Deck spot", lights, new Vector3(x, 7f, HeadPinZ - 4f));
            deck.Transform.LookAt(new Vector3(x, SurfaceY, HeadPinZ + 2f));
            deck.AddComponent(new Light { Type = LightType.Spot, Color = s.LightColor, Intensity = 1.8f, Range = 22f, SpotAngle = 60f });
            for (int i = 0; i < 3; i++)
            {
                var lane = Node("Lane light", lights, new Vector3(x, CeilingY - 1.5f, FoulLineZ + 12f + i * 30f));
                lane.AddComponent(new Light { Type = LightType.Point, Color = i % 2 == 0 ? s.LightColor : s.AccentLight, Intensity = 0.55f, Range = 45f });
            }
        }
        var approach = Node("Approach light", lights, new Vector3((MainLaneX + SecondLaneX) / 2f, 14f, ApproachStartZ + 6f));
        approach.AddComponent(new Light { Type = LightType.Point, Color = s.AccentLight, Intensity = 0.7f, Range = 40f });

        var decor = Node("Scenery", club);
        switch (index)
        {
            case 0:
                // Wooden beams across the ceiling and framed pennants on the walls.
                for (int i = 0; i < 8; i++)
                    Box("Beam", decor, new Vector3(midX, CeilingY - 0.5f, RearWallZ + 8f + i * 20f), new Vector3(EastWallX - WestWallX, 0.6f, 0.5f), Lit("Beam", Hex("#4a3020"), 0.3f), solid: false);
                for (int i = 0; i < 6; i++)
                    Box("Pennant", decor, new Vector3(WestWallX + 0.25f, 13f, 70f + i * 18f), new Vector3(0.05f, 3.5f, 5f), Glow("Pennant", i % 2 == 0 ? s.Trim : s.WallLow), solid: false);
                break;
            case 1:
                // Neon tubes zig-zagging along the walls and a starfield on the ceiling.
                for (int i = 0; i < 12; i++)
                {
                    var tube = Node("Neon tube", decor, new Vector3(i % 2 == 0 ? WestWallX + 0.3f : EastWallX - 0.3f, 14f, 60f + i * 11f), new Vector3(i % 4 < 2 ? 35f : -35f, 0, 0));
                    Draw(tube, Mesh.Box(new Vector3(0.15f, 0.15f, 10f)), Glow("Neon", i % 3 == 0 ? s.Trim : s.AccentLight));
                }
                var rng = new Random(5);
                for (int i = 0; i < 60; i++)
                    Box("Star", decor, new Vector3(WestWallX + (float)rng.NextDouble() * (EastWallX - WestWallX), CeilingY - 0.25f, RearWallZ + (float)rng.NextDouble() * length), new Vector3(0.12f, 0.02f, 0.12f), Glow("Star", Hex("#e6e6ff")), solid: false);
                var glow = Node("Black light", lights, new Vector3(MainLaneX, 18f, 140f));
                glow.AddComponent(new Light { Type = LightType.Point, Color = s.Trim, Intensity = 1.5f, Range = 40f });
                break;
            default:
                // Orange and cream stripes and big retro discs on the walls.
                for (int i = 0; i < 3; i++)
                    foreach (float wx in new[] { WestWallX + 0.25f, EastWallX - 0.25f })
                        Box("Stripe", decor, new Vector3(wx, FloorY + 10f + i * 0.8f, RearWallZ + length / 2f), new Vector3(0.05f, 0.4f, length), Glow("Stripe", i == 1 ? s.WallHigh : s.Trim), solid: false);
                for (int i = 0; i < 5; i++)
                {
                    var disc = Node("Disc", decor, new Vector3(EastWallX - 0.3f, 15f, 70f + i * 24f), new Vector3(0, 0, 90f));
                    Draw(disc, Mesh.Cylinder(3f, 0.1f, 32), Glow("Disc", i % 2 == 0 ? s.Trim : s.AccentLight));
                }
                break;
        }
        ClubEffects.Build(index, club, s);
        // The signs and the band on the masking unit show in the lanes beyond the pins; the room around does not.
        foreach (var part in club.Transform.Children.Select(t => t.SceneObject).ToArray())
        {
            if (part.Name is not ("Lane sign" or "Lane sign face" or "Sign pin" or "Masking band" or "Lights" or "Effects")) Unreflected(part);
            // The walls, signs and scenery stay put; what moves or flickers is under "Effects" (the lamps' shades and
            // bulbs hold still while their lights flicker, so they are marked there).
            if (part.Name is not ("Lights" or "Effects")) Static(part);
        }
        return club;
    }

    /// <summary>The bowlers waiting on the approaches during the opening flight.</summary>
    public static SceneObject[] BuildCharacters(SceneObject parent)
    {
        var list = new List<SceneObject>();
        var shirts = new[] { Hex("#2a9d8f"), Hex("#e76f51"), Hex("#264653"), Hex("#f4a261") };
        var places = new[] { new Vector3(MainLaneX + 5.2f, FloorY, ApproachStartZ - 10f), new Vector3(SecondLaneX - 4.4f, FloorY, ApproachStartZ - 11f), new Vector3(46.4f, SurfaceY, FoulLineZ - 6f), new Vector3(20.6f, FloorY, ApproachStartZ - 12f) };
        for (int i = 0; i < places.Length; i++)
        {
            var c = Node($"Bowler {i + 1}", parent, places[i], new Vector3(0, i * 70f, 0));
            // Drawn in metres-ish proportions, scaled up to the hall's units (a person is about ten units tall).
            c.Transform.LocalScale = Vector3.One * 2.7f;
            var skin = Lit("Skin", Hex(i % 2 == 0 ? "#e0ac69" : "#8d5524"), 0.3f);
            Draw(Node("Legs", c, new Vector3(0, 0.95f, 0)), Mesh.Capsule(0.28f, 1.9f), Lit("Trousers", Hex("#22223b"), 0.2f));
            Draw(Node("Body", c, new Vector3(0, 2.35f, 0)), Mesh.Capsule(0.42f, 1.5f), Lit("Shirt", shirts[i], 0.3f));
            Draw(Node("Head", c, new Vector3(0, 3.4f, 0)), Mesh.Sphere(0.32f, 12, 16), skin);
            Draw(Node("Arm", c, new Vector3(0.5f, 2.3f, 0.1f), new Vector3(20f, 0, 10f)), Mesh.Capsule(0.12f, 1.3f), skin);
            Draw(Node("Arm", c, new Vector3(-0.5f, 2.3f, 0.1f), new Vector3(-10f, 0, -10f)), Mesh.Capsule(0.12f, 1.3f), skin);
            list.Add(c);
        }
        foreach (var c in list) Unreflected(c);
        return list.ToArray();
    }
}
