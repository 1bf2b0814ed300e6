using System.Numerics;
using Pinvale.Engine;
using static Pinvale.Game.Scenes.LaneMeasures;
using static Pinvale.Game.Scenes.SceneKit;

namespace Pinvale.Game.Scenes;

/// <summary>What one lane of the hall is made of; the controller's lane references point into it.</summary>
sealed class LaneParts
{
    public required SceneObject Structure;       // the solid lane: approach, bed, gutters, kickbacks, pit (always part of the hall)
    public required SceneObject Play;            // the lane's working parts: volumes, sweep, pin-setter, markers
    public required SceneObject Mirror;          // the polished surface with its reflection
    public required SceneObject GutterLights;    // animated strips along the gutters
    public required SceneObject LaneLights;      // animated aiming lights on the lane
    public required SceneObject PinCounter;
    public required SceneObject SweepBar;
    public required SceneObject PinSetter;
    public required SceneObject Spawn;
    public required SceneObject[] PinSpots;
    public required SceneObject GutterBlockers;
    public required float X;
}

/// <summary>
/// Builds one lane at a given centre x: the solid lane from the approach to the pit, and the volumes that make the
/// rules work — gutters "G", the tilt stop "tstop", the pit floor "Plane", kickbacks "Rail", the pin counter, the
/// pin-leaving volume, the pin-setter's grab and release volumes, the sweep bar, the gutter push volumes (layers 9
/// and 10), the second-ball and slow-down volumes.
/// </summary>
static class LaneBuilder
{
    public const int PushLeftLayer = 9;
    public const int PushRightLayer = 10;

    public static float HalfLane => LaneWidth / 2f;
    public static float OuterHalf => LaneWidth / 2f + GutterWidth;
    const float LaneFriction = 0.04f;   // an oiled lane: spin barely hooks the ball

    public static LaneParts Build(string suffix, float x, SceneObject structureParent, SceneObject playParent, HallPalette p)
    {
        var structure = Node("Lane" + suffix, structureParent, new Vector3(x, 0, 0));
        var play = Node("Lane play" + suffix, playParent, new Vector3(x, 0, 0));

        BuildBed(structure, p);
        var mirror = BuildSurface(structure, suffix, p);
        var (gutterLights, laneLights) = BuildLights(structure, suffix, p);
        BuildGutterVolumes(play);
        BuildDeckAndPit(structure, play, p);

        var counter = BuildPinCounter(play, suffix);
        var sweep = BuildSweepBar(play, suffix, p);
        var setter = BuildPinSetter(play, suffix, p);

        var spots = PinSpots(0f).Select((s, i) => Node($"Pin spot {i + 1}", play, s)).ToArray();
        var spawn = Node(suffix.Length == 0 ? "Ball SpawnPoint" : "Ball SpawnPoint" + suffix, play, new Vector3(0, BallCentreY, BallSpawnZ));
        var blockers = BuildGutterBlockers(play, suffix, p);
        // The boards around the surface, the gutters, kickbacks and pit never change; the surface (a mirror that may
        // switch off) and the animated light strips do.
        foreach (var part in structure.Transform.Children.Select(t => t.SceneObject).ToArray())
            if (part != mirror && part != gutterLights && part != laneLights) Static(part);

        return new LaneParts
        {
            Structure = structure, Play = play, Mirror = mirror, GutterLights = gutterLights, LaneLights = laneLights,
            PinCounter = counter, SweepBar = sweep, PinSetter = setter, Spawn = spawn, PinSpots = spots, GutterBlockers = blockers, X = x,
        };
    }

    /// <summary>A lane of the hall nobody bowls on: drawn and solid, with a standing rack, but without the working parts.</summary>
    public static void BuildScenery(float x, SceneObject parent, HallPalette p, Mesh pinMesh)
    {
        var lane = Node("Scenery lane", parent, new Vector3(x, 0, 0));
        BuildBed(lane, p);
        float laneLength = DeckEndZ - FoulLineZ;
        Draw(Node("Surface", lane, new Vector3(0, SurfaceY + 0.002f, FoulLineZ + laneLength / 2f)), Mesh.Plane(LaneWidth, laneLength, 4), p.LaneWood, shadows: false);
        foreach (int side in new[] { -1, 1 })
            Box("Kickback", lane, new Vector3(side * (OuterHalf + CappingWidth / 2f), SurfaceY + 1.6f, (HeadPinZ - 3.5f + PitEndZ) / 2f), new Vector3(CappingWidth, 3.6f + GutterDepth, PitEndZ - HeadPinZ + 3.5f), p.Kickback, solid: false);
        Box("Pit", lane, new Vector3(0, PitFloorY - 0.2f, (DeckEndZ + PitEndZ) / 2f), new Vector3(2 * OuterHalf + CappingWidth, 0.4f, PitEndZ - DeckEndZ), p.Pit, solid: false);
        foreach (var spot in PinSpots(0f))
            Draw(Node("Standing pin", lane, spot), pinMesh, p.PinWhite);
        // Nobody bowls here: the rack stands for good.
        Static(lane);
    }

