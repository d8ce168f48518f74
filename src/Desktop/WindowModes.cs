using Rankrunner.Engine;
using Raylib_cs;

namespace Rankrunner.Desktop;

/// <summary>
/// Puts the window in the state the player's options ask for, whenever they change: full screen at the monitor's
/// own resolution (back to the window's last size on leaving it) and vsync. F11 goes through the options too, so
/// the options page and the stored choice always say what the window does.
/// </summary>
public sealed class WindowModes
{
    readonly GameHost _host;
    readonly bool _keepVSyncOff;
    int _applied = -1;
    int _windowedWidth, _windowedHeight;

    /// <param name="keepVSyncOff">Benchmarks measure the frame without waiting for the display.</param>
    public WindowModes(GameHost host, bool keepVSyncOff)
    {
        _host = host;
        _keepVSyncOff = keepVSyncOff;
    }

    /// <summary>F11 switches full screen whatever screen is up; the choice is stored like one made on the options page.</summary>
    public void ToggleFullscreen()
    {
        var options = _host.Options;
        options.Fullscreen = !options.Fullscreen;
        options.Save(_host.Settings);
    }

    /// <summary>Applies the options when they changed since the last call.</summary>
    public void Apply()
    {
        var options = _host.Options;
        if (options.Version == _applied) return;
        _applied = options.Version;
        if (options.Fullscreen != Raylib.IsWindowFullscreen()) SetFullscreen(options.Fullscreen);
        bool vsync = options.VSync && !_keepVSyncOff;
        if (vsync != Raylib.IsWindowState(ConfigFlags.VSyncHint))
        {
            // The window library switches the swap interval at run time through this flag.
            if (vsync) Raylib.SetWindowState(ConfigFlags.VSyncHint);
            else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
        }
    }

    void SetFullscreen(bool on)
    {
        if (on)
        {
            _windowedWidth = Raylib.GetScreenWidth();
            _windowedHeight = Raylib.GetScreenHeight();
            // Full screen at the monitor's resolution, not the window's size stretched.
            int monitor = Raylib.GetCurrentMonitor();
            int w = Raylib.GetMonitorWidth(monitor), h = Raylib.GetMonitorHeight(monitor);
            if (w > 0 && h > 0) Raylib.SetWindowSize(w, h);
            Raylib.ToggleFullscreen();
        }
        else
        {
            Raylib.ToggleFullscreen();
            if (_windowedWidth > 0 && _windowedHeight > 0) Raylib.SetWindowSize(_windowedWidth, _windowedHeight);
        }
        if (Raylib.IsWindowFullscreen() != on) _host.Log.Warn(on ? "The window could not go full screen." : "The window could not leave full screen.");
    }
}
