using System.Numerics;
using Raylib_cs;

namespace Pinvale.Desktop.Rendering;

/// <summary>
/// A mesh program (the lit one, its instanced build, its build without reflections, or the unlit one) with its uniform locations looked up once; a
/// location the program lacks is -1 and setting it does nothing. A pass binds it once (<see cref="Begin"/>) and draws
/// mesh after mesh with it; a value that is the same as the one last sent is not sent again (uniforms stay with the
/// program), so a run of draws of one material costs only their matrices.
/// </summary>
sealed unsafe class LitShader : IDisposable
{
    public readonly Shader Shader;
    public readonly int TexPlacement, Emission, Ambient, ViewPos, Smoothness, Shininess, Metallic, Lit, ScreenTexture, Reflectivity, Viewport;
    public readonly int PixelLights, VertexLights, LightPos, LightColor, LightDir, FogMode, FogColor, FogParams;
    readonly int mvp, matModel, matNormal, colDiffuse, texture0, texture1, viewProjection;

    // The last value sent to each location (x for a scalar); a location not in the table has not been sent yet.
    readonly Dictionary<int, Vector4> sentValues = new();
    readonly uint[] boundTextures = [uint.MaxValue, uint.MaxValue];

    /// <param name="instanced">The build that draws many copies of a mesh at once (<see cref="DrawInstanced"/>) instead of one (<see cref="Draw"/>).</param>
    /// <param name="unlit">The program of materials that ignore lights (<see cref="Shaders.UnlitVertex"/>), drawn one at a time.</param>
    /// <param name="reflection">False: the lit build that mixes in no screen-space texture (<see cref="Shaders.WithoutReflection"/>).</param>
    /// <param name="pixelLights">
    /// 1 to <see cref="Shaders.FixedPixelLights"/>: the lit build for draws with exactly that many lights per pixel, the
    /// first directional (<see cref="Shaders.WithPixelLights"/>); 0, the build for any.
    /// </param>
    /// <param name="vertexLights">
    /// With <paramref name="pixelLights"/> above 0 and <paramref name="fogMode"/> at 0 or more: the lit vertex program's
    /// build for exactly this many lamps per vertex after those, through that fog (<see cref="Shaders.WithVertexLights"/>).
    /// </param>
    /// <param name="fogMode">The fogMode uniform's number the vertex build is for; -1 for the build for any fog and lamps.</param>
    public LitShader(bool software, bool instanced = false, bool unlit = false, bool reflection = true, int pixelLights = 0, int vertexLights = 0, int fogMode = -1)
    {
        string vertex = Shaders.ForProfile(unlit ? Shaders.UnlitVertex : Shaders.LitVertex, software);
        string fragment = Shaders.ForProfile(unlit ? Shaders.UnlitFragment : Shaders.LitFragment, software);
        if (!reflection) fragment = Shaders.WithoutReflection(fragment);
        if (pixelLights > 0) fragment = Shaders.WithPixelLights(fragment, pixelLights);
        if (pixelLights > 0 && fogMode >= 0) vertex = Shaders.WithVertexLights(vertex, pixelLights, vertexLights, fogMode);
        PixelLightBuild = pixelLights;
        Shader = Raylib.LoadShaderFromMemory(instanced ? Shaders.Instanced(vertex) : vertex, fragment);
        int L(string name) => Raylib.GetShaderLocation(Shader, name);
        TexPlacement = L("texPlacement");
        Emission = L("emission");
        Ambient = L("ambient");
        ViewPos = L("viewPos");
        Smoothness = L("smoothness");
        Shininess = L("shininess");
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
        mvp = L("mvp");
        matModel = L("matModel");
        matNormal = L("matNormal");
        colDiffuse = L("colDiffuse");
        texture0 = L("texture0");
        texture1 = L("texture1");
        viewProjection = L("viewProjection");
    }

    /// <summary>The count of lights per pixel this build is for, the first directional; 0 for any.</summary>
    public readonly int PixelLightBuild;

    public bool IsValid => Raylib.IsShaderValid(Shader) && Shader.Id != Rlgl.GetShaderIdDefault();

    /// <summary>The camera pass whose shared values (ambient, eye, fog, viewport) the program holds; set by the renderer.</summary>
    public int Pass = -1;

    /// <summary>Binds the program for a run of draws (raylib's pending 2D batch must have been drawn first).</summary>
    public void Begin()
    {
        Rlgl.EnableShader(Shader.Id);
        Set(texture0, 0);
        Set(texture1, 1);
        boundTextures[0] = boundTextures[1] = uint.MaxValue;
    }

    /// <summary>Leaves the program and the textures it bound, as raylib expects to find them.</summary>
    public void End()
    {
        Rlgl.DisableVertexArray();
        Rlgl.ActiveTextureSlot(1);
        Rlgl.DisableTexture();
        Rlgl.ActiveTextureSlot(0);
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
    }

