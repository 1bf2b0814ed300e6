/*
 * Checks the mipmap levels computed on the CPU against what the graphics driver holds. One test
 * uploads the same noise twice, once with levels generated through OpenGL and once with the chain
 * from Mipmaps.Chain, and compares them level by level. The other sends pictures through
 * TextureCache, preparing them first and fetching them later, and compares the uploaded levels
 * with a chain built from the current pixels. Both read textures back through Read, which needs
 * the OpenGL context of the window that SoftwareWindow.Run provides.
 */
using System.Runtime.InteropServices;
using Pinvale.Desktop.Rendering;
using Pinvale.Desktop.Tests.Support;
using Pinvale.Engine;
using Raylib_cs;
using Xunit.Abstractions;
using RlTexture = Raylib_cs.Texture2D;
using Image = Raylib_cs.Image;

namespace Pinvale.Desktop.Tests;

/// <summary>
/// The software profile works out the mipmaps of a picture whose sides are powers of two itself instead of asking
/// OpenGL for them: every level must be the one Mesa's software renderer would have made, byte for byte, or the
/// picture would change with the profile.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed unsafe class MipmapTests(VirtualDisplay display, ITestOutputHelper output)
{
    [WindowFact]
    public void Every_level_worked_out_is_the_one_the_software_renderer_makes()
    {
        SoftwareWindow.Run(display, "mipmaps", () =>
        {
            // The entry point is taken from libGL itself and called through a raw pointer, so the
            // argument types here must match the C signature exactly.
            var getTexImage = (delegate* unmanaged<uint, int, uint, uint, void*, void>)NativeLibrary.GetExport(NativeLibrary.Load("libGL.so.1"), "glGetTexImage");
            var random = new Random(15);
            // Square, wide, tall, a single column: the sizes whose levels are all exact halves, which the profile works out.
            foreach (var (w, h) in new[] { (64, 64), (64, 16), (4, 32), (1, 8) })
            {
                var pixels = new Color32[w * h];
                // The fixed seed gives the same noise on each run, so a differing pixel can be
                // reproduced. Alpha is random too, so its rounding is compared as well.
                for (int i = 0; i < pixels.Length; i++) pixels[i] = new Color32((byte)random.Next(256), (byte)random.Next(256), (byte)random.Next(256), (byte)random.Next(256));
                RlTexture made, ours;
                // Only level 0 goes up here; GenTextureMipmaps then adds the rest and updates the
                // count in made, hence the ref.
                fixed (Color32* p = pixels) made = Raylib.LoadTextureFromImage(new Image { Data = p, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 });
                Raylib.GenTextureMipmaps(ref made);
                var chain = Mipmaps.Chain(pixels, w, h, out int levels);
                // The chain holds its levels back to back, largest first, and Mipmaps tells raylib
                // how many to upload from that one block.
                fixed (Color32* p = chain) ours = Raylib.LoadTextureFromImage(new Image { Data = p, Width = w, Height = h, Mipmaps = levels, Format = PixelFormat.UncompressedR8G8B8A8 });

                Assert.Equal(made.Mipmaps, levels);
                // A side stops at 1 while the other goes on halving: 4×32 runs 2×16, 1×8, 1×4,
                // 1×2, 1×1, six levels in all.
                for (int level = 0, lw = w, lh = h; level < levels; level++, lw = Math.Max(1, lw / 2), lh = Math.Max(1, lh / 2))
                {
                    var expected = Read(getTexImage, made, level, lw * lh);
                    var actual = Read(getTexImage, ours, level, lw * lh);
                    int differing = expected.Zip(actual).Count(p => p.First != p.Second);
                    output.WriteLine($"{w}×{h} level {level} ({lw}×{lh}): {differing} pixels differ");
                    Assert.True(differing == 0, $"{w}×{h}: level {level} ({lw}×{lh}) differs in {differing} of {lw * lh} pixels");
                }
                Raylib.UnloadTexture(made);
                Raylib.UnloadTexture(ours);
            }
        });
    }

    [WindowFact]
    public void A_chain_prepared_ahead_is_the_one_uploaded_unless_the_picture_changed_meanwhile()
    {
        SoftwareWindow.Run(display, "mipmaps", () =>
        {
            var getTexImage = (delegate* unmanaged<uint, int, uint, uint, void*, void>)NativeLibrary.GetExport(NativeLibrary.Load("libGL.so.1"), "glGetTexImage");
            var random = new Random(16);
            Color32[] Noise(int count) => Enumerable.Range(0, count).Select(_ => new Color32((byte)random.Next(256), (byte)random.Next(256), (byte)random.Next(256), 255)).ToArray();
            using var cache = new TextureCache(cpuMipmaps: true);
            var kept = new Pinvale.Engine.Texture2D(32, 16, Noise(32 * 16)) { Name = "kept", Filter = FilterMode.Trilinear };
            var changed = new Pinvale.Engine.Texture2D(32, 16, Noise(32 * 16)) { Name = "changed", Filter = FilterMode.Trilinear };
            // Only the first two pictures are read back below. The null and the 24×16 picture,
            // whose width is no power of two, are there because Prepare must accept them in its
            // list.
            cache.Prepare([kept, changed, null, new Pinvale.Engine.Texture2D(24, 16) { Filter = FilterMode.Trilinear }]);
            // Changed after its chain was started: the upload must show the new pixels at every level.
            changed.SetPixels32(Noise(32 * 16));

            foreach (var picture in new[] { kept, changed })
            {
                var uploaded = cache.Get(picture);
                Assert.NotNull(uploaded);
                // Built from the pixels as they are now, so for the changed picture a chain
                // prepared from the earlier noise fails the comparison.
                var expected = Mipmaps.Chain(picture.PixelSpan, 32, 16, out int levels);
                Assert.Equal(levels, uploaded.Value.Mipmaps);
                // The offset must grow before the sides are halved, as it skips the level just
                // compared: 32×16 moves it to 512, then 16×8 to 640, then 8×4 to 672.
                for (int level = 0, at = 0, lw = 32, lh = 16; level < levels; at += lw * lh, level++, lw = Math.Max(1, lw / 2), lh = Math.Max(1, lh / 2))
                    Assert.True(expected.AsSpan(at, lw * lh).SequenceEqual(Read(getTexImage, uploaded.Value, level, lw * lh)), $"{picture.Name}: level {level} is not the picture's own");
            }
        });
    }

    const uint Texture2DTarget = 0x0DE1, Rgba = 0x1908, UnsignedByte = 0x1401;

    /// <summary>
    /// Binds the texture, copies one level into a new array and unbinds it again. The count must be
    /// the level's full width times height, because OpenGL writes the whole level without knowing
    /// the array's length.
    /// </summary>
    static Color32[] Read(delegate* unmanaged<uint, int, uint, uint, void*, void> getTexImage, RlTexture texture, int level, int count)
    {
        var read = new Color32[count];
        Rlgl.EnableTexture(texture.Id);
        fixed (Color32* p = read) getTexImage(Texture2DTarget, level, Rgba, UnsignedByte, p);
        Rlgl.DisableTexture();
        return read;
    }
}