    // ---- the solid lane ----------------------------------------------------------------------------

    static void BuildBed(SceneObject lane, HallPalette p)
    {
        float bedY = SurfaceY - LaneThickness / 2f;
        // Collide, drawn by the mirror surface above them. The oiled lane up to the pins, then the dry pin deck: the
        // pins grip the deck (and so topple rather than slide off it upright) while sliding off each other.
        float bedLength = PinDeckStartZ - FoulLineZ, deckLength = DeckEndZ - PinDeckStartZ;
        var bed = Solid("Lane bed", lane, new Vector3(0, bedY, FoulLineZ + bedLength / 2f), new Vector3(LaneWidth, LaneThickness, bedLength), friction: LaneFriction);
        bed.GetComponent<BoxCollider>()!.Bounciness = 0f;
        var deck = Solid("Pin deck", lane, new Vector3(0, bedY, PinDeckStartZ + deckLength / 2f), new Vector3(LaneWidth, LaneThickness, deckLength), friction: PinDeckFriction);
        deck.GetComponent<BoxCollider>()!.Bounciness = 0f;

        float approachLength = FoulLineZ - ApproachStartZ;
        Box("Approach", lane, new Vector3(0, bedY, ApproachStartZ + approachLength / 2f), new Vector3(LaneWidth + 2 * GutterWidth + 2 * CappingWidth, LaneThickness, approachLength), p.ApproachWood)
            .GetComponent<BoxCollider>()!.Friction = 0.3f;
        Box("Foul line", lane, new Vector3(0, SurfaceY + 0.004f, FoulLineZ), new Vector3(LaneWidth + 2 * GutterWidth, 0.01f, 0.06f), p.FoulLine, solid: false);
        // Approach dots, where a bowler sets his feet.
        for (int i = -2; i <= 2; i++)
            Box($"Approach dot {i + 3}", lane, new Vector3(i * 0.85f, SurfaceY + 0.003f, FoulLineZ - 8f), new Vector3(0.12f, 0.01f, 0.12f), p.Marker, solid: false);

        // Gutters: a channel each side, the lane's edge its inner wall; they end where the deck does and drop into the pit.
        float gutterLength = DeckEndZ + 0.3f - FoulLineZ;
        float gz = FoulLineZ + gutterLength / 2f;
        float cappingLength = PitEndZ - FoulLineZ;
        foreach (int side in new[] { -1, 1 })
        {
            float gx = side * (HalfLane + GutterWidth / 2f);
            var floor = Box(side < 0 ? "Gutter left" : "Gutter right", lane, new Vector3(gx, SurfaceY - GutterDepth - 0.1f, gz),
                new Vector3(GutterWidth, 0.2f, gutterLength), p.Gutter);
            floor.GetComponent<BoxCollider>()!.Friction = 0.1f;
            // The rounded look of a gutter: two sloping strips along its sides.
            Box("Gutter lip", floor, new Vector3(-side * (GutterWidth / 2f - 0.12f), 0.22f, 0), new Vector3(0.24f, 0.24f, gutterLength), p.Gutter, solid: false);
            float cx = side * (OuterHalf + CappingWidth / 2f);
            Box(side < 0 ? "Capping left" : "Capping right", lane, new Vector3(cx, SurfaceY - (GutterDepth - CappingHeight) / 2f, FoulLineZ + cappingLength / 2f),
                new Vector3(CappingWidth, GutterDepth + CappingHeight, cappingLength), p.Capping);
        }
    }

