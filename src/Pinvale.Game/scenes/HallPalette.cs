using Pinvale.Engine;
using static Pinvale.Game.Scenes.LaneMeasures;
using static Pinvale.Game.Scenes.SceneKit;

namespace Pinvale.Game.Scenes;

/// <summary>The materials every hall shares: lanes, gutters, pins, balls, obstacles, lights.</summary>
sealed class HallPalette
{
    // Polished maple boards; the lane and the deck mirror the hall, the approach is worn matt by the bowlers' feet.
    public readonly Material LaneWood = new("Lane wood", ShaderKind.Mirror)
    {
        MainTexture = BoardTexture.Texture, TextureScale = BoardTexture.Scale(LaneWidth, HeadPinZ - 1.2f - FoulLineZ),
        Color = Hex("#f4ece4"), Smoothness = 0.92f, Reflectivity = 0.3f,
    };
    public readonly Material DeckWood = new("Pin deck", ShaderKind.Mirror)
    {
        MainTexture = BoardTexture.Texture, TextureScale = BoardTexture.Scale(LaneWidth, DeckEndZ - HeadPinZ + 1.2f),
        Color = Hex("#fff4e6"), Smoothness = 0.9f, Reflectivity = 0.25f,
    };
    public readonly Material ApproachWood = new("Approach wood")
    {
        MainTexture = BoardTexture.Texture, TextureScale = BoardTexture.Scale(LaneWidth + 2 * GutterWidth + 2 * CappingWidth, FoulLineZ - ApproachStartZ),
        Color = Hex("#c9b49c"), Smoothness = 0.55f,
    };
    public readonly Material Gutter = Lit("Gutter", Hex("#3a3d44"), 0.7f, 0.6f);
    public readonly Material Capping = Lit("Capping", Hex("#1d1f24"), 0.5f);
    public readonly Material Kickback = Lit("Kickback", Hex("#2a2c33"), 0.35f);
    public readonly Material Pit = Lit("Pit", Hex("#0d0d10"), 0.05f);
    public readonly Material Curtain = Lit("Pit curtain", Hex("#141419"), 0.0f);
    public readonly Material FoulLine = Glow("Foul line", Hex("#d8262f"));
    public readonly Material Arrow = new("Lane arrow", ShaderKind.Lit) { Color = Hex("#2b1c10"), Smoothness = 0.8f };
    public readonly Material GutterLight = Glow("Gutter light", Hex("#4cc9ff"));
    public readonly Material LaneLight = Glow("Lane line light", Hex("#ffd166"));
    public readonly Material PinWhite = Lit("Pin", Hex("#f7f5ef"), 0.9f);
    public readonly Material PinStripe = Lit("Pin stripe", Hex("#c8102e"), 0.9f);
    /// <summary>The match's pins: white, so that the colours painted in the pin's mesh (body and stripes) show as they are.</summary>
    public readonly Material PaintedPin = Lit("Pin", Color.White, 0.9f);
    public readonly Material SetterBody = Lit("Pin-setter", Hex("#5b5f68"), 0.5f, 0.5f);
    public readonly Material SweepBar = Lit("Sweep bar", Hex("#e9b949"), 0.6f, 0.4f);
    public readonly Material Bumper = new("Bumper", ShaderKind.Lit) { Color = Hex("#2ec4b6"), Smoothness = 0.6f, Emission = Hex("#0a3330") };
    public readonly Material Speed = Glow("Speed streak", Hex("#7cf3ff"));
    public readonly Material Marker = Glow("Spot", Hex("#2b1c10"));

    // Obstacles must read at a glance against the maple: saturated colours far from the wood's, a glow of their own
    // so the hall's lights never dim them into the boards, and a dark rim on the boards round their foot.
    public readonly Material ObstacleBlock = Bright("Obstacle block", Hex("#e5383b"));
    public readonly Material ObstacleSphere = Bright("Obstacle bumper", Hex("#1fb6ff"), 0.9f);
    public readonly Material ObstaclePost = Bright("Obstacle post", Hex("#ff2e88"));
    public readonly Material ObstacleWedge = Bright("Obstacle wedge", Hex("#8d5cf6"));
    public readonly Material ObstacleSlider = Bright("Obstacle slider", Hex("#ffd60a"));
    public readonly Material ObstacleRim = new("Obstacle rim", ShaderKind.Unlit) { Color = Hex("#0b0b12") };

    static Material Bright(string name, Color color, float smoothness = 0.55f) =>
        new(name, ShaderKind.Lit) { Color = color, Smoothness = smoothness, Emission = color * 0.35f };

    /// <summary>The five balls of the ball shop, by ball index.</summary>
    public readonly Material[] Balls = BallLooks.CreateMaterials();
    public readonly Material SecondLaneBall = new("Ball Pearl", ShaderKind.Lit) { Color = Hex("#e6e1f2"), Smoothness = 0.95f, Metallic = 0.2f };
    public readonly Material HundredBall = new("Ball Comet", ShaderKind.Lit) { Color = Hex("#ff6b35"), Smoothness = 0.97f, Metallic = 0.2f, Emission = Hex("#2a0c00") };
    public readonly Material SecondBall = new("Ball Silver", ShaderKind.Lit) { Color = Hex("#b8c0cc"), Smoothness = 0.97f, Metallic = 0.9f };
}
