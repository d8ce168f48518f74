/*
 * Starts the process and returns the result of CommandLine.Run as its exit code.
 */
namespace Rankrunner.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        Diagnostics.StartTimeline.Mark("runtime up");
        WindowsConsole.UseParentConsole();
        return CommandLine.Run(args);
    }
}
