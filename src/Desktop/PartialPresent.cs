using System.Runtime.InteropServices;
using Tessaril.Engine.Core;
using Tessaril.Engine.Ui;

namespace Tessaril.Desktop;

/// <summary>
/// Shows parts of the window's back buffer without swapping it (GLX_MESA_copy_sub_buffer): the back
/// buffer then always holds the last picture drawn, so a frame draws only what changed into it and
/// copies only that to the screen. Used with a software renderer, where every pixel drawn or copied
/// costs the processor; on a graphics card the whole frame is drawn and swapped as usual.
/// </summary>
internal sealed unsafe class PartialPresent
{
    private const string LibGL = "libGL.so.1";
    private const uint GlRenderer = 0x1F01;

    private readonly nint _display;
    private readonly nint _drawable;
    private readonly delegate* unmanaged<nint, nint, int, int, int, int, void> _copy;

    private PartialPresent(nint display, nint drawable, nint copy)
    {
        _display = display;
        _drawable = drawable;
        _copy = (delegate* unmanaged<nint, nint, int, int, int, int, void>)copy;
    }

    /// <summary>The presenter for the current context, or null where it does not apply; logs the choice.</summary>
    public static PartialPresent? TryOpen()
    {
        if (!OperatingSystem.IsLinux()) return null;
        try
        {
            var renderer = Marshal.PtrToStringAnsi(glGetString(GlRenderer)) ?? "";
            if (!IsSoftware(renderer)) return null;
            nint display = glXGetCurrentDisplay(), drawable = glXGetCurrentDrawable();
            if (display == 0 || drawable == 0) return null;
            var extensions = Marshal.PtrToStringAnsi(glXQueryExtensionsString(display, XDefaultScreen(display))) ?? "";
            nint copy = glXGetProcAddress("glXCopySubBufferMESA");
            if (!extensions.Split(' ').Contains("GLX_MESA_copy_sub_buffer") || copy == 0)
            {
                Log.Info($"software rendering ({renderer}) without copies of parts of the window: changed parts are drawn into a kept copy");
                return null;
            }
            Log.Info($"software rendering ({renderer}): changed parts are drawn and shown on their own");
            return new PartialPresent(display, drawable, copy);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    internal static bool IsSoftware(string renderer) =>
        renderer.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase)
        || renderer.Contains("softpipe", StringComparison.OrdinalIgnoreCase)
        || renderer.Contains("swrast", StringComparison.OrdinalIgnoreCase);

    /// <summary>Shows a rectangle of the back buffer (window pixels, y down) on the screen.</summary>
    public void Show(ClipRect r, int windowHeight)
    {
        int x = (int)r.Min.X, y = (int)r.Min.Y, w = (int)r.Max.X - x, h = (int)r.Max.Y - y;
        if (w <= 0 || h <= 0) return;
        // GL counts rows from the bottom.
        _copy(_display, _drawable, x, windowHeight - y - h, w, h);
    }

    [DllImport(LibGL)] private static extern nint glGetString(uint name);
    [DllImport(LibGL)] private static extern nint glXGetCurrentDisplay();
    [DllImport(LibGL)] private static extern nint glXGetCurrentDrawable();
    [DllImport(LibGL)] private static extern nint glXQueryExtensionsString(nint display, int screen);
    [DllImport(LibGL)] private static extern nint glXGetProcAddress(string name);
    [DllImport("libX11.so.6")] private static extern int XDefaultScreen(nint display);
}
