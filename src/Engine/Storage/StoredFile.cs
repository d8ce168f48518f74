namespace Rankrunner.Engine;

/// <summary>
/// How the game keeps its own files (settings, runs): written whole or not at all, and a damaged one kept beside
/// itself as ".corrupt" for a look instead of being read again or lost.
/// </summary>
public static class StoredFile
{
    /// <summary>A temporary file, flushed to disk, then renamed over the old one, so a crash leaves one or the other.</summary>
    public static void WriteAtomically(string path, Action<Stream> write)
    {
        string temp = TemporaryOf(path);
        using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            write(stream);
            stream.Flush(flushToDisk: true);
        }
        File.Move(temp, path, overwrite: true);
    }

    /// <summary>Where a file is written before it is renamed over the old one.</summary>
    public static string TemporaryOf(string path) => path + ".tmp";

    /// <summary>Moves a damaged file to PATH.corrupt; false, with the reason in <paramref name="where"/>, when it must stay.</summary>
    public static bool TrySetAside(string path, out string where)
    {
        where = path + ".corrupt";
        try
        {
            File.Move(path, where, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            where = e.Message;
            return false;
        }
    }
}
