using System.Runtime.InteropServices;
using RL = Raylib_cs;

namespace Sightline.Engine.Raylib.Rendering;

/// <summary>
/// Clears the window's framebuffer. rlgl clears colour and depth but not stencil; on a packed
/// 24-bit depth / 8-bit stencil buffer a depth-only clear must keep every pixel's stencil byte, so
/// Mesa's software rasterizer clears it with a read-modify-write loop per pixel where a clear of
/// depth and stencil together is a plain fill. Nothing draws with stencil, so clearing it as well
/// changes no pixel. Falls back to rlgl's clear when the GL library cannot be reached.
/// </summary>
internal static partial class FrameClear
{
    private const uint DepthBufferBit = 0x00000100;
    private const uint StencilBufferBit = 0x00000400;
    private const uint ColorBufferBit = 0x00004000;

    private static bool s_fallback;

    /// <summary>Clears colour (to <paramref name="color"/>), depth and stencil.</summary>
    public static void All(RL.Color color)
    {
        RL.Rlgl.ClearColor(color.R, color.G, color.B, color.A);
        Clear(ColorBufferBit | DepthBufferBit | StencilBufferBit);
    }

    /// <summary>Clears depth and stencil, leaving colour as it is.</summary>
    public static void DepthOnly() => Clear(DepthBufferBit | StencilBufferBit);

    private static void Clear(uint mask)
    {
        // Queued rlgl geometry belongs before the clear.
        RL.Rlgl.DrawRenderBatchActive();
        if (!s_fallback)
        {
            try
            {
                GlClear(mask);
                return;
            }
            catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
            {
                s_fallback = true;
            }
        }
        if ((mask & ColorBufferBit) != 0)
        {
            RL.Rlgl.ClearScreenBuffers();
            return;
        }
        // rlgl clears colour and depth together; masking colour leaves only depth cleared.
        RL.Rlgl.ColorMask(false, false, false, false);
        RL.Rlgl.ClearScreenBuffers();
        RL.Rlgl.ColorMask(true, true, true, true);
    }

    [LibraryImport("libGL.so.1", EntryPoint = "glClear")]
    private static partial void GlClear(uint mask);
}
