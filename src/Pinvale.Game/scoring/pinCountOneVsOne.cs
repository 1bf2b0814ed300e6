using Pinvale.Engine;

namespace Pinvale.Game;

/// <summary>
/// Kept for scenes that still carry it on the second lane's volume. It does nothing: the second lane is counted by
/// its own <see cref="pincount"/>.
/// </summary>
public sealed class pinCountOneVsOne : Behaviour;
