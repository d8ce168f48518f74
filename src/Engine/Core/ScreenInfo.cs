namespace Rankrunner.Engine;

/// <summary>Size of the window (or of the virtual screen in headless runs), in pixels.</summary>
public sealed class ScreenInfo
{
    public int Width { get; set; } = 1280;
    public int Height { get; set; } = 720;

    /// <summary>Pixels at the top of the window covered by a banner: the UI is laid out below them.</summary>
    public int TopInset { get; set; }
}
