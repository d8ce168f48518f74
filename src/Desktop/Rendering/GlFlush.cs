using System.Runtime.InteropServices;

namespace Rankrunner.Desktop.Rendering;

/// <summary>
/// Hands what has been drawn so far to the GL without waiting for it. Software GL rasterises a frame only once
/// it is flushed, on its own threads, while the main thread goes on; flushed after the solid shapes, the
/// rasteriser works on them while the window submits the shadows, texts and UI, instead of starting at the
/// swap. Where the GL library cannot be found this does nothing.
/// </summary>
public static unsafe class GlFlush
{
    static readonly delegate* unmanaged<void> Flush = Load();

    public static void Now()
    {
        if (Flush != null) Flush();
    }

    static delegate* unmanaged<void> Load()
    {
        string[] names = OperatingSystem.IsWindows() ? ["opengl32.dll"]
            : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
            : ["libGL.so.1", "libGL.so"];
        foreach (var name in names)
            if (NativeLibrary.TryLoad(name, out var lib) && NativeLibrary.TryGetExport(lib, "glFlush", out var fn))
                return (delegate* unmanaged<void>)fn;
        return null;
    }
}
