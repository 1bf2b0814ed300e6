using System.Numerics;
using Raylib_cs;

namespace Pinvale.Desktop.Rendering;

/// <summary>The lit program with its uniform locations looked up once.</summary>
sealed class LitShader : IDisposable
{
    public readonly Shader Shader;
    public readonly int TexPlacement, Emission, Ambient, ViewPos, Smoothness, Metallic, Lit, ScreenTexture, Reflectivity, Viewport;
    public readonly int PixelLights, VertexLights, LightPos, LightColor, LightDir, FogMode, FogColor, FogParams;

    public LitShader()
    {
        Shader = Raylib.LoadShaderFromMemory(Shaders.LitVertex, Shaders.LitFragment);
        int L(string name) => Raylib.GetShaderLocation(Shader, name);
        TexPlacement = L("texPlacement");
        Emission = L("emission");
        Ambient = L("ambient");
        ViewPos = L("viewPos");
        Smoothness = L("smoothness");
        Metallic = L("metallic");
        Lit = L("lit");
        ScreenTexture = L("screenTexture");
        Reflectivity = L("reflectivity");
        Viewport = L("viewport");
        PixelLights = L("pixelLights");
        VertexLights = L("vertexLights");
        LightPos = L("lightPos");
        LightColor = L("lightColor");
        LightDir = L("lightDir");
        FogMode = L("fogMode");
        FogColor = L("fogColor");
        FogParams = L("fogParams");
    }

    public bool IsValid => Raylib.IsShaderValid(Shader) && Shader.Id != Rlgl.GetShaderIdDefault();

    public void Set(int loc, float v) => Raylib.SetShaderValue(Shader, loc, v, ShaderUniformDataType.Float);
    public void Set(int loc, int v) => Raylib.SetShaderValue(Shader, loc, v, ShaderUniformDataType.Int);
    public void Set(int loc, Vector3 v) => Raylib.SetShaderValue(Shader, loc, v, ShaderUniformDataType.Vec3);
    public void Set(int loc, Vector4 v) => Raylib.SetShaderValue(Shader, loc, v, ShaderUniformDataType.Vec4);
    public void Set(int loc, Vector4[] v, int count) => Raylib.SetShaderValueV(Shader, loc, v, ShaderUniformDataType.Vec4, Math.Max(1, count));

    public void Dispose() => Raylib.UnloadShader(Shader);
}
