using Pinvale.Engine;

namespace Pinvale.Game.Platform;

/// <summary>One house ad: what it advertises of the game's own modes and balls, and how it looks.</summary>
/// <param name="Headline">The big line.</param>
/// <param name="Body">One or two sentences under it.</param>
/// <param name="Banner">The short line a banner strip carries.</param>
/// <param name="Accent">The colour of its picture and its stripe.</param>
/// <param name="Picture">What the picture shows: a ball, or the pins of a mode.</param>
public sealed record HouseAdCreative(string Headline, string Body, string Banner, Color Accent, HouseAdPicture Picture);

/// <summary>The picture of a house ad.</summary>
public enum HouseAdPicture { Ball, Pins, TwoLanes }

/// <summary>The house network's inventory: the game advertising itself. Loads take them in turn.</summary>
public static class HouseAdCreatives
{
    public static readonly IReadOnlyList<HouseAdCreative> All =
    [
        new("HUNDRED PINS", "One ball. One hundred pins.\nEvery pin you knock down pays 10 coins.", "HUNDRED PINS — one ball, a hundred pins!",
            new Color(0.98f, 0.76f, 0.2f), HouseAdPicture.Pins),
        new("TWO PLAYERS", "Challenge a friend on the next lane.\nFour frames, turn by turn — who bowls better?", "TWO PLAYERS — challenge a friend!",
            new Color(0.15f, 0.75f, 0.7f), HouseAdPicture.TwoLanes),
        new("A NEW BALL", "Roll in style: four more balls wait in the shop.\nEarn them with coins or free with a video.", "NEW BALLS in the shop — roll in style!",
            new Color(0.85f, 0.25f, 0.35f), HouseAdPicture.Ball),
        new("FIFTY LEVELS", "Obstacles, moving blocks and tricky lanes.\nClear a stage with 40 points to open the next.", "FIFTY LEVELS — can you clear them all?",
            new Color(0.45f, 0.3f, 0.85f), HouseAdPicture.Pins),
        new("POWER-UPS", "Big ball, no gutter, double pins, second ball, ghost ball.\nOne-shot help for the hardest stages.", "POWER-UPS — big ball, ghost ball and more!",
            new Color(0.95f, 0.45f, 0.15f), HouseAdPicture.Ball),
    ];
}
