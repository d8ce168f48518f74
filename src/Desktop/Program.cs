namespace Rankrunner.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        WindowsConsole.UseParentConsole();
        return CommandLine.Run(args);
    }
}
