using System.Runtime.InteropServices;

namespace Quorvel.Desktop.Render;

/// <summary>The few OpenGL facts and calls the renderer needs beyond what raylib's binding offers.</summary>
static class GlInfo
{
    const uint GlRenderer = 0x1F01;

    [DllImport("libGL.so.1", EntryPoint = "glGetString")] static extern IntPtr GetString(uint name);
    [DllImport("libGL.so.1", EntryPoint = "glGetError")] static extern uint GetError();
    [DllImport("libGL.so.1", EntryPoint = "glClear")] static extern void Clear(uint mask);
    [DllImport("raylib", EntryPoint = "rlBlitFramebuffer")]
    static extern void RlBlitFramebuffer(int srcX, int srcY, int srcWidth, int srcHeight, int dstX, int dstY, int dstWidth, int dstHeight, int bufferMask);

    /// <summary>The renderer's name (for example "llvmpipe (LLVM 15.0.6, 256 bits)"), or "" when it cannot be read.</summary>
    public static string Renderer()
    {
        try { return Marshal.PtrToStringAnsi(GetString(GlRenderer)) ?? ""; }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return ""; }
    }

    /// <summary>True for renderers that draw on the processor, where every pixel costs.</summary>
    public static bool IsSoftware(string renderer) =>
        renderer.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase) || renderer.Contains("softpipe", StringComparison.OrdinalIgnoreCase)
        || renderer.Contains("swiftshader", StringComparison.OrdinalIgnoreCase) || renderer.Contains("software", StringComparison.OrdinalIgnoreCase);

    /// <summary>Takes and clears the pending OpenGL errors; 0 when there were none (or they cannot be read).</summary>
    public static uint TakeErrors()
    {
        try
        {
            uint first = 0;
            for (int i = 0; i < 16; i++) { uint e = GetError(); if (e == 0) break; if (first == 0) first = e; }
            return first;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return 0; }
    }

    static bool depthClearWorks = true;

    /// <summary>
    /// Clears depth and stencil, leaving the colours: for a frame whose every pixel is drawn again anyway (the
    /// scene's sky fills what nothing else covers), the colour clear is a whole screen of writes for nothing.
    /// False when the call is not available (the caller then clears everything).
    /// </summary>
    public static bool ClearDepth()
    {
        if (!depthClearWorks) return false;
        try { Clear(0x100 | 0x400); return true; }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { depthClearWorks = false; return false; }
    }

    /// <summary>Copies a rectangle of the read framebuffer to the draw framebuffer (nearest pixels).</summary>
    public static void Blit(int sw, int sh, int w, int h, int mask) => RlBlitFramebuffer(0, 0, sw, sh, 0, 0, w, h, mask);
}
