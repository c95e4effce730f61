using System.Runtime.InteropServices;
using Raylib_cs;

namespace Nightward.Engine.Raylib;

/// <summary>
/// Clears colour and depth together with the stencil that shares the depth buffer's words. The
/// window library clears colour and depth only, and a software rasteriser then keeps each
/// stencil byte while it writes the depth around it, a pass over the buffer that a whole clear
/// skips (~0.2 ms a frame at 1280×720). Nothing draws with the stencil, so clearing it changes no
/// pixel. Where the library does not show its OpenGL entry, clears as the library does.
/// </summary>
internal static unsafe class ScreenClear
{
    private const uint ColorBit = 0x4000, DepthBit = 0x100, StencilBit = 0x400;

    private static readonly delegate* unmanaged<uint, void> clear = FindClear();

    /// <summary>Clears the bound target to <paramref name="color"/>, its depth and its stencil.</summary>
    public static void ColorAndDepth(Raylib_cs.Color color)
    {
        Rlgl.ClearColor(color.R, color.G, color.B, color.A);
        if (clear != null) clear(ColorBit | DepthBit | StencilBit);
        else Rlgl.ClearScreenBuffers();
    }

    /// <summary>Clears the bound target's depth and stencil, its colour left as it is.</summary>
    public static void DepthOnly()
    {
        if (clear != null)
        {
            clear(DepthBit | StencilBit);
            return;
        }
        Rlgl.ColorMask(false, false, false, false);
        Rlgl.ClearScreenBuffers();
        Rlgl.ColorMask(true, true, true, true);
    }

    // The library keeps OpenGL's entries in exported pointers, filled when its window opened.
    private static delegate* unmanaged<uint, void> FindClear()
    {
        IntPtr entry = ClearEntry();
        return entry == IntPtr.Zero ? null : (delegate* unmanaged<uint, void>)*(IntPtr*)entry;
    }

    /// <summary>Where the window library keeps its pointer to OpenGL's clear, or zero if it does not show it.</summary>
    internal static IntPtr ClearEntry()
    {
        if (!NativeLibrary.TryLoad("raylib", typeof(Rlgl).Assembly, DllImportSearchPath.AssemblyDirectory | DllImportSearchPath.SafeDirectories, out IntPtr library))
            return IntPtr.Zero;
        return NativeLibrary.TryGetExport(library, "glad_glClear", out IntPtr entry) ? entry : IntPtr.Zero;
    }
}
