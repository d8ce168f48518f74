namespace Rankrunner.Bench;

/// <summary>
/// Benchmarks that print figures: `dotnet run -c Release --project bench -- [name ...]`.
/// With no names every benchmark runs.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "nav-peer") return NavPeerBench.Run(args[1..]);
        var all = Benchmarks.All();
        var chosen = args.Length == 0 ? all : all.Where(b => args.Contains(b.Name)).ToList();
        if (chosen.Count == 0)
        {
            Console.Error.WriteLine("Benchmarks: " + string.Join(", ", all.Select(b => b.Name)));
            return 2;
        }
        foreach (var b in chosen)
        {
            Console.WriteLine($"== {b.Name}");
            b.Run();
        }
        return 0;
    }
}
