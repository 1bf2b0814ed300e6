using System.Numerics;

namespace Pinvale.Engine;

/// <summary>What a finger did: put down, moved, held still, lifted, or taken away by the system.</summary>
public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

/// <summary>
/// One finger in one frame. Positions are in pixels with the origin at the bottom-left of the screen and y up;
/// <see cref="DeltaPosition"/> is the movement since the finger was last reported.
/// </summary>
public readonly record struct Touch(int FingerId, TouchPhase Phase, Vector2 Position, Vector2 DeltaPosition);