    static SceneObject BuildSurface(SceneObject lane, string suffix, HallPalette p)
    {
        float laneLength = HeadPinZ - 1.2f - FoulLineZ;
        float laneMiddle = FoulLineZ + laneLength / 2f;
        var mirror = Node("MirrorReflect" + (suffix.Length == 0 ? "1" : "2"), lane, new Vector3(0, SurfaceY + 0.002f, laneMiddle));
        // The lane and the pin deck lie in one plane, so one reflection serves both: they are two parts of one mesh,
        // each in its own copy of the wood (a mirror hands its picture to its own materials only).
        float deckLength = DeckEndZ - (HeadPinZ - 1.2f);
        float deckMiddle = HeadPinZ - 1.2f + deckLength / 2f;
        var surface = Combine((Mesh.Plane(LaneWidth, laneLength, 8), Vector3.Zero), (Mesh.Plane(LaneWidth, deckLength, 2), new Vector3(0, 0, deckMiddle - laneMiddle)));
        Draw(mirror, surface, p.LaneWood, shadows: false).SharedMaterials = [new Material(p.LaneWood), new Material(p.DeckWood)];
        mirror.AddComponent(new MirrorReflection { m_ReflectLayers = ~(1 << Hall.UnreflectedLayer) });
        return mirror;
    }

    static (SceneObject Gutter, SceneObject Line) BuildLights(SceneObject lane, string suffix, HallPalette p)
    {
        string n = suffix.Length == 0 ? "1" : "2";
        var gutter = Node("Gutter" + n, lane);
        float length = HeadPinZ - FoulLineZ - 4f;
        const int segments = 12;
        for (int side = -1; side <= 1; side += 2)
            for (int i = 0; i < segments; i++)
            {
                float z = FoulLineZ + 2f + (i + 0.5f) * length / segments;
                Box($"Gutter light {(side < 0 ? "L" : "R")}{i + 1}", gutter, new Vector3(side * (OuterHalf + CappingWidth / 2f), SurfaceY + CappingHeight + 0.015f, z),
                    new Vector3(CappingWidth * 0.7f, 0.03f, length / segments * 0.8f), new Material(p.GutterLight), solid: false);
            }
        // A light runs down both gutters towards the pins while the lane is in play.
        var chase = new AnimationClip("Gutter chase");
        for (int i = 0; i < segments; i++)
        {
            float t = i * 0.12f;
            var dim = SceneKit.Hex("#123a4d");
            foreach (var side in new[] { "L", "R" })
                chase.AddColor($"Gutter light {side}{i + 1}", (0f, dim), (t, dim), (t + 0.1f, p.GutterLight.Color), (t + 0.45f, dim), (1.8f, dim));
        }
        Looping(gutter, chase);
        // Low beside the lane, their reflections fall beside it too, never on its boards: no mirror draws them.
        Hall.Unreflected(gutter);
        // The strips hold still while the chase recolours them: drawn as a few meshes recoloured in place.
        Fixed(gutter);

        var line = Node("Line" + n, lane);
        // The seven aiming arrows, 15 feet past the foul line, and the guide lights that pulse along them.
        for (int i = -3; i <= 3; i++)
        {
            var arrow = Node($"Arrow {i + 4}", line, new Vector3(i * LaneWidth / 8f, SurfaceY + 0.004f, FoulLineZ + 14f + MathF.Abs(i) * 0.85f));
            var tri = new Mesh("Arrow") { Vertices = [new(-0.12f, 0, -0.25f), new(0, 0, 0.3f), new(0.12f, 0, -0.25f)], Triangles = [0, 1, 2] };
            tri.RecalculateNormals();
            Draw(arrow, tri, new Material(p.LaneLight), shadows: false);
        }
        var pulse = new AnimationClip("Arrow pulse");
        var low = SceneKit.Hex("#4d3a10");
        for (int i = 1; i <= 7; i++)
        {
            float t = MathF.Abs(i - 4) * 0.15f;
            pulse.AddColor($"Arrow {i}", (0f, low), (t, low), (t + 0.15f, p.LaneLight.Color), (t + 0.6f, low), (1.6f, low));
        }
        Looping(line, pulse);
        Fixed(line);
        return (gutter, line);
    }

