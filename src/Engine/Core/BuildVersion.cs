using System.Reflection;

namespace Rankrunner.Engine;

/// <summary>
/// The game's version and the commit it was built from, as the build stamps them on every assembly (the version from
/// Directory.Build.props, then '+' and the commit when the build ran in a git checkout).
/// </summary>
public static class BuildVersion
{
    const int ShortCommit = 12;

    static BuildVersion()
    {
        var stamp = typeof(BuildVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        (Version, Commit) = Parse(stamp);
    }

    /// <summary>"1.0.0": what players see in the window title and the main menu.</summary>
    public static string Version { get; }

    /// <summary>The commit's first 12 hex digits, or "unknown" for a build made outside a git checkout.</summary>
    public static string Commit { get; }

    /// <summary>The line <c>rankrunner --version</c> prints.</summary>
    public static string Describe() => $"rankrunner {Version} (commit {Commit})";

    /// <summary>Splits an informational version ("1.0.0+3f2a...") into the version and the short commit.</summary>
    public static (string Version, string Commit) Parse(string? stamp)
    {
        if (string.IsNullOrWhiteSpace(stamp)) return ("unknown", "unknown");
        int plus = stamp.IndexOf('+');
        string version = (plus < 0 ? stamp : stamp[..plus]).Trim();
        string commit = plus < 0 ? "" : stamp[(plus + 1)..].Trim();
        if (version.Length == 0) version = "unknown";
        if (commit.Length == 0 || !IsHex(commit)) return (version, "unknown");
        return (version, commit.Length > ShortCommit ? commit[..ShortCommit] : commit);
    }

    static bool IsHex(string s)
    {
        foreach (char c in s)
            if (!char.IsAsciiHexDigit(c)) return false;
        return true;
    }
}
