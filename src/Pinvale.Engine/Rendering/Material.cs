using System.Numerics;

namespace Pinvale.Engine;

/// <summary>How the host shades a material.</summary>
public enum ShaderKind
{
    /// <summary>Lit by the scene's lights, ambient light and fog.</summary>
    Lit,
    /// <summary>Colour and texture only, no lighting.</summary>
    Unlit,
    /// <summary>Lit, blended by alpha, drawn after the opaque objects from far to near.</summary>
    Transparent,
    /// <summary>Lit, with "_ReflectionTex" sampled projectively in screen space and blended in by <see cref="Material.Reflectivity"/>.</summary>
    Mirror,
    /// <summary>Unlit, added onto what is behind it (beams, glows).</summary>
    Additive,
}

/// <summary>
/// How a surface looks: colour, main texture with offset and scale, emission, shader kind, and further
/// textures, colours and numbers by property name ("_ReflectionTex" for mirrors). A material may be shared by
/// many renderers; changing it changes them all (see <see cref="MeshRenderer.Material"/> for a renderer's own copy).
/// </summary>
public sealed class Material : IColorTarget
{
    public const string MainTexProperty = "_MainTex";
    public const string ColorProperty = "_Color";
    public const string EmissionProperty = "_EmissionColor";
    public const string ReflectionTexProperty = "_ReflectionTex";

    readonly Dictionary<string, Texture?> textures = new();
    readonly Dictionary<string, float> floats = new();
    readonly Dictionary<string, Color> colors = new();
    readonly Dictionary<string, (Vector2 Offset, Vector2 Scale)> placements = new();

    public Material(string name = "Material", ShaderKind shader = ShaderKind.Lit)
    {
        Name = name;
        Shader = shader;
    }

    /// <summary>A copy with every property of <paramref name="copy"/> (textures are shared, not copied).</summary>
    public Material(Material copy)
    {
        Name = copy.Name;
        Color = copy.Color;
        MainTexture = copy.MainTexture;
        TextureOffset = copy.TextureOffset;
        TextureScale = copy.TextureScale;
        Emission = copy.Emission;
        Shader = copy.Shader;
        Smoothness = copy.Smoothness;
        Metallic = copy.Metallic;
        Reflectivity = copy.Reflectivity;
        RenderQueue = copy.RenderQueue;
        textures = new(copy.textures);
        floats = new(copy.floats);
        colors = new(copy.colors);
        placements = new(copy.placements);
    }

    public string Name { get; set; }
    public Color Color { get => color; set => Set(ref color, value); }
    public Texture? MainTexture { get => mainTexture; set => Set(ref mainTexture, value); }
    public Vector2 TextureOffset { get => textureOffset; set => Set(ref textureOffset, value); }
    public Vector2 TextureScale { get => textureScale; set => Set(ref textureScale, value); }
    public Color Emission { get => emission; set => Set(ref emission, value); }
    public ShaderKind Shader { get => shader; set => Set(ref shader, value); }
    public float Smoothness { get => smoothness; set => Set(ref smoothness, value); }
    public float Metallic { get => metallic; set => Set(ref metallic, value); }

    /// <summary>For <see cref="ShaderKind.Mirror"/>: how much of the reflection shows over the surface colour, 0..1.</summary>
    public float Reflectivity { get => reflectivity; set => Set(ref reflectivity, value); }

    /// <summary>Draw order among transparent and additive materials: lower first. Opaque materials ignore it.</summary>
    public int RenderQueue { get => renderQueue; set => Set(ref renderQueue, value); }

    Color color = Color.White, emission = Color.Black;
    Texture? mainTexture;
    Vector2 textureOffset, textureScale = Vector2.One;
    ShaderKind shader;
    float smoothness, metallic, reflectivity = 0.35f;
    int renderQueue;

    /// <summary>
    /// Raised after any property that changes how the material draws was set to a new value (not on a set to the
    /// value it had, by name or not), so whoever keeps what the material looked like (the merged groups,
    /// <see cref="MeshGroup"/>, and the colours a <see cref="ColourGroup"/> bakes into vertices) need not look every frame.
    /// </summary>
    internal event Action<Material>? Changed;