    static void BuildGutterVolumes(SceneObject play)
    {
        float z0 = FoulLineZ + 1.5f, z1 = DeckEndZ;
        foreach (int side in new[] { -1, 1 })
        {
            float inner = side * HalfLane, outer = side * OuterHalf;
            // Only a ball that has dropped below the lane's surface is in the gutter.
            VolumeBetween(side < 0 ? "Gutter volume left" : "Gutter volume right", play,
                new Vector3(MathF.Min(inner, outer), SurfaceY - GutterDepth - 0.05f, z0),
                new Vector3(MathF.Max(inner, outer), SurfaceY - 0.12f, z1), tag: "G");
            // A push from the lane's edge down into the gutter, so a ball over the edge drops in cleanly.
            var push = VolumeBetween(side < 0 ? "Gutter drop left" : "Gutter drop right", play,
                new Vector3(MathF.Min(inner, inner + side * 0.35f), SurfaceY - GutterDepth, z0 + 6f),
                new Vector3(MathF.Max(inner, inner + side * 0.35f), SurfaceY - 0.05f, HeadPinZ - 2f),
                layer: side < 0 ? PushLeftLayer : PushRightLayer);
            push.AddComponent(new ballgutterdrop());
        }
        VolumeBetween("Tilt stop", play, new Vector3(-OuterHalf, SurfaceY - GutterDepth, TiltStopZ), new Vector3(OuterHalf, SurfaceY + 2f, TiltStopZ + 0.6f), tag: "tstop");
        VolumeBetween("Second ball gate", play, new Vector3(-HalfLane, SurfaceY, SecondBallTriggerZ), new Vector3(HalfLane, SurfaceY + 1.6f, SecondBallTriggerZ + 0.6f))
            .AddComponent(new BallForTwoBalls());
    }

    static void BuildDeckAndPit(SceneObject lane, SceneObject play, HallPalette p)
    {
        float kz0 = HeadPinZ - 3.5f, kz1 = PitEndZ;
        foreach (int side in new[] { -1, 1 })
        {
            // On the capping line between two lanes, so neighbouring lanes share it and it never overhangs a gutter.
            float kx = side * (OuterHalf + CappingWidth / 2f);
            Box(side < 0 ? "Kickback left" : "Kickback right", lane, new Vector3(kx, SurfaceY + 1.6f, (kz0 + kz1) / 2f), new Vector3(CappingWidth, 3.6f + GutterDepth, kz1 - kz0), p.Kickback, tag: "Rail")
                .GetComponent<BoxCollider>()!.Bounciness = 0.3f;
        }
        // The pit: a floor well below the deck, a dark curtain behind, all hidden under the masking unit.
        float pitWidth = 2 * OuterHalf + CappingWidth;
        var floor = Box("Pit floor", lane, new Vector3(0, PitFloorY - 0.2f, (DeckEndZ + PitEndZ) / 2f), new Vector3(pitWidth, 0.4f, PitEndZ - DeckEndZ), p.Pit, tag: "Plane");
        floor.GetComponent<BoxCollider>()!.Friction = 0.8f;
        // Under the deck's edge only: the gutters run on over the pit to the curtain.
        Box("Pit wall", lane, new Vector3(0, (SurfaceY + PitFloorY) / 2f - 0.2f, DeckEndZ + 0.1f), new Vector3(LaneWidth, SurfaceY - PitFloorY - 0.4f, 0.2f), p.Pit);
        var curtain = Box("Pit curtain", lane, new Vector3(0, 2.6f, PitEndZ + 0.2f), new Vector3(pitWidth, 6f, 0.4f), p.Curtain);
        curtain.GetComponent<BoxCollider>()!.Bounciness = 0f;
        curtain.GetComponent<BoxCollider>()!.Friction = 1f;

        // Whatever lands in the pit touches the pit floor's volume: a pin swept in standing up is cleared like one lying down.
        VolumeBetween("Pit floor volume", play, new Vector3(-OuterHalf, PitFloorY, DeckEndZ + 0.2f), new Vector3(OuterHalf, PitFloorY + 0.6f, PitEndZ), tag: "Plane");
        // A ball in the back of the pit is slowed hard and then dropped out of sight, so it never rolls back onto the deck.
        VolumeBetween("Ball stop", play, new Vector3(-OuterHalf, PitFloorY, DeckEndZ + 2.5f), new Vector3(OuterHalf, PitFloorY + 2.2f, PitEndZ))
            .AddComponent(new ballwait());
        // A pin that leaves the deck area for good (over a kickback, out of the pit) goes inert.
        VolumeBetween("Pin bounds", play, new Vector3(-OuterHalf - CappingWidth, PitFloorY - 1f, HeadPinZ - 8f), new Vector3(OuterHalf + CappingWidth, 12f, PitEndZ + 0.2f))
            .AddComponent(new pindestroy());
        // Pins set down by the pin-setter are let go when their base reaches the deck.
        VolumeBetween("Pin release", play, new Vector3(-HalfLane, SurfaceY - 0.04f, HeadPinZ - 1f), new Vector3(HalfLane, SurfaceY + 0.16f, BackRowZ + 1f))
            .AddComponent(new pindrop());
    }

