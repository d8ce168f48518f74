using System.Globalization;
using System.Text;

namespace Rankrunner.Engine;

/// <summary>
/// A short name for the content that plays (the build list, balance, scenes, templates and animations): a hash
/// of those files, so a recording made before any of them changed can tell that it would drift. Pictures,
/// sounds, music and the phrasebook change how a level looks and sounds, not how it plays, and are left out.
/// </summary>
public static class ContentVersion
{
    static readonly string[] Files = { "build.json", "balance.json" };
    static readonly string[] Folders = { "scenes", "templates", "animations" };

    public static string Of(string contentDir)
    {
        ulong h = 14695981039346656037;
        var paths = new List<string>();
        foreach (var f in Files)
            if (File.Exists(Path.Combine(contentDir, f))) paths.Add(f);
        foreach (var d in Folders)
        {
            string dir = Path.Combine(contentDir, d);
            if (!Directory.Exists(dir)) continue;
            foreach (var file in Directory.GetFiles(dir, "*.json", SearchOption.AllDirectories))
                paths.Add(Path.GetRelativePath(contentDir, file).Replace('\\', '/'));
        }
        paths.Sort(StringComparer.Ordinal);
        foreach (var p in paths)
        {
            h = Mix(h, Encoding.UTF8.GetBytes(p));
            h = Mix(h, File.ReadAllBytes(Path.Combine(contentDir, p)));
        }
        return h.ToString("x16", CultureInfo.InvariantCulture);
    }

    static ulong Mix(ulong h, ReadOnlySpan<byte> bytes)
    {
        foreach (byte b in bytes) h = (h ^ b) * 1099511628211;
        return (h ^ 0xff) * 1099511628211;
    }
}
