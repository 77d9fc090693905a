using System.Runtime.InteropServices;

namespace Sightline.Engine.Raylib.Text;

/// <summary>
/// Re-specifies a texture's storage at a new size under the same id, which rlgl cannot do: what
/// refers to the id (draw lists, recordings) stays valid, and the texture's parameters (filters,
/// wrapping, swizzle) are kept. The new texels are undefined until written.
/// </summary>
internal static partial class GlTextureStorage
{
    private const string LibGl = "libGL.so.1";
    private const int Texture2D = 0x0DE1;
    private const int Rg8 = 0x822B;
    private const int Rg = 0x8227;
    private const int UnsignedByte = 0x1401;

    /// <summary>Gives the two-channel (gray + alpha) texture <paramref name="id"/> a width × height image.</summary>
    public static void ResizeGrayAlpha(uint id, int width, int height)
    {
        GlBindTexture(Texture2D, id);
        GlTexImage2D(Texture2D, 0, Rg8, width, height, 0, Rg, UnsignedByte, IntPtr.Zero);
        GlBindTexture(Texture2D, 0);
    }

    [LibraryImport(LibGl, EntryPoint = "glBindTexture")]
    private static partial void GlBindTexture(int target, uint texture);

    [LibraryImport(LibGl, EntryPoint = "glTexImage2D")]
    private static partial void GlTexImage2D(int target, int level, int internalFormat, int width, int height, int border, int format, int type, IntPtr pixels);
}
