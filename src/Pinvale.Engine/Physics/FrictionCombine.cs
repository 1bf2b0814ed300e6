namespace Pinvale.Engine;

/// <summary>How the friction of two touching surfaces is combined for their contact (<see cref="Collider.FrictionCombine"/>).</summary>
public enum FrictionCombine
{
    /// <summary>The higher of the two surfaces' friction counts (the default).</summary>
    Maximum,
    /// <summary>The lower of the two counts; it wins over <see cref="Maximum"/> when the two surfaces differ.</summary>
    Minimum,
}
