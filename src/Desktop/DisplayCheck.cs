using System.Runtime.InteropServices;

namespace Rankrunner.Desktop;

/// <summary>
/// Whether a window can be opened, asked of the X server before the drawing library asks: given a display it
/// cannot reach, the library's own start fails and then crashes the process. The window library speaks X11
/// (a Wayland desktop offers it through XWayland), so DISPLAY must name a server that answers.
/// </summary>
public static class DisplayCheck
{
    /// <summary>
    /// The check's connection, kept until the window has its own: an X server that loses its last client resets
    /// (a virtual display does by default), and a window opened during the reset fails, which the drawing library
    /// does not survive.
    /// </summary>
    static nint _held;

    /// <summary>Why no window can be opened here, or null when the display answers.</summary>
    public static string? Problem()
    {
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        string? wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            return string.IsNullOrEmpty(wayland)
                ? "no display to open a window on (neither DISPLAY nor WAYLAND_DISPLAY is set). Run it from a desktop session, or headless under xvfb-run; --validate needs no window."
                : $"the window needs an X display, and only WAYLAND_DISPLAY ('{wayland}') is set. Start XWayland (most Wayland desktops do) so DISPLAY is set, or run it under xvfb-run.";
        }
        if (!OperatingSystem.IsLinux()) return null;
        try
        {
            nint connection = XOpenDisplay(0);
            if (connection == 0) return $"the display '{display}' (DISPLAY) does not answer: no X server is running there, or it refuses this user. Check DISPLAY, or run it under xvfb-run.";
            if (Interlocked.CompareExchange(ref _held, connection, 0) != 0) _ = XCloseDisplay(connection);
            return null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return $"the X11 client library (libX11.so.6) is not installed, so no window can be opened on '{display}'. Install libx11-6.";
        }
    }

    /// <summary>Lets the check's connection go, once the window is open (or failed to open).</summary>
    public static void Release()
    {
        nint connection = Interlocked.Exchange(ref _held, 0);
        if (connection != 0) _ = XCloseDisplay(connection);
    }

    [DllImport("libX11.so.6")]
    static extern nint XOpenDisplay(nint name);

    [DllImport("libX11.so.6")]
    static extern int XCloseDisplay(nint display);
}
