using Pinvale.Engine;

namespace Pinvale.Game;

/// <summary>
/// Marks an object that casts a soft round shadow on the lane under it (drawn by <see cref="BlobShadows"/>). The
/// shadow is centred under the point <see cref="length"/> / 2 along the object's up axis from its origin, is
/// <see cref="radius"/> across, and stretches along the up axis as the object tips over (a fallen pin's shadow is long).
/// </summary>
public sealed class BlobShadow : Behaviour
{
    /// <summary>Half the width of the shadow.</summary>
    public float radius = 0.5f;

    /// <summary>How long the object is along its up axis (0 for a ball).</summary>
    public float length;

    /// <summary>Height of the object's lowest point under its origin when it rests (a ball's radius, 0 for a pin).</summary>
    public float lift;
}
