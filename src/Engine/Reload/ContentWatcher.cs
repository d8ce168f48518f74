using System.Collections.Concurrent;

namespace Rankrunner.Engine;

/// <summary>
/// Tells which content files changed: the operating system's file notices for the content folder and all its
/// folders, gathered on its threads and handed over on the game's. Only content (JSON and PNG files) counts;
/// editors' swap and backup files do not.
/// </summary>
public sealed class ContentWatcher : IDisposable
{
    readonly FileSystemWatcher _watcher;
    readonly ConcurrentQueue<string> _changed = new();

    public ContentWatcher(string root)
    {
        Root = Path.GetFullPath(root);
        _watcher = new FileSystemWatcher(Root)
        {
            IncludeSubdirectories = true,
            NotifyFilter = NotifyFilters.FileName | NotifyFilters.DirectoryName | NotifyFilters.LastWrite | NotifyFilters.Size,
        };
        _watcher.Changed += (_, e) => Note(e.FullPath);
        _watcher.Created += (_, e) => Note(e.FullPath);
        _watcher.Deleted += (_, e) => Note(e.FullPath);
        _watcher.Renamed += (_, e) =>
        {
            Note(e.OldFullPath);
            Note(e.FullPath);
        };
        // Too many notices at once: something changed, read everything again.
        _watcher.Error += (_, _) => _changed.Enqueue("*");
        _watcher.EnableRaisingEvents = true;
    }

    public string Root { get; }

    /// <summary>The next changed file (relative, forward slashes), if any.</summary>
    public bool TryTake(out string file) => _changed.TryDequeue(out file!);

    void Note(string fullPath)
    {
        if (!IsContent(fullPath)) return;
        _changed.Enqueue(Path.GetRelativePath(Root, fullPath).Replace('\\', '/'));
    }

    /// <summary>Whether a changed path is content the game reads (not an editor's temporary file).</summary>
    public static bool IsContent(string path)
    {
        string name = Path.GetFileName(path);
        if (name.Length == 0 || name.StartsWith('.') || name.StartsWith('#') || name.EndsWith('~')) return false;
        return name.EndsWith(".json", StringComparison.OrdinalIgnoreCase) || name.EndsWith(".png", StringComparison.OrdinalIgnoreCase);
    }

    public void Dispose() => _watcher.Dispose();
}
