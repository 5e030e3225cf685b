using System.Runtime.InteropServices;
using Raylib_cs;
using RImage = Raylib_cs.Image;

namespace Durak.Engine.Raylib;

/// <summary>
/// Images of alpha alone, such as a font's atlas, kept at one byte a pixel. raylib makes atlases gray and
/// alpha, two bytes, with the gray always white; the texture reads its one channel as alpha under white,
/// which samples exactly as the two did, in half the memory (software GL keeps textures in the C heap).
/// </summary>
internal static unsafe partial class AlphaTexture
{
    private const uint GlTexture2D = 0x0DE1;
    private const uint GlTextureSwizzleRgba = 0x8E46;
    private const int GlOne = 1;
    private const int GlRed = 0x1903;

    [LibraryImport("libGL.so.1", EntryPoint = "glBindTexture")]
    private static partial void BindTexture(uint target, uint texture);

    [LibraryImport("libGL.so.1", EntryPoint = "glTexParameteriv")]
    private static partial void TexParameter(uint target, uint name, int* values);

    /// <summary>Whether the driver can read one channel as alpha: OpenGL 3.3's swizzle, what raylib is built for.</summary>
    public static bool Supported => RaylibPlatform.IsGl33;

    /// <summary>A gray-and-alpha image's alpha as a one-byte image (the gray image is freed); others as they are.</summary>
    public static RImage FromGrayAlpha(RImage image)
    {
        if (image.Format != PixelFormat.UncompressedGrayAlpha || image.Mipmaps != 1) return image;
        var pixels = image.Width * image.Height;
        var alpha = (byte*)Raylib_cs.Raylib.MemAlloc((uint)pixels);
        if (alpha == null) return image;
        var from = (byte*)image.Data;
        for (var i = 0; i < pixels; i++) alpha[i] = from[2 * i + 1];
        Raylib_cs.Raylib.UnloadImage(image);
        return new RImage { Data = alpha, Width = image.Width, Height = image.Height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayscale };
    }

    /// <summary>Makes a one-channel texture read as white with that channel as alpha (raylib reads it as gray).</summary>
    public static void ReadAsAlpha(Texture2D texture)
    {
        if (texture.Format != PixelFormat.UncompressedGrayscale) return;
        var swizzle = stackalloc int[] { GlOne, GlOne, GlOne, GlRed };
        BindTexture(GlTexture2D, texture.Id);
        TexParameter(GlTexture2D, GlTextureSwizzleRgba, swizzle);
        BindTexture(GlTexture2D, 0);
    }
}
