namespace Pinvale.Engine;

/// <summary>
/// A texture that cameras draw into (<see cref="Camera.TargetTexture"/>) and materials sample.
/// Its rows run bottom to top, as OpenGL's framebuffers do: sample it with texture coordinates unchanged,
/// and draw it in 2D with a negative source height.
/// </summary>
public sealed class RenderTexture : Texture
{
    /// <exception cref="ArgumentOutOfRangeException">A size is zero or negative, or the depth is not 0, 16, 24 or 32.</exception>
    public RenderTexture(int width, int height, int depthBits = 24) : base(width, height, "RenderTexture")
    {
        if (depthBits is not (0 or 16 or 24 or 32)) throw new ArgumentOutOfRangeException(nameof(depthBits), depthBits, "Depth buffer bits must be 0, 16, 24 or 32.");
        DepthBits = depthBits;
    }

    /// <summary>Bits of the depth buffer (0 for none).</summary>
    public int DepthBits { get; }

    /// <summary>Whether the host should build mipmaps after each render (for power-of-two textures sampled from far away).</summary>
    public bool UseMipMaps { get; set; }

    public bool IsPowerOfTwo => (Width & (Width - 1)) == 0 && (Height & (Height - 1)) == 0;

    /// <summary>Whether the texture's storage exists: from <see cref="Create"/>, or the first camera render into it, until <see cref="Release"/>.</summary>
    public bool IsCreated { get; private set; }

    /// <summary>How many times a camera has drawn into it (headless runs count too).</summary>
    public int RenderCount { get; internal set; }

    /// <summary>Makes the storage exist; does nothing if it already does.</summary>
    /// <exception cref="InvalidOperationException">The texture was destroyed.</exception>
    public void Create()
    {
        if (IsDestroyed) throw new InvalidOperationException($"{this} was destroyed.");
        if (IsCreated) return;
        IsCreated = true;
        Version++;
    }

    /// <summary>Frees the storage; a later render or <see cref="Create"/> makes it again.</summary>
    public void Release()
    {
        if (!IsCreated) return;
        IsCreated = false;
        Version++;
    }

    public override void Destroy()
    {
        IsCreated = false;
        base.Destroy();
    }

    internal void MarkRendered()
    {
        if (!IsCreated && !IsDestroyed) { IsCreated = true; Version++; }
        RenderCount++;
    }
}
