using Pinvale.Engine;

namespace Pinvale.Game;

/// <summary>One prize of the daily-rewards calendar (scene data): its name, its amount and its picture.</summary>
public sealed class Reward
{
    /// <summary>The prize's name, for example the power-up's name.</summary>
    public string unit = "";
    /// <summary>The amount; below 1 the prize is only its name and credits nothing.</summary>
    public int reward;
    public Texture? sprite;
}