    void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        Changed?.Invoke(this);
    }

    // A property by name: one it did not have is a change even at the value a read of it gives (the material now has
    // it, and looks unlike one without it).
    void SetEntry<T>(Dictionary<string, T> entries, string property, T value)
    {
        if (entries.TryGetValue(property, out var had) && EqualityComparer<T>.Default.Equals(had, value)) return;
        entries[property] = value;
        Changed?.Invoke(this);
    }

    /// <summary>
    /// Whether the material has the property: the built-in ones ("_Color", "_MainTex", "_EmissionColor",
    /// "_Glossiness", "_Metallic"), "_ReflectionTex" on mirror materials, and any property set on it.
    /// </summary>
    public bool HasProperty(string name) => name switch
    {
        ColorProperty or MainTexProperty or EmissionProperty or "_Glossiness" or "_Metallic" => true,
        ReflectionTexProperty when Shader == ShaderKind.Mirror => true,
        _ => textures.ContainsKey(name) || floats.ContainsKey(name) || colors.ContainsKey(name),
    };

    /// <summary>Sets a texture by property name; "_MainTex" is <see cref="MainTexture"/>.</summary>
    public void SetTexture(string property, Texture? texture)
    {
        if (property == MainTexProperty) MainTexture = texture;
        else SetEntry(textures, property, texture);
    }

    public Texture? GetTexture(string property) =>
        property == MainTexProperty ? MainTexture : textures.GetValueOrDefault(property);

    /// <summary>Names of the textures set by property (besides the main texture).</summary>
    public IEnumerable<string> TexturePropertyNames => textures.Keys;

    public void SetTextureOffset(string property, Vector2 offset)
    {
        if (property == MainTexProperty) TextureOffset = offset;
        else SetEntry(placements, property, (offset, GetTextureScale(property)));
    }

    public Vector2 GetTextureOffset(string property) =>
        property == MainTexProperty ? TextureOffset : placements.TryGetValue(property, out var p) ? p.Offset : Vector2.Zero;

    public void SetTextureScale(string property, Vector2 scale)
    {
        if (property == MainTexProperty) TextureScale = scale;
        else SetEntry(placements, property, (GetTextureOffset(property), scale));
    }

    public Vector2 GetTextureScale(string property) =>
        property == MainTexProperty ? TextureScale : placements.TryGetValue(property, out var p) ? p.Scale : Vector2.One;

    /// <summary>Sets a number by property name; "_Glossiness" is <see cref="Smoothness"/>, "_Metallic" is <see cref="Metallic"/>.</summary>
    public void SetFloat(string property, float value)
    {
        switch (property)
        {
            case "_Glossiness": Smoothness = value; break;
            case "_Metallic": Metallic = value; break;
            default: SetEntry(floats, property, value); break;
        }
    }

    public float GetFloat(string property) => property switch
    {
        "_Glossiness" => Smoothness,
        "_Metallic" => Metallic,
        _ => floats.GetValueOrDefault(property),
    };

    /// <summary>Sets a colour by property name; "_Color" is <see cref="Color"/>, "_EmissionColor" is <see cref="Emission"/>.</summary>
    public void SetColor(string property, Color value)
    {
        switch (property)
        {
            case ColorProperty: Color = value; break;
            case EmissionProperty: Emission = value; break;
            default: SetEntry(colors, property, value); break;
        }
    }

    public Color GetColor(string property) => property switch
    {
        ColorProperty => Color,
        EmissionProperty => Emission,
        _ => colors.GetValueOrDefault(property),
    };

    /// <summary>
    /// Whether <paramref name="other"/> draws exactly like this material: the same colours, numbers, shader and draw
    /// order, and the same texture objects at the same placements (the name does not count).
    /// </summary>
    public bool LooksLike(Material other) =>
        ReferenceEquals(this, other) ||
        (Color == other.Color && TextureOffset == other.TextureOffset && TextureScale == other.TextureScale && LooksLikeBesidesTint(other));

    /// <summary>
    /// Whether <paramref name="other"/> draws like this material but for its <see cref="Color"/> and its main texture's
    /// <see cref="TextureOffset"/> and <see cref="TextureScale"/>: what a <see cref="ColourGroup"/> bakes into each
    /// member's vertices, so members may differ in those and nothing else.
    /// </summary>
    public bool LooksLikeBesidesTint(Material other) =>
        ReferenceEquals(this, other) ||
        (MainTexture == other.MainTexture && Emission == other.Emission && Shader == other.Shader && Smoothness == other.Smoothness &&
         Metallic == other.Metallic && Reflectivity == other.Reflectivity && RenderQueue == other.RenderQueue &&
         SameEntries(textures, other.textures) && SameEntries(floats, other.floats) && SameEntries(colors, other.colors) && SameEntries(placements, other.placements));

    static bool SameEntries<T>(Dictionary<string, T> a, Dictionary<string, T> b)
    {
        if (a.Count != b.Count) return false;
        foreach (var (key, value) in a)
            if (!b.TryGetValue(key, out var v) || !EqualityComparer<T>.Default.Equals(value, v)) return false;
        return true;
    }

    public override string ToString() => $"Material '{Name}' ({Shader})";
}
