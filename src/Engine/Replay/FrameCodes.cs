namespace Rankrunner.Engine;

/// <summary>
/// The form of one recorded frame: a byte of flags for what changed since the frame before, then only those
/// values; a run of frames where nothing changed is one byte and a count.
/// </summary>
internal static class FrameCodes
{
    public const int Delta = 0x01;     // frame time changed: signed change in ticks
    public const int Actions = 0x02;   // held actions: bits now, then the frame before's bits against the last held
    public const int Axes = 0x04;      // movement axes, in steps of 1/AxisSteps
    public const int Aim = 0x08;       // mouse aim this frame, in steps of 1/AimSteps pixel
    public const int Stick = 0x10;     // the on-screen stick: dragged or not, and where
    public const int Buttons = 0x20;   // button events: a count, then each button's number and kind
    public const int Device = 0x40;    // the device in use
    public const int Run = 0x80;       // alone: this many frames with nothing new

    /// <summary>Frame time is kept in ticks of 1/120000 s, so 1/60, 1/50, 1/30 and 1/120 s come back exactly.</summary>
    public const float TicksPerSecond = 120000f;
    public const float AxisSteps = 16384f;
    public const float AimSteps = 16f;

    public static float Seconds(int ticks) => ticks / TicksPerSecond;

    public static int Ticks(float seconds) => (int)MathF.Round(Math.Clamp(seconds, 0f, 10f) * TicksPerSecond);

    public static int Axis(float value) => (int)MathF.Round(Math.Clamp(value, -1f, 1f) * AxisSteps);

    public static int AimStep(float value) => (int)MathF.Round(Math.Clamp(value, -1e5f, 1e5f) * AimSteps);
}
