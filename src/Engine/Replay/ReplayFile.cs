namespace Rankrunner.Engine;

/// <summary>
/// Recordings on disk: written atomically (temporary file, flush, rename) like the settings, and read back with a
/// damaged file moved aside as ".corrupt" and logged, so it is kept for a look and never read again.
/// </summary>
public static class ReplayFile
{
    public const string Extension = ".rrun";

    /// <summary>Writes the recording; false, with the reason logged, when the disk refuses.</summary>
    public static bool Write(string path, InputRecording recording, Log log)
    {
        try
        {
            string? dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            StoredFile.WriteAtomically(path, stream => stream.Write(recording.ToBytes()));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"Could not store the recording '{path}': {e.Message}");
            return false;
        }
    }

    /// <summary>Reads a recording without touching the file; false with what is wrong.</summary>
    public static bool TryRead(string path, out InputRecording? recording, out string error)
    {
        recording = null;
        byte[] bytes;
        try { bytes = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = e.Message;
            return false;
        }
        return InputRecording.TryParse(bytes, out recording, out error);
    }

    /// <summary>The stored recording, or null when there is none; a damaged one is moved aside with a warning.</summary>
    public static InputRecording? ReadKept(string path, Log log)
    {
        if (!File.Exists(path)) return null;
        if (TryRead(path, out var recording, out string error)) return recording;
        log.Warn(StoredFile.TrySetAside(path, out string aside)
            ? $"The recording '{path}' is damaged ({error}); kept it as '{aside}' and went on without it."
            : $"The recording '{path}' is damaged ({error}) and could not be moved aside: {aside}");
        return null;
    }
}
