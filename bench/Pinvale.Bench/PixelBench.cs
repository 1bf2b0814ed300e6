/*
 * Times one draw after another and prints each as nanoseconds a pixel. Run opens a window, builds
 * the shared plane, textures, lights and shader programs, then hands Time a closure for each case;
 * most closures go through Game or Bare, which set a program's uniforms and draw the same plane.
 * The local functions share the captured target, plane, mirror and lights. The order of the cases
 * matters: the stretch reads what the earlier cases left in the target, and the wood's filter is
 * changed between two of them. GPU objects are made after InitWindow and released before
 * CloseWindow, since they need its GL context.
 */
using System.Diagnostics;
using System.Numerics;
using Pinvale.Desktop.Rendering;
using Raylib_cs;

namespace Pinvale.Bench;

/// <summary>
/// What a pixel costs the display's rasteriser with each of the game's mesh programs, the bare loop's shader and the
/// stretch of the reduced 3D picture: a 960×540 plane (the software profile's 3D picture at 1280×720) drawn into a
/// render texture with depth, or the picture stretched over the window, waiting for the drawing each time. Run it
/// with <c>LP_NUM_THREADS=0</c> so llvmpipe rasterises on this thread and the figure is the whole CPU cost. Needs a
/// display (Xvfb).
/// </summary>
static unsafe class PixelBench
{
    const int Width = 960, Height = 540, Rounds = 6, DrawsPerRound = 3;

