using System.Runtime.InteropServices;

namespace Rankrunner.Desktop;

/// <summary>
/// On Windows the game is a window program, so a double-click opens no console beside it; started from a command
/// prompt (--version, --validate, --help), it writes into that prompt's console instead.
/// </summary>
public static partial class WindowsConsole
{
    const int ParentProcess = -1;
    const int StandardOutput = -11;

    public static void UseParentConsole()
    {
        if (!OperatingSystem.IsWindows()) return;
        // Output sent to a file or a pipe already has somewhere to go.
        if (GetStdHandle(StandardOutput) != 0) return;
        AttachConsole(ParentProcess);
    }

    [LibraryImport("kernel32.dll")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool AttachConsole(int processId);

    [LibraryImport("kernel32.dll")]
    private static partial nint GetStdHandle(int which);
}
