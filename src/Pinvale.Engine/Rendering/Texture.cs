namespace Pinvale.Engine;

/// <summary>How a texture is sampled between texels.</summary>
public enum FilterMode { Point, Bilinear, Trilinear }

/// <summary>What a texture shows outside 0..1.</summary>
public enum TextureWrap { Repeat, Clamp }

/// <summary>
/// An image the host uploads to the GPU. The host keys its GPU copy by the texture object and re-uploads
/// when <see cref="Version"/> changes; a destroyed texture's GPU copy is freed.
/// </summary>
public abstract class Texture
{
    protected Texture(int width, int height, string name)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width, nameof(width));
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height, nameof(height));
        Width = width;
        Height = height;
        Name = name;
    }

    public int Width { get; protected set; }
    public int Height { get; protected set; }
    public string Name { get; set; }
    public FilterMode Filter { get; set; } = FilterMode.Bilinear;
    public TextureWrap Wrap { get; set; } = TextureWrap.Repeat;

    /// <summary>Marks of a texture made at run time; see <see cref="Pinvale.Engine.HideFlags"/>.</summary>
    public HideFlags HideFlags { get; set; }

    int instanceId;

    /// <summary>A number no other texture, object or component of this process has.</summary>
    public int GetInstanceID() => InstanceIds.Get(ref instanceId);

    /// <summary>Bumped whenever the contents or size change, so the host knows to upload again.</summary>
    public int Version { get; protected set; }

    /// <summary>True once <see cref="Destroy"/> was called: the texture must not be drawn or sampled any more.</summary>
    public bool IsDestroyed { get; private set; }

    /// <summary>Frees the texture at once (the host drops its GPU copy on its next frame).</summary>
    public virtual void Destroy()
    {
        IsDestroyed = true;
        Version++;
    }

    public override string ToString() => $"{GetType().Name} '{Name}' {Width}x{Height}";
}
