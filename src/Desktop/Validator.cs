namespace Rankrunner.Desktop;

/// <summary>--validate: loads every piece of content and prints each fault with its file, object and field.</summary>
public static class Validator
{
    public static int Run(string contentDir, TextWriter output, TextWriter errors)
    {
        if (ContentPaths.Problem(contentDir) is { } problem)
        {
            errors.WriteLine(problem);
            return 1;
        }
        var report = Rankrunner.Game.GameComponents.Validator(contentDir)
            .Validate();
        foreach (var fault in report.Faults) errors.WriteLine(fault);
        if (!report.Ok)
        {
            errors.WriteLine($"{report.Faults.Count} content fault{(report.Faults.Count == 1 ? "" : "s")} in '{contentDir}'.");
            return 1;
        }
        output.WriteLine($"Content in '{contentDir}' is valid: {report.Summary}.");
        return 0;
    }
}
