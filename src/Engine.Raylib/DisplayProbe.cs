using System.Runtime.InteropServices;

namespace Engine.Raylib;

/// <summary>
/// Checks that an X display with OpenGL can be opened before the native window is made: the bundled
/// library is built for X11 and crashes the process instead of failing when it cannot open one.
/// </summary>
internal static partial class DisplayProbe
{
    /// <summary>Why no window can be opened here, or null when it can.</summary>
    public static string? Problem()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        var name = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(name))
        {
            return string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))
                ? "DISPLAY is not set (run under xvfb-run for batch use)"
                : "DISPLAY is not set and the window needs X11 (XWayland)";
        }
        try
        {
            var display = XOpenDisplay(name);
            if (display == IntPtr.Zero) return $"cannot open the X display '{name}'";
            try
            {
                return GlxQueryExtension(display, out _, out _) != 0 ? null : $"the X display '{name}' has no OpenGL (GLX)";
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                return "the OpenGL library (libGL) is missing";
            }
            finally { XCloseDisplay(display); }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return "the X11 client library (libX11) is missing";
        }
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport("libGL.so.1", EntryPoint = "glXQueryExtension")]
    private static partial int GlxQueryExtension(IntPtr display, out int errorBase, out int eventBase);
}