    public static void Run(string[] args)
    {
        // An empty DISPLAY counts as none, and the check comes before InitWindow, which needs a
        // display to open its window.
        if (Environment.GetEnvironmentVariable("DISPLAY") is null or "")
        {
            Console.WriteLine("pixels: no display (run under xvfb-run -a -s \"-screen 0 1280x720x24\"); skipped.");
            return;
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(1280, 720, "Pinvale pixel benchmark");
        var target = Raylib.LoadRenderTexture(Width, Height);
        var plane = Raylib.GenMeshPlane(2, 2, 8, 8);
        // The default texture is a single white texel, so untextured cases still pay for a fetch
        // while their colours stay unchanged.
        uint white = Rlgl.GetTextureIdDefault();
        var image = Raylib.GenImageChecked(512, 512, 16, 16, Color.Brown, Color.Beige);
        var wood = Raylib.LoadTextureFromImage(image);
        // The mipmaps have to exist before the trilinear filter is set, because that filter blends
        // between two of their levels.
        Raylib.GenTextureMipmaps(ref wood);
        Raylib.SetTextureFilter(wood, TextureFilter.Trilinear);
        Raylib.UnloadImage(image);
        // One flat colour is enough here: the reflection cases measure the cost of reading the
        // picture, not what it shows.
        var mirror = Raylib.LoadRenderTexture(256, 256);
        Raylib.BeginTextureMode(mirror);
        Raylib.ClearBackground(Color.DarkBlue);
        Raylib.EndTextureMode();
        // The plane y = 0 seen from above, filling the picture; the eye and the lamp above it.
        var viewProjection = new Matrix4x4(1, 0, 0, 0, 0, 0, 0, 0, 0, 1, 0, 0, 0, 0, 0.5f, 1);
        Console.WriteLine($"Pinvale pixel benchmark — ns a pixel, min of {Rounds} rounds of {DrawsPerRound} draws of a {Width}×{Height} plane (LP_NUM_THREADS={Environment.GetEnvironmentVariable("LP_NUM_THREADS") ?? "unset"})");

        // Runs draw in Rounds + 1 rounds and keeps the fastest, which is the one least disturbed
        // by other work on the machine. Binding the target, clearing its depth and, for toScreen,
        // the buffer swap in EndDrawing all fall inside the timed stretch, so they are part of
        // each figure.
        void Time(string name, Action draw, bool toScreen = false)
        {
            double best = double.MaxValue;
            for (int round = -1; round < Rounds; round++)
            {
                var clock = Stopwatch.StartNew();
                for (int i = 0; i < DrawsPerRound; i++)
                {
                    if (toScreen) Raylib.BeginDrawing();
                    else
                    {
                        Raylib.BeginTextureMode(target);
                        Rlgl.EnableDepthTest();
                        // The view maps world x to screen x and world z to screen y, so the
                        // plane's -1 to 1 fills the picture exactly. Pointing +z up mirrors the
                        // winding, and with culling on the plane would count as back-facing.
                        Rlgl.DisableBackfaceCulling();
                        Gl.ClearDepth();
                    }
                    draw();
                    // raylib queues rectangles and textured quads in a batch. Without this flush
                    // they would reach GL only after Finish, and the wait would miss them.
                    Rlgl.DrawRenderBatchActive();
                    Gl.Finish();
                    if (toScreen) Raylib.EndDrawing();
                    else Raylib.EndTextureMode();
                }
                // The first round compiles the rasteriser's variant of the state: not counted.
                if (round >= 0) best = Math.Min(best, clock.Elapsed.TotalMilliseconds / DrawsPerRound);
            }
            // Milliseconds times 1e6 gives nanoseconds, divided by the pixels of one draw: 5.184
            // ms over 960×540 = 518,400 pixels prints 10.0 ns.
            double pixels = toScreen ? Raylib.GetScreenWidth() * Raylib.GetScreenHeight() : Width * Height;
            Console.WriteLine($"  {name,-62} {best * 1e6 / pixels,6:F1} ns a pixel ({best:F2} ms)");
        }

        // Game and Bare both upload the first two entries and let the light count choose. The sun
        // must stay at 0 and the lamp at 1, so that a count of 1 means the sun alone.
        var lights = (Pos: new Vector4[Shaders.MaxLights], Color: new Vector4[Shaders.MaxLights], Dir: new Vector4[Shaders.MaxLights]);
        lights.Pos[0] = new Vector4(0, 0, 0, 0);
        lights.Color[0] = new Vector4(0.6f, 0.6f, 0.7f, 1);
        // With w at 0 the normalisation acts on the direction alone, giving about (0.19, -0.94,
        // 0.28). The lamp's direction is already of unit length and is left as it is, since its w
        // of 0.5 would shorten it.
        lights.Dir[0] = Vector4.Normalize(new Vector4(0.2f, -1, 0.3f, 0));
        lights.Pos[1] = new Vector4(-0.4f, 0.5f, 0.2f, 1);
        lights.Color[1] = new Vector4(1, 0.5f, 0.3f, 2.5f);
        lights.Dir[1] = new Vector4(0, -1, 0, 0.5f);

        // A program of the game's with one directional light and perhaps a lamp per pixel, as a material sets it.
        void Game(LitShader program, int pixelLights, float smoothness, uint texture, bool reflection, float textureScale = 1)
        {
            program.Begin();
            program.Set(program.Ambient, new Vector3(0.2f));
            program.Set(program.ViewPos, new Vector3(0, 2, 0.5f));
            program.Set(program.Viewport, new Vector4(0, 0, Width, Height));
            program.Set(program.FogMode, 1);
            program.Set(program.FogColor, new Vector3(0.1f));
            program.Set(program.FogParams, new Vector3(1, 50, 0.01f));
            program.Set(program.TexPlacement, new Vector4(textureScale, textureScale, 0, 0));
            program.Set(program.Emission, Vector3.Zero);
            program.Set(program.Smoothness, smoothness);
            // The exponent doubles with each eighth of smoothness: 0 gives 2, 0.5 gives 32 and 0.9
            // gives about 294.
            program.Set(program.Shininess, MathF.Pow(2f, 8f * smoothness + 1f));
            program.Set(program.Metallic, 0f);
            program.Set(program.Lit, pixelLights > 0 ? 1 : 0);
            program.Set(program.PixelLights, pixelLights);
            program.Set(program.VertexLights, 0);
            program.Set(program.LightPos, lights.Pos, 2);
            program.Set(program.LightColor, lights.Color, 2);
            program.Set(program.LightDir, lights.Dir, 2);
            program.BindTexture(0, texture);
            program.Set(program.ScreenTexture, reflection ? 1 : 0);
            if (reflection)
            {
                program.BindTexture(1, mirror.Texture.Id);
                program.Set(program.Reflectivity, 0.3f);
            }
            program.Draw(plane, Matrix4x4.Identity, viewProjection, Color.White);
            program.End();
        }

        var bare = Raylib.LoadShaderFromMemory(Shaders.WithInstanceMatrix(BareReplay.Vertex), BareReplay.Fragment);
        var material = Raylib.LoadMaterialDefault();
        material.Shader = bare;
        void Bare(int count)
        {
            Raylib.SetShaderValue(bare, Raylib.GetShaderLocation(bare, "lightCount"), count, ShaderUniformDataType.Int);
            Raylib.SetShaderValueV(bare, Raylib.GetShaderLocation(bare, "lightPos"), lights.Pos, ShaderUniformDataType.Vec4, 2);
            Raylib.SetShaderValueV(bare, Raylib.GetShaderLocation(bare, "lightColor"), lights.Color, ShaderUniformDataType.Vec4, 2);
            Raylib.SetShaderValueV(bare, Raylib.GetShaderLocation(bare, "lightDir"), lights.Dir, ShaderUniformDataType.Vec4, 2);
            // raylib expects the translation in the last column where System.Numerics keeps it in
            // the last row, hence the transpose. BeginTextureMode resets these matrices, so they
            // are set again on each draw, before DrawMesh reads them.
            Rlgl.SetMatrixProjection(Matrix4x4.Transpose(viewProjection));
            Rlgl.SetMatrixModelView(Matrix4x4.Identity);
            Raylib.DrawMesh(plane, material, Matrix4x4.Identity);
        }

        var lit = new LitShader(software: true);
        var litPlain = new LitShader(software: true, reflection: false);
        var unlit = new LitShader(software: true, unlit: true);
        // A build made for a fixed number of lights is later drawn with that same number passed to
        // Game; keep the two in step.
        var litSun = new LitShader(software: true, reflection: false, pixelLights: 1);
        var litSunLamp = new LitShader(software: true, reflection: false, pixelLights: 2);
        var laneSunLamp = new LitShader(software: true, pixelLights: 2);
        Time("a clear of colour and depth", () => Raylib.ClearBackground(Color.Black));
        Time("raylib's plain shader, a colour", () => Raylib.DrawRectangle(0, 0, Width, Height, Color.Gray));
        Time("the unlit program", () => Game(unlit, 0, 0, white, false));
        Time("the lit program, lights off (as unlit materials were drawn)", () => Game(lit, 0, 0, white, false));
        Time("bare loop's shader, 1 light", () => Bare(1));
        Time("bare loop's shader, 2 lights", () => Bare(2));
        Time("lit program without reflection, 1 light, matte", () => Game(litPlain, 1, 0, white, false));
        Time("lit program without reflection, 2 lights, smooth 0.5", () => Game(litPlain, 2, 0.5f, white, false));
        Time("  its build for the sun alone, matte", () => Game(litSun, 1, 0, white, false));
        Time("  its build for the sun and a lamp, smooth 0.5", () => Game(litSunLamp, 2, 0.5f, white, false));
        Time("lit program, 2 lights, smooth 0.5 (reflection off)", () => Game(lit, 2, 0.5f, white, false));
        Time("lit program, 2 lights, smooth 0.9, wood, reflection (a lane)", () => Game(lit, 2, 0.9f, wood.Id, true));
        Time("  its build for the sun and a lamp", () => Game(laneSunLamp, 2, 0.9f, wood.Id, true));
        // At scale 1 the wood has at most 512 / 540 ≈ 0.95 texels a pixel, so smaller mipmaps are
        // not needed. At scale 4 it has about 3.8 down the picture, which makes the filter blend
        // two levels.
        Time("  the same, the wood seen from afar (4 texels a pixel, trilinear)", () => Game(laneSunLamp, 2, 0.9f, wood.Id, true, 4));
        // The setting belongs to the texture and lasts until changed, so it affects the next case
        // only by its place between the two. The draw is otherwise the same as the one before, and
        // the difference in time is the filter's.
        Rlgl.TextureParameters(wood.Id, 0x2801, 0x2701);
        Time("  the same, bilinear from the nearest mipmap", () => Game(laneSunLamp, 2, 0.9f, wood.Id, true, 4));
        Rlgl.TextureParameters(wood.Id, 0x2801, 0x2703);
        Time("the stretch of the 3D picture over the window (a window pixel)", () =>
        {
            Rlgl.DisableColorBlend();
            // A render texture is stored bottom row first; the negative source height turns it
            // upright.
            Raylib.DrawTexturePro(target.Texture, new Rectangle(0, 0, Width, -Height), new Rectangle(0, 0, Raylib.GetScreenWidth(), Raylib.GetScreenHeight()), Vector2.Zero, 0f, Color.White);
            // The quad must be flushed while blending is still off, or it would be drawn after the
            // next line turns it on again.
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableColorBlend();
        }, toScreen: true);

        // The HUD's kept picture: a full-window render texture of premultiplied colours.
        var hud = Raylib.LoadRenderTexture(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        Raylib.BeginTextureMode(hud);
        Raylib.ClearBackground(new Color(0, 0, 0, 0));
        // The plate covers 80,000 of the window's 921,600 pixels and the rest stays transparent,
        // yet the combining shader runs over the whole window.
        Raylib.DrawRectangle(100, 100, 400, 200, new Color(20, 20, 30, 180));
        Raylib.EndTextureMode();
        var over = Raylib.LoadShaderFromMemory(null, Shaders.HudOverSceneFragment);
        int overHud = Raylib.GetShaderLocation(over, "hud");
        Time("the stretch with the HUD's picture over it in the same pass", () =>
        {
            Rlgl.DisableColorBlend();
            Raylib.BeginShaderMode(over);
            // raylib holds an extra sampler's texture only until the batch is next drawn, and
            // BeginShaderMode draws the batch when the shader changes. So this is repeated on each
            // draw and comes after that call.
            Raylib.SetShaderValueTexture(over, overHud, hud.Texture);
            Raylib.DrawTexturePro(target.Texture, new Rectangle(0, 0, Width, -Height), new Rectangle(0, 0, Raylib.GetScreenWidth(), Raylib.GetScreenHeight()), Vector2.Zero, 0f, Color.White);
            Raylib.EndShaderMode();
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableColorBlend();
        }, toScreen: true);
        // The corners have a radius of 18 pixels and leave out only about 280 pixels, so dividing
        // by the whole window hardly alters the figure.
        Time("a canvas plate over the window, blended (a covered pixel)", () =>
            Raylib.DrawRectangleRounded(new Rectangle(0, 0, Raylib.GetScreenWidth(), Raylib.GetScreenHeight()), 0.05f, 8, new Color(20, 20, 30, 180)), toScreen: true);
        Raylib.UnloadShader(over);
        Raylib.UnloadRenderTexture(hud);

        lit.Dispose();
        litPlain.Dispose();
        litSun.Dispose();
        litSunLamp.Dispose();
        laneSunLamp.Dispose();
        unlit.Dispose();
        // UnloadMaterial also unloads any shader that is not the default one. Putting the default
        // back first leaves bare to be released once, by the UnloadShader below.
        material.Shader = new Shader { Id = Rlgl.GetShaderIdDefault(), Locs = Rlgl.GetShaderLocsDefault() };
        Raylib.UnloadMaterial(material);
        Raylib.UnloadShader(bare);
        Raylib.UnloadTexture(wood);
        Raylib.UnloadRenderTexture(mirror);
        Raylib.UnloadRenderTexture(target);
        Raylib.UnloadMesh(plane);
        Raylib.CloseWindow();
    }
}
