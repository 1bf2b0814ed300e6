using System.Runtime.InteropServices;
using Raylib_cs;

namespace Pinvale.Desktop.Rendering;

/// <summary>
/// A face's atlas on the GPU in one channel. raylib makes atlases white with the glyphs' coverage as their opacity
/// (two channels, grey and alpha) and uploads them so; the grey is 255 throughout. Uploaded as the opacity alone, read
/// as white with that opacity (the texture's channels swizzled), an atlas samples the very same and takes half the
/// memory: a dozen faces at the hundred-pins stage held 7 MB. Where the swizzle cannot be set (an OpenGL without it,
/// or its library not found) the atlas goes up as raylib makes it.
/// </summary>
static unsafe class FontAtlas
{
    const int Texture2D = 0x0DE1, TextureBinding2D = 0x8069, SwizzleR = 0x8E42, SwizzleG = 0x8E43, SwizzleB = 0x8E44, SwizzleA = 0x8E45;
    const int One = 1, Red = 0x1903;

    // OpenGL's own entry points for what rlgl does not offer (its texture parameters take only wrap and filter).
    static readonly (nint Bind, nint Parameter, nint GetInteger)? gl = Load();

    static (nint, nint, nint)? Load()
    {
        string[] names = OperatingSystem.IsWindows() ? ["opengl32.dll"]
            : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
            : ["libGL.so.1", "libOpenGL.so.0"];
        foreach (string name in names)
            if (NativeLibrary.TryLoad(name, out nint lib)
                && NativeLibrary.TryGetExport(lib, "glBindTexture", out nint bind)
                && NativeLibrary.TryGetExport(lib, "glTexParameteri", out nint parameter)
                && NativeLibrary.TryGetExport(lib, "glGetIntegerv", out nint getInteger))
                return (bind, parameter, getInteger);
        return null;
    }

    /// <summary>
    /// The opacity of raylib's grey-and-alpha <paramref name="atlas"/>, one byte a pixel, in native memory (0 for another
    /// format): a managed copy of a large atlas would stay in the heap until a full collection. CPU work only: any
    /// thread. Free it with <see cref="FreeOpacity"/>.
    /// </summary>
    public static nint Opacity(Image atlas)
    {
        if (atlas.Format != PixelFormat.UncompressedGrayAlpha || atlas.Mipmaps != 1 || atlas.Data == null) return 0;
        int count = atlas.Width * atlas.Height;
        byte* opacity = (byte*)NativeMemory.Alloc((nuint)count);
        byte* source = (byte*)atlas.Data;
        for (int i = 0; i < count; i++) opacity[i] = source[2 * i + 1];
        return (nint)opacity;
    }

    public static void FreeOpacity(nint opacity) => NativeMemory.Free((void*)opacity);

    /// <summary>
    /// Uploads a face's atlas: its <paramref name="opacity"/> alone (<see cref="Opacity"/> of that atlas) where the
    /// channels can be swizzled, else <paramref name="atlas"/> as raylib made it. Main thread, with the window's
    /// context current.
    /// </summary>
    public static Texture2D Upload(Image atlas, nint opacity)
    {
        // Texture swizzles came with OpenGL 3.3; raylib's older and ES back ends go without them.
        if (gl is not { } f || opacity == 0 || Rlgl.GetVersion() is not (GlVersion.OpenGl33 or GlVersion.OpenGl43))
            return Raylib.LoadTextureFromImage(atlas);
        uint id = Rlgl.LoadTexture((void*)opacity, atlas.Width, atlas.Height, PixelFormat.UncompressedGrayscale, 1);
        if (id == 0) return Raylib.LoadTextureFromImage(atlas);
        int previous;
        ((delegate* unmanaged<int, int*, void>)f.GetInteger)(TextureBinding2D, &previous);
        var bind = (delegate* unmanaged<int, uint, void>)f.Bind;
        var set = (delegate* unmanaged<int, int, int, void>)f.Parameter;
        bind(Texture2D, id);
        set(Texture2D, SwizzleR, One);
        set(Texture2D, SwizzleG, One);
        set(Texture2D, SwizzleB, One);
        set(Texture2D, SwizzleA, Red);
        bind(Texture2D, (uint)previous);
        return new Texture2D { Id = id, Width = atlas.Width, Height = atlas.Height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayscale };
    }
}