    static SceneObject BuildPinCounter(SceneObject play, string suffix)
    {
        // Catches the marker of a toppled pin anywhere on the deck, in the gutters beside it or in the pit; a standing pin's marker is far above it.
        var counter = VolumeBetween(suffix.Length == 0 ? "Pin counter" : "Pin counter" + suffix, play,
            new Vector3(-OuterHalf, PitFloorY - 0.3f, HeadPinZ - 7.5f), new Vector3(OuterHalf, SurfaceY + CounterTopAboveDeck, PitEndZ));
        counter.AddComponent(new pincount());
        if (suffix.Length > 0) counter.AddComponent(new pinCountOneVsOne());
        return counter;
    }

    /// <summary>The sweep bar: drops in front of the rack, rakes everything on the deck into the pit, and goes back up ("isclean").</summary>
    static SceneObject BuildSweepBar(SceneObject play, string suffix, HallPalette p)
    {
        var bar = Node(suffix.Length == 0 ? "pin clean" : "pin clean" + suffix, play);
        var blade = Box("Blade", bar, Vector3.Zero, new Vector3(LaneWidth + 0.4f, 0.7f, 0.25f), p.SweepBar);
        bar.AddComponent(new AudioSource { Clip = SceneSounds.Sweep, Loop = true });
        bar.AddComponent(new MovementSound { volume = 0.45f });
        Add(bar, new RigidBody { IsKinematic = true, UseGravity = false, Mass = 50f });
        blade.GetComponent<BoxCollider>()!.Friction = 0.2f;
        var clip = RakeClip("Sweep", 0f);
        var raised = new AnimationClip("Raised");
        raised.AddPosition("", (0f, RakeUp), (0.1f, RakeUp));
        var c = new AnimatorController("Sweep bar").AddBool("isclean");
        c.AddState("Raised", raised);
        c.AddState("Sweep", clip);
        c.AddState("Swept", raised);
        c.AddTransition("Raised", "Sweep", AnimatorCondition.If("isclean"));
        c.AddTransition("Sweep", "Swept", true, 1f);
        c.AddTransition("Swept", "Raised", AnimatorCondition.IfNot("isclean"));
        bar.AddComponent(new Animator { Controller = c });
        bar.Transform.LocalPosition = RakeUp;
        return bar;
    }

    static readonly Vector3 RakeUp = new(0, SurfaceY + 4.6f, HeadPinZ - 2.3f);

    /// <summary>The rake's path: down in front of the head pin, back across the deck into the pit, up, and home above the deck.</summary>
    static AnimationClip RakeClip(string name, float start)
    {
        var front = new Vector3(0, SurfaceY + 0.4f, HeadPinZ - 2.3f);
        var back = new Vector3(0, SurfaceY + 0.4f, DeckEndZ + 1.6f);
        var backUp = new Vector3(0, SurfaceY + 4.6f, DeckEndZ + 1.6f);
        var clip = new AnimationClip(name);
        clip.AddPosition("", (start, RakeUp), (start + 0.5f, front), (start + 2.0f, back), (start + 2.5f, backUp), (start + 3.3f, RakeUp));
        return clip;
    }

