namespace Pinvale.Engine;

public enum FogMode { Linear, Exponential, ExponentialSquared }

/// <summary>
/// Scene-wide drawing settings: fog, ambient light, the sky gradient, the number of per-pixel point and spot lights,
/// and the inverted-culling switch that mirror renders use (a reflection flips every triangle's winding).
/// Lives on the runtime (<see cref="Runtime.Render"/>); scene builders set it.
/// </summary>
public sealed class RenderSettings
{
    public bool Fog { get; set; }
    public FogMode FogMode { get; set; } = FogMode.Linear;
    public Color FogColor { get; set; } = new(0.5f, 0.5f, 0.5f);
    /// <summary>Distance from the camera at which linear fog begins.</summary>
    public float FogStart { get; set; }
    /// <summary>Distance from the camera at which linear fog is complete.</summary>
    public float FogEnd { get; set; } = 300f;
    /// <summary>Density of exponential fog.</summary>
    public float FogDensity { get; set; } = 0.01f;
    public Color AmbientLight { get; set; } = new(0.2f, 0.2f, 0.22f);
    public Color SkyTop { get; set; } = new(0.25f, 0.42f, 0.75f);
    public Color SkyHorizon { get; set; } = new(0.72f, 0.8f, 0.9f);
    public Color SkyBottom { get; set; } = new(0.3f, 0.3f, 0.32f);

    int pixelLightCount = 8;

    /// <summary>How many point and spot lights are lit per pixel (the most relevant ones); directional lights always are. Negative values count as 0.</summary>
    public int PixelLightCount
    {
        get => pixelLightCount;
        set => pixelLightCount = Math.Max(0, value);
    }

    /// <summary>While true the host culls the other face of every triangle (set around mirrored renders).</summary>
    public bool InvertCulling { get; set; }

    /// <summary>Puts every setting back to its starting value (a scene builder that wants a clean slate calls it first).</summary>
    public void Reset()
    {
        var fresh = new RenderSettings();
        Fog = fresh.Fog;
        FogMode = fresh.FogMode;
        FogColor = fresh.FogColor;
        FogStart = fresh.FogStart;
        FogEnd = fresh.FogEnd;
        FogDensity = fresh.FogDensity;
        AmbientLight = fresh.AmbientLight;
        SkyTop = fresh.SkyTop;
        SkyHorizon = fresh.SkyHorizon;
        SkyBottom = fresh.SkyBottom;
        PixelLightCount = fresh.PixelLightCount;
        InvertCulling = fresh.InvertCulling;
    }
}