    public void Set(int loc, float v) { if (Changed(loc, new Vector4(v, 0, 0, 0))) Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Float, 1); }
    public void Set(int loc, int v) { if (Changed(loc, new Vector4(v, 0, 0, 0))) Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Int, 1); }
    public void Set(int loc, Vector3 v) { if (Changed(loc, new Vector4(v, 0))) Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec3, 1); }
    public void Set(int loc, Vector4 v) { if (Changed(loc, v)) Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec4, 1); }

    /// <summary>An array of vectors; always sent (the caller sends a light set only when it changed).</summary>
    public void Set(int loc, Vector4[] v, int count)
    {
        if (loc < 0) return;
        fixed (Vector4* p = v) Rlgl.SetUniform(loc, p, (int)ShaderUniformDataType.Vec4, Math.Clamp(count, 1, v.Length));
    }

    /// <summary>The texture in slot 0 (the main one) or 1 (the screen-space one), bound only when it differs.</summary>
    public void BindTexture(int slot, uint id)
    {
        if (boundTextures[slot] == id) return;
        boundTextures[slot] = id;
        Rlgl.ActiveTextureSlot(slot);
        if (id == 0) Rlgl.DisableTexture();
        else Rlgl.EnableTexture(id);
        Rlgl.ActiveTextureSlot(0);
    }

    /// <summary>Draws one uploaded mesh at <paramref name="world"/> (engine row-vector matrices) with the values set.</summary>
    public void Draw(Raylib_cs.Mesh mesh, Matrix4x4 world, Matrix4x4 viewProjection, Raylib_cs.Color color)
    {
        Set(colDiffuse, new Vector4(color.R, color.G, color.B, color.A) / 255f);
        // raylib's matrices are the transposes of System.Numerics' (column vectors); the normal matrix is the
        // inverse transpose of the model matrix, which in those terms is the plain inverse.
        Rlgl.SetUniformMatrix(mvp, Matrix4x4.Transpose(world * viewProjection));
        Rlgl.SetUniformMatrix(matModel, Matrix4x4.Transpose(world));
        if (matNormal >= 0) Rlgl.SetUniformMatrix(matNormal, Matrix4x4.Invert(world, out var inverse) ? inverse : Matrix4x4.Identity);
        if (!Rlgl.EnableVertexArray(mesh.VaoId)) return;
        if (mesh.Indices != null) Rlgl.DrawVertexArrayElements(0, mesh.TriangleCount * 3, null);
        else Rlgl.DrawVertexArray(0, mesh.VertexCount);
    }

    const int GlFloat = 0x1406;

    /// <summary>
    /// With the instanced build: draws <paramref name="count"/> copies of an uploaded mesh, their model matrices (engine
    /// row-vector matrices, 64 bytes each) read from the start of <paramref name="instances"/>.
    /// </summary>
    public void DrawInstanced(Raylib_cs.Mesh mesh, uint instances, int count, Matrix4x4 viewProjectionMatrix, Raylib_cs.Color color)
    {
        Set(colDiffuse, new Vector4(color.R, color.G, color.B, color.A) / 255f);
        Rlgl.SetUniformMatrix(viewProjection, Matrix4x4.Transpose(viewProjectionMatrix));
        if (!Rlgl.EnableVertexArray(mesh.VaoId)) return;
        DrawCopies(mesh, instances, count);
    }

    /// <summary>
    /// Draws <paramref name="count"/> copies of <paramref name="mesh"/>, its vertex array bound, each with its model
    /// matrix from <paramref name="instances"/> (one a copy, from the buffer's start) at <see cref="Shaders.InstanceMatrixLocation"/>.
    /// </summary>
    internal static void DrawCopies(Raylib_cs.Mesh mesh, uint instances, int count)
    {
        // A row-vector matrix's rows, in memory order, are the columns the shader's column-vector matrix takes.
        Rlgl.EnableVertexBuffer(instances);
        for (uint c = 0; c < 4; c++)
        {
            uint at = (uint)Shaders.InstanceMatrixLocation + c;
            Rlgl.SetVertexAttribute(at, 4, GlFloat, false, 64, (int)c * 16);
            Rlgl.EnableVertexAttribute(at);
            Rlgl.SetVertexAttributeDivisor(at, 1);
        }
        if (mesh.Indices != null) Rlgl.DrawVertexArrayElementsInstanced(0, mesh.TriangleCount * 3, null, count);
        else Rlgl.DrawVertexArrayInstanced(0, mesh.VertexCount, count);
        // The mesh's vertex array is drawn one at a time too: leave it as it was.
        for (uint c = 0; c < 4; c++) Rlgl.DisableVertexAttribute((uint)Shaders.InstanceMatrixLocation + c);
        Rlgl.DisableVertexBuffer();
    }

    bool Changed(int loc, Vector4 v)
    {
        if (loc < 0) return false;
        if (sentValues.TryGetValue(loc, out var old) && old == v) return false;
        sentValues[loc] = v;
        return true;
    }

    public void Dispose() => Raylib.UnloadShader(Shader);
}