    /// <summary>
    /// The pin-setter: after a first ball that left pins standing it comes down, lifts them while the rake clears the
    /// deadwood, and sets them down again where they stood.
    /// </summary>
    static SceneObject BuildPinSetter(SceneObject play, string suffix, HallPalette p)
    {
        var setter = Node(suffix.Length == 0 ? "Pin setter" : "Pin setter" + suffix, play, SetterUp);
        float deckDepth = BackRowZ - HeadPinZ + 1.4f;
        float midZ = (HeadPinZ + BackRowZ) / 2f;
        setter.Transform.LocalPosition = SetterUp with { Z = midZ };
        setter.AddComponent(new AudioSource { Clip = SceneSounds.Setter, Loop = true });
        setter.AddComponent(new MovementSound { volume = 0.4f });
        Box("Table", setter, new Vector3(0, 0.3f, 0), new Vector3(LaneWidth - 0.3f, 0.4f, deckDepth), p.SetterBody, solid: false);
        for (int i = 0; i < 4; i++)
            Box($"Column {i + 1}", setter, new Vector3((i % 2 == 0 ? -1 : 1) * (HalfLane - 0.4f), 1.4f, (i < 2 ? -1 : 1) * (deckDepth / 2f - 0.3f)),
                new Vector3(0.16f, 2.2f, 0.16f), p.SetterBody, solid: false);
        // The grab volume is the table's underside: it reaches the pins' crowns when the table is down.
        var grab = Volume(suffix.Length == 0 ? "Pin pick" : "Pin pick" + suffix, setter, new Vector3(0, 0.02f, 0), new Vector3(LaneWidth - 0.3f, 0.16f, deckDepth));
        grab.AddComponent(new pinPick());

        var rake = Node("Deadwood rake", setter);
        Box("Blade", rake, Vector3.Zero, new Vector3(LaneWidth + 0.4f, 0.7f, 0.25f), p.SweepBar);
        Add(rake, new RigidBody { IsKinematic = true, UseGravity = false, Mass = 50f });
        rake.SetActive(false);

        var c = new AnimatorController("Pin setter").AddTrigger("lift");
        var idle = new AnimationClip("Up");
        idle.AddPosition("", (0f, setter.Transform.LocalPosition), (0.1f, setter.Transform.LocalPosition));
        idle.AddActive("Deadwood rake", (0f, false));
        c.AddState("Up", idle);
        c.AddState("Lift", LiftClip(setter.Transform.LocalPosition, midZ));
        c.AddAnyStateTransition("Lift", AnimatorCondition.If("lift"));
        c.AddTransition("Lift", "Up", true, 1f);
        setter.AddComponent(new Animator { Controller = c });
        setter.AddComponent(new PinSetter { Lane = suffix.Length == 0 ? ScoringLane.Main : ScoringLane.Second });
        return setter;
    }

    static readonly Vector3 SetterUp = new(0, SurfaceY + PinHeight + 1.4f, 0);

    /// <summary>Seconds into the lift cycle at which the pins are held up and the rake has finished.</summary>
    public const float LiftCycleLength = 5.2f;

    static AnimationClip LiftClip(Vector3 up, float midZ)
    {
        // Table down until its underside overlaps the crowns a little; lifted 1.6 clear of the deck.
        var down = up with { Y = SurfaceY + PinHeight - 0.08f };
        var lifted = down with { Y = down.Y + 1.6f };
        var clip = new AnimationClip("Lift");
        clip.AddPosition("", (0f, up), (0.6f, down), (1.1f, down), (1.8f, lifted), (3.6f, lifted), (4.3f, down), (4.7f, down), (5.2f, up));
        // The rake works under the lifted pins, relative to the table (which is at 'lifted' meanwhile).
        Vector3 Rel(float y, float z) => new(0, y - lifted.Y, z - midZ);
        float low = SurfaceY + 0.4f;
        clip.AddActive("Deadwood rake", (0f, false), (1.8f, true), (3.6f, false));
        clip.AddPosition("Deadwood rake",
            (0f, Rel(lifted.Y + 1f, HeadPinZ - 2.3f)), (1.8f, Rel(lifted.Y + 1f, HeadPinZ - 2.3f)), (2.1f, Rel(low, HeadPinZ - 2.3f)),
            (3.1f, Rel(low, DeckEndZ + 1.6f)), (3.5f, Rel(lifted.Y + 1f, DeckEndZ + 1.6f)), (3.6f, Rel(lifted.Y + 1f, HeadPinZ - 2.3f)));
        return clip;
    }

    static SceneObject BuildGutterBlockers(SceneObject play, string suffix, HallPalette p)
    {
        var blockers = Node(suffix.Length == 0 ? "No gutter" : "No gutter" + suffix, play);
        float length = HeadPinZ - 3f - (FoulLineZ + 1f);
        foreach (int side in new[] { -1, 1 })
        {
            var bumper = Box(side < 0 ? "Bumper left" : "Bumper right", blockers, new Vector3(side * (HalfLane + GutterWidth / 2f), SurfaceY + 0.15f, FoulLineZ + 1f + length / 2f),
                new Vector3(GutterWidth, 0.9f, length), p.Bumper);
            bumper.GetComponent<BoxCollider>()!.Bounciness = 0.5f;
            bumper.GetComponent<BoxCollider>()!.Friction = 0.05f;
        }
        blockers.SetActive(false);
        return blockers;
    }
}
