/*
 * Replays a DrawRecording for a number of frames to measure drawing cost with little else around
 * it. Run sets up one shader, one material and one vertex buffer for each instance array, then
 * goes pass by pass: viewport, clear, camera, and the draws in recorded order. Plain draws go
 * through Raylib.DrawMesh, while draws with copies go to DrawInstanced, which binds the state
 * itself. Both share the shader program and its uniforms, so each must leave "instanced" at 0 and
 * the depth, blend and cull state as the next draw expects.
 */
using System.Diagnostics;
using System.Numerics;
using Pinvale.Desktop.Rendering;
using Raylib_cs;

namespace Pinvale.Bench;

/// <summary>
/// A bare raylib loop that draws a recorded frame's draws again, each with raylib's own DrawMesh and a plain per-pixel
/// Blinn-Phong shader lit by the same per-pixel lights: what those draws cost without the game's renderer around them.
/// An instanced draw (many copies of one mesh) is replayed instanced too: the copies' matrices written to a vertex
/// buffer and one glDrawElementsInstanced, with the same shader reading the model matrix from the instance.
/// </summary>
static class BareReplay
{
    /// <summary>
    /// INSTANCE_MATRIX_LOCATION is not a GLSL name, so this text has to pass through
    /// Shaders.WithInstanceMatrix, as Run does, before it is compiled. The two branches need
    /// different values in mvp: the instanced one has already moved the vertex into the world.
    /// </summary>
    internal const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        layout(location = INSTANCE_MATRIX_LOCATION) in mat4 instanceModel;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform int instanced;          // 1: the model matrix is the instance's, mvp the view-projection
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            if (instanced == 1) {
                fragPosition = vec3(instanceModel * vec4(vertexPosition, 1.0));
                fragNormal = normalize(mat3(instanceModel) * vertexNormal);
                gl_Position = mvp * vec4(fragPosition, 1.0);
                return;
            }
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// A light with lightPos.w below 0.5 is directional and shines along lightDir. Otherwise it is
    /// a point light whose range is lightColor.w and whose strength falls as 1 - q²: 0.75 at half
    /// the range, 0 at the range and beyond. The arrays hold 16 entries, so lightCount must not
    /// exceed that. With no lights the 0.2 ambient term remains.
    /// </summary>
    internal const string Fragment = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 viewPos;
        uniform int lightCount;
        uniform vec4 lightPos[16];
        uniform vec4 lightColor[16];
        uniform vec4 lightDir[16];
        out vec4 finalColor;
        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse;
            vec3 n = normalize(fragNormal);
            vec3 v = normalize(viewPos - fragPosition);
            vec3 light = vec3(0.2);
            for (int i = 0; i < lightCount; i++) {
                vec3 l;
                float att = 1.0;
                if (lightPos[i].w < 0.5) l = -normalize(lightDir[i].xyz);
                else {
                    vec3 d = lightPos[i].xyz - fragPosition;
                    float q = length(d) / lightColor[i].w;
                    l = normalize(d);
                    att = clamp(1.0 - q * q, 0.0, 1.0);
                }
                float ndl = max(dot(n, l), 0.0);
                vec3 h = normalize(l + v);
                light += lightColor[i].rgb * att * (ndl + pow(max(dot(n, h), 0.0), 32.0) * 0.3);
            }
            finalColor = vec4(base.rgb * light, base.a);
        }
        """;

    /// <summary>
    /// Draws <paramref name="recording"/> <paramref name="frames"/> times; the wall milliseconds of each frame, and the
    /// CPU milliseconds a frame took on this thread and in the whole process.
    /// </summary>
    public static (double[] Times, double ThreadCpu, double ProcessCpu) Run(DrawRecording recording, int frames)
    {
        var shader = Raylib.LoadShaderFromMemory(Shaders.WithInstanceMatrix(Vertex), Fragment);
        int count = Raylib.GetShaderLocation(shader, "lightCount"), pos = Raylib.GetShaderLocation(shader, "lightPos");
        int color = Raylib.GetShaderLocation(shader, "lightColor"), dir = Raylib.GetShaderLocation(shader, "lightDir");
        int viewPos = Raylib.GetShaderLocation(shader, "viewPos");
        // DrawMesh fills mvp and colDiffuse by itself; their locations are looked up for
        // DrawInstanced, which bypasses it.
        int instanced = Raylib.GetShaderLocation(shader, "instanced"), mvp = Raylib.GetShaderLocation(shader, "mvp");
        int colDiffuse = Raylib.GetShaderLocation(shader, "colDiffuse");
        // A buffer for each instanced draw, read from its start as the game's are.
        var instanceBuffers = new Dictionary<Matrix4x4[], uint>(ReferenceEqualityComparer.Instance);
        var material = Raylib.LoadMaterialDefault();
        material.Shader = shader;
        var times = new double[frames];
        var clock = new Stopwatch();
        // Read after the shader is built, so compiling it is not counted. Creating and freeing the
        // instance buffers falls inside the measured span.
        double thread0 = CpuClock.ThreadMs, process0 = CpuClock.ProcessMs;
        unsafe
        {
            // Only reserves space, 64 bytes a matrix, so 100 copies take 6400 bytes; DrawInstanced
            // writes the contents every frame.
            foreach (var d in recording.Passes.SelectMany(p => p.Draws))
                if (d.Instances is { } m) instanceBuffers[m] = Rlgl.LoadVertexBuffer(null, m.Length * sizeof(Matrix4x4), true);
            for (int f = 0; f < frames; f++)
            {
                clock.Restart();
                Raylib.BeginDrawing();
                Raylib.ClearBackground(Color.Black);
                foreach (var pass in recording.Passes)
                {
                    // Flushes whatever raylib still has batched, which would otherwise be drawn
                    // under this pass's viewport and matrices.
                    Rlgl.DrawRenderBatchActive();
                    var v = pass.Viewport;
                    Rlgl.Viewport((int)v.X, (int)v.Y, (int)v.Z, (int)v.W);
                    // An OpenGL clear ignores the viewport but obeys the scissor, so without this
                    // a pass would wipe what earlier passes drew elsewhere in the window.
                    Rlgl.EnableScissorTest();
                    Rlgl.Scissor((int)v.X, (int)v.Y, (int)v.Z, (int)v.W);
                    Rlgl.ClearColor(pass.Clear.R, pass.Clear.G, pass.Clear.B, 255);
                    Rlgl.ClearScreenBuffers();
                    Rlgl.DisableScissorTest();
                    // System.Numerics keeps the translation in the fourth row and raylib's matrix
                    // in the fourth column, hence the transposes here and at each draw.
                    Rlgl.SetMatrixProjection(Matrix4x4.Transpose(pass.Projection));
                    Rlgl.SetMatrixModelView(Matrix4x4.Transpose(pass.View));
                    Rlgl.EnableDepthTest();
                    Rlgl.EnableBackfaceCulling();
                    // The inverse view's translation is the eye position, which the highlights
                    // need: an unrotated view that shifts by (0, 0, -10) gives (0, 0, 10).
                    Matrix4x4.Invert(pass.View, out var cameraToWorld);
                    Raylib.SetShaderValue(shader, viewPos, cameraToWorld.Translation, ShaderUniformDataType.Vec3);
                    // Matches no index into LightSets and is not the negative value of an unlit
                    // draw either, so the first draw of a pass uploads its lights.
                    int set = int.MinValue;
                    foreach (var d in pass.Draws)
                    {
                        // Uniforms stay in the program between draws, so lights are sent only when
                        // the set changes: sets 3, 3, 5 cost two uploads. A negative set means no
                        // lights, and a count of 0 makes the leftover array contents harmless.
                        if (d.LightSet != set)
                        {
                            set = d.LightSet;
                            if (set < 0) Raylib.SetShaderValue(shader, count, 0, ShaderUniformDataType.Int);
                            else
                            {
                                var (p, c, r) = recording.LightSets[set];
                                Raylib.SetShaderValue(shader, count, p.Length, ShaderUniformDataType.Int);
                                if (p.Length > 0)
                                {
                                    Raylib.SetShaderValueV(shader, pos, p, ShaderUniformDataType.Vec4, p.Length);
                                    Raylib.SetShaderValueV(shader, color, c, ShaderUniformDataType.Vec4, c.Length);
                                    Raylib.SetShaderValueV(shader, dir, r, ShaderUniformDataType.Vec4, r.Length);
                                }
                            }
                        }
                        Rlgl.SetCullFace(d.CullFace);
                        if (d.SeeThrough)
                        {
                            // See-through surfaces are still tested against depth but do not write
                            // it, so they cannot hide what is drawn after them.
                            Rlgl.DisableDepthMask();
                            Rlgl.SetBlendMode(d.Additive ? BlendMode.Additive : BlendMode.Alpha);
                        }
                        // DrawMesh binds a texture by its Id alone, so the 1×1 size has no effect
                        // on the picture.
                        material.Maps[0].Texture = new Texture2D { Id = d.TextureId, Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                        material.Maps[0].Color = d.Color;
                        if (d.Instances is { } copies) DrawInstanced(d, copies, instanceBuffers[copies], shader, instanced, mvp, colDiffuse, pass.View * pass.Projection);
                        else Raylib.DrawMesh(d.Mesh, material, Matrix4x4.Transpose(d.World));
                        if (d.SeeThrough)
                        {
                            // Depth writes must come back on before the next pass too, because a
                            // depth clear does nothing while the mask is off.
                            Rlgl.EnableDepthMask();
                            Rlgl.SetBlendMode(BlendMode.Alpha);
                        }
                    }
                    Rlgl.SetCullFace(1);
                    Rlgl.DisableDepthTest();
                }
                // Passes may cover only part of the window; the full viewport is put back for what
                // EndDrawing still flushes.
                Rlgl.Viewport(0, 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
                Raylib.EndDrawing();
                // Taken after EndDrawing, so a frame's time includes the buffer swap and any wait
                // raylib makes there.
                times[f] = clock.Elapsed.TotalMilliseconds;
            }
            foreach (var b in instanceBuffers.Values) Rlgl.UnloadVertexBuffer(b);
            // UnloadMaterial frees the material's shader and textures unless they are raylib's
            // defaults. Putting the defaults back keeps the recorded textures alive and leaves the
            // shader to be unloaded once, below.
            material.Shader = new Shader { Id = Rlgl.GetShaderIdDefault(), Locs = Rlgl.GetShaderLocsDefault() };
            material.Maps[0].Texture = new Texture2D { Id = Rlgl.GetTextureIdDefault() };
        }
        double thread = (CpuClock.ThreadMs - thread0) / frames, process = (CpuClock.ProcessMs - process0) / frames;
        Raylib.UnloadMaterial(material);
        Raylib.UnloadShader(shader);
        return (times, thread, process);
    }

    // The copies' matrices (rows in memory order are the shader's columns) written to the draw's buffer, then one draw.
    static unsafe void DrawInstanced(RecordedDraw d, Matrix4x4[] copies, uint buffer, Shader shader, int instanced, int mvp, int colDiffuse, Matrix4x4 viewProjection)
    {
        fixed (Matrix4x4* p = copies) Rlgl.UpdateVertexBuffer(buffer, p, copies.Length * sizeof(Matrix4x4), 0);
        // SetUniform acts on the program in use, so the shader is enabled before any uniform is
        // written.
        Rlgl.EnableShader(shader.Id);
        int one = 1, zero = 0;
        Rlgl.SetUniform(instanced, &one, (int)ShaderUniformDataType.Int, 1);
        Rlgl.SetUniformMatrix(mvp, Matrix4x4.Transpose(viewProjection));
        // Bytes become the 0 to 1 range the shader multiplies by: 255 gives 1 and 51 gives 0.2.
        var c = new Vector4(d.Color.R, d.Color.G, d.Color.B, d.Color.A) / 255f;
        Rlgl.SetUniform(colDiffuse, &c, (int)ShaderUniformDataType.Vec4, 1);
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(d.TextureId);
        Rlgl.EnableVertexArray(d.Mesh.VaoId);
        LitShader.DrawCopies(d.Mesh, buffer, copies.Length);
        Rlgl.DisableVertexArray();
        // Has to happen while the program is still enabled; left at 1, the next DrawMesh would
        // take its model matrix from the instance attribute.
        Rlgl.SetUniform(instanced, &zero, (int)ShaderUniformDataType.Int, 1);
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
    }
}
