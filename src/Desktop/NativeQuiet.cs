using System.Runtime.InteropServices;
using Raylib_cs;

namespace Rankrunner.Desktop;

/// <summary>
/// Hushes native libraries for one call. Without a sound card, the audio libraries under raylib print a screen of
/// errors to stderr before the game says, in one line, that it runs silent; the font loader warns about the solid
/// glyph the UI batches from. The game's own log says what matters; the window's library then only speaks of errors.
/// </summary>
public readonly struct NativeQuiet : IDisposable
{
    const int Stderr = 2;
    const int WriteOnly = 1;

    readonly int _savedStderr;

    NativeQuiet(int savedStderr) => _savedStderr = savedStderr;

    /// <summary>Until disposed: raylib logs only errors and, on Linux, stderr goes nowhere.</summary>
    public static NativeQuiet Begin()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        if (!OperatingSystem.IsLinux()) return new NativeQuiet(-1);
        try
        {
            int saved = dup(Stderr);
            int devNull = open("/dev/null", WriteOnly);
            if (saved < 0 || devNull < 0) return new NativeQuiet(saved);
            dup2(devNull, Stderr);
            close(devNull);
            return new NativeQuiet(saved);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return new NativeQuiet(-1);
        }
    }

    public void Dispose()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (_savedStderr < 0) return;
        dup2(_savedStderr, Stderr);
        close(_savedStderr);
    }

    [DllImport("libc")] static extern int dup(int fd);
    [DllImport("libc")] static extern int dup2(int fd, int fd2);
    [DllImport("libc")] static extern int close(int fd);
    [DllImport("libc", CharSet = CharSet.Ansi, BestFitMapping = false, ThrowOnUnmappableChar = true)] static extern int open(string path, int flags);
}
