using Rankrunner.Engine;

namespace Rankrunner.Game.Level;

/// <summary>
/// The stored record of every level, one key per level named after its scene ("LevelRecord.Level3"), so a level
/// keeps its record when the build list gains or reorders levels. A damaged record reads as none, with a warning,
/// and the next write replaces it; nothing else is touched.
/// </summary>
public sealed class LevelProgress
{
    readonly StoredSettings _settings;
    readonly Log _log;

    public LevelProgress(StoredSettings settings, Log log)
    {
        _settings = settings;
        _log = log;
    }

    public static string KeyFor(string scene) => GameSettings.LevelRecord(scene).Key;

    /// <summary>The level's record; a fresh one when none is stored or the stored one is damaged.</summary>
    public LevelRecord Read(string scene)
    {
        string key = KeyFor(scene);
        string text = _settings.GetString(key);
        if (text == "")
        {
            if (_settings.HasKey(key)) _log.Warn($"The stored record of level '{scene}' is not a text; the level counts as never played.");
            return new LevelRecord();
        }
        if (!JsonRecord.TryFromJson(text, out LevelRecord? record, out string error))
        {
            _log.Warn($"The stored record of level '{scene}' is damaged ({error}); the level counts as never played.");
            return new LevelRecord();
        }
        // A time that cannot come from a finish would never be beaten, or would show as nonsense.
        if (!float.IsFinite(record!.bestTime) || record.bestTime < 0f || record.bestCoins < 0)
        {
            _log.Warn($"The stored record of level '{scene}' holds a time of {record.bestTime} s and {record.bestCoins} coins; the level counts as never played.");
            return new LevelRecord();
        }
        return record;
    }

    /// <summary>A level start: the level is reached, and stays open in the level select from now on.</summary>
    public void Reach(string scene)
    {
        var record = Read(scene);
        if (record.reached) return;
        record.reached = true;
        Write(scene, record);
    }

    /// <summary>
    /// A finish after <paramref name="seconds"/> of play with <paramref name="coins"/> picked up: a faster time or
    /// more coins replace the stored ones, a slower time or fewer coins do not.
    /// </summary>
    public LevelFinish Finish(string scene, float seconds, int coins)
    {
        var record = Read(scene);
        bool beaten = record.finished && seconds < record.bestTime;
        if (!record.finished || seconds < record.bestTime) record.bestTime = seconds;
        if (!record.finished || coins > record.bestCoins) record.bestCoins = coins;
        record.reached = true;
        record.finished = true;
        Write(scene, record);
        return new LevelFinish(record.bestTime, record.bestCoins, beaten);
    }

    /// <summary>
    /// Whether a level can be chosen: the first level always, any other once reached or once the level before it
    /// is finished.
    /// </summary>
    public static bool IsUnlocked(bool firstLevel, LevelRecord level, LevelRecord? before) =>
        firstLevel || level.reached || before is { finished: true };

    void Write(string scene, LevelRecord record) => _settings.SetString(KeyFor(scene), JsonRecord.ToJson(record));
}
