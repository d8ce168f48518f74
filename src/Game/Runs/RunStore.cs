using System.Globalization;
using Rankrunner.Engine;

namespace Rankrunner.Game.Runs;

/// <summary>
/// The kept runs, in the data folder next to the settings: each level's last run and its best (the fastest
/// finish) as "runs/Level1.last.rrun" and "runs/Level1.best.rrun", and the runs saved for a bug report under
/// "runs/reports". Files are written atomically; a damaged one is moved aside and counts as none.
/// </summary>
public sealed class RunStore
{
    public const string Folder = "runs";

    readonly string _dir;
    readonly Log _log;

    public RunStore(string dataDir, Log log)
    {
        _dir = Path.Combine(dataDir, Folder);
        _log = log;
    }

    public string LastPath(string level) => Path.Combine(_dir, level + ".last" + ReplayFile.Extension);

    public string BestPath(string level) => Path.Combine(_dir, level + ".best" + ReplayFile.Extension);

    /// <summary>
    /// The level's best run, if one is kept for this content; a best run made with other content would drift, so
    /// it is not raced and the next finish replaces it.
    /// </summary>
    public InputRecording? Best(string level, string contentVersion)
    {
        var best = ReplayFile.ReadKept(BestPath(level), _log);
        if (best is null || !best.Outcome.Finished || best.Interrupted) return null;
        if (!string.Equals(best.ContentVersion, contentVersion, StringComparison.Ordinal))
        {
            _log.Info($"The best run of {level} was made with other content ({best.ContentVersion}); it is not raced.");
            return null;
        }
        return best;
    }

    /// <summary>
    /// Keeps a finished run as the level's last one, and as its best when no faster finish is kept and nothing
    /// outside the game held it; true for a new best.
    /// </summary>
    public bool Keep(InputRecording run)
    {
        ReplayFile.Write(LastPath(run.Level), run, _log);
        // A run the rescue video carried to the finish is no time to race.
        if (run.Interrupted) return false;
        var best = Best(run.Level, run.ContentVersion);
        if (best is not null && best.Outcome.Seconds <= run.Outcome.Seconds) return false;
        return ReplayFile.Write(BestPath(run.Level), run, _log);
    }

    /// <summary>Saves the run so far for a bug report and says in the log how to replay it; returns its path.</summary>
    public string SaveReport(InputRecording run, string reason)
    {
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string path = Path.Combine(_dir, "reports", $"{run.Level}-{reason}-{stamp}{ReplayFile.Extension}");
        if (ReplayFile.Write(path, run, _log))
            _log.Warn($"Saved this run of {run.Level} for a bug report ({reason}); replay it with: rankrunner --replay \"{path}\"");
        return path;
    }
}
