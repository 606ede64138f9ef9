using System.Runtime.InteropServices;
using Microsoft.Xna.Framework;

namespace Tumblewick.Platform.Desktop;

/// <summary>
/// Shows parts of the back buffer in the window without swapping it, where the GL driver is a
/// software rasteriser on X that can copy a rectangle of the back buffer to the window. The
/// window then keeps what was copied into it, so a frame that changed in places (a paused popup
/// with the focus ring breathing) puts only those places into the back buffer and shows only
/// them, instead of filling the whole window from the kept picture and swapping it: under
/// software GL the fill and the swap of a whole window cost more than the changed places do.
/// Hardware drivers, other platforms and drivers without the copy keep swapping (null from
/// <see cref="TryOpen"/>). The copy is only used after a first swap: before one, the driver's
/// shared image for the window does not exist yet and the X server refuses the copy.
/// </summary>
sealed unsafe class SubBufferPresent
{
    const string GL = "libGL.so.1";
    const uint Renderer = 0x1F01;

    readonly IntPtr display, drawable;
    readonly delegate* unmanaged<IntPtr, IntPtr, int, int, int, int, void> copy;

    SubBufferPresent(IntPtr display, IntPtr drawable, IntPtr copy)
    {
        this.display = display;
        this.drawable = drawable;
        this.copy = (delegate* unmanaged<IntPtr, IntPtr, int, int, int, int, void>)copy;
    }

    /// <summary>
    /// With the window's GL context current: the copy, or null with the reason where it is not to
    /// be used. TUMBLEWICK_PRESENT=swap in the environment keeps the swap (to compare the two).
    /// </summary>
    public static SubBufferPresent? TryOpen(out string why)
    {
        why = "";
        if (Environment.GetEnvironmentVariable("TUMBLEWICK_PRESENT") == "swap") { why = "asked to swap"; return null; }
        if (!OperatingSystem.IsLinux()) { why = "not on X"; return null; }
        try
        {
            var display = glXGetCurrentDisplay();
            var drawable = glXGetCurrentDrawable();
            if (display == IntPtr.Zero || drawable == IntPtr.Zero) { why = "no GLX window"; return null; }
            string renderer = Marshal.PtrToStringAnsi(glGetString(Renderer)) ?? "";
            // a hardware driver's back buffer is no plain memory: keep its swap
            if (!renderer.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase) && !renderer.Contains("softpipe", StringComparison.OrdinalIgnoreCase))
            {
                why = $"hardware GL ({renderer})";
                return null;
            }
            string extensions = Marshal.PtrToStringAnsi(glXQueryExtensionsString(display, 0)) ?? "";
            if (!extensions.Split(' ').Contains("GLX_MESA_copy_sub_buffer")) { why = "no sub-buffer copy"; return null; }
            var copy = glXGetProcAddress("glXCopySubBufferMESA");
            if (copy == IntPtr.Zero) { why = "no sub-buffer copy"; return null; }
            return new SubBufferPresent(display, drawable, copy);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            why = e.Message;
            return null;
        }
    }

    /// <summary>
    /// Copies a rectangle of the back buffer (top-left origin, in its pixels) to the window, cut
    /// to the window's drawable as it is now (which can lag behind a resize).
    /// </summary>
    public void Copy(Rectangle r)
    {
        uint w = 0, h = 0;
        glXQueryDrawable(display, drawable, GlxWidth, &w);
        glXQueryDrawable(display, drawable, GlxHeight, &h);
        int x0 = Math.Max(r.X, 0), y0 = Math.Max(r.Y, 0);
        int x1 = Math.Min(r.Right, (int)w), y1 = Math.Min(r.Bottom, (int)h);
        if (x1 <= x0 || y1 <= y0) return;
        // GL counts rows from the bottom
        copy(display, drawable, x0, (int)h - y1, x1 - x0, y1 - y0);
    }

    /// <summary>Pixels read from the window's GL are read from its back buffer (the kept picture), not from what the window shows.</summary>
    public static void ReadBackBuffer() => glReadBuffer(0x0405);
    [DllImport(GL)] static extern void glReadBuffer(uint mode);

    const int GlxWidth = 0x801D, GlxHeight = 0x801E;
    [DllImport(GL)] static extern void glXQueryDrawable(IntPtr display, IntPtr drawable, int attribute, uint* value);

    [DllImport(GL)] static extern IntPtr glXGetCurrentDisplay();
    [DllImport(GL)] static extern IntPtr glXGetCurrentDrawable();
    [DllImport(GL)] static extern IntPtr glXQueryExtensionsString(IntPtr display, int screen);
    [DllImport(GL)] static extern IntPtr glXGetProcAddress([MarshalAs(UnmanagedType.LPStr)] string name);
    [DllImport(GL)] static extern IntPtr glGetString(uint name);
}
