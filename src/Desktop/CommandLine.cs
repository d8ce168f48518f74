using System.CommandLine;

namespace Rankrunner.Desktop;

/// <summary>The rankrunner command: play the game, or check the content with --validate.</summary>
public static class CommandLine
{
    public static int Run(string[] args)
    {
        var validate = new Option<bool>("--validate") { Description = "Check all content and exit (non-zero on any fault) without opening a window." };
        var content = new Option<string?>("--content") { Description = "Content folder (default: the one next to the executable)." };
        var root = new RootCommand("Rankrunner: a hero runs through levels, fights, collects coins and climbs ranks.")
        {
            validate,
            content,
        };
        root.SetAction(result =>
        {
            string dir = result.GetValue(content) ?? ContentPaths.Default();
            if (result.GetValue(validate)) return Validator.Run(dir, Console.Out, Console.Error);
            Console.Error.WriteLine("The window is not built yet; try --validate.");
            return 2;
        });
        return root.Parse(args).Invoke();
    }
}
