using Rankrunner.Engine;
using Rankrunner.Game.Level;

namespace Rankrunner.Game.Runs;

/// <summary>
/// Keeps the level's runs (on the level core, beside the <see cref="GameController"/>). The host records every
/// level's input from its start; this adds the hero's path for a ghost, and at the finish keeps the run as the
/// level's last one and, when faster than any kept, as its best. A run left unfinished is kept as the last one.
/// When an error is logged, or the level makes no progress (no enemy falls, no coin is picked up) for
/// <see cref="stuckMinutes"/> with the exit still closed, the run so far is saved for a bug report. While a
/// replay plays, nothing is kept: the end reached is reported to the replay instead.
/// </summary>
public class RunRecorder : Component
{
    public float stuckMinutes = 5f;

    GameController? _gc;
    SceneObject? _hero;
    RunStore? _store;
    SceneManager? _scenes;
    float _nextSample;
    int _enemies = int.MinValue, _coins;
    float _progressAt;
    int _errorsBefore;
    bool _errorSaved, _stuckSaved, _finished;

    protected override void Start()
    {
        _gc = GetComponent<GameController>();
        _hero = FindWithTag("Player");
        _store = new RunStore(Host.Settings.DataDir, Host.Log);
        _errorsBefore = Host.Log.ErrorCount;
        _scenes = Host.Scenes;
        _scenes.Unloading += OnLeaving;
    }

    protected override void Update()
    {
        if (_gc is null || !Host.Recorder.IsRecording || _finished) return;
        if (_hero.Exists())
        {
            while (_gc.timer >= _nextSample)
            {
                Host.Recorder.AddTrackSample(_hero.Transform.Position, _hero.Transform.EulerAngles.Y);
                _nextSample += Host.Recorder.TrackInterval;
            }
        }
        if (!_errorSaved && Host.Log.ErrorCount > _errorsBefore)
        {
            _errorSaved = true;
            Report("error");
        }
        if (_gc.enemyCont != _enemies || _gc.levelCoins != _coins)
        {
            _enemies = _gc.enemyCont;
            _coins = _gc.levelCoins;
            _progressAt = _gc.timer;
        }
        else if (!_stuckSaved && _gc.finishDoor is not { Enabled: true } && _gc.timer - _progressAt > stuckMinutes * 60f)
        {
            _stuckSaved = true;
            Report("stuck");
        }
    }

    /// <summary>The results screen opened: keeps the run (or, in a replay, reports where it ended).</summary>
    public void Finish()
    {
        if (_gc is null || _finished) return;
        _finished = true;
        var outcome = Outcome(true);
        if (Host.Replay.IsPlaying)
        {
            Host.Replay.Report(outcome with { Frames = Host.Replay.FramesPlayed });
            return;
        }
        if (Host.Recorder.IsRecording && !Host.Recorder.Full) _store?.Keep(Host.Recorder.Take(outcome));
    }

    protected override void OnDestroy()
    {
        if (_scenes is not null) _scenes.Unloading -= OnLeaving;
    }

    /// <summary>Left unfinished (a retry, the menu, the window closed): still the level's last run, taken while all stand.</summary>
    void OnLeaving(Scene scene)
    {
        if (scene != SceneObject.Scene || _finished || _gc is null || _store is null) return;
        if (!Host.Recorder.IsRecording || Host.Recorder.Full || Host.Recorder.FrameCount == 0 || Host.Recorder.Level != scene.Name) return;
        ReplayFile.Write(_store.LastPath(Host.Recorder.Level), Host.Recorder.Take(Outcome(false)), Host.Log);
    }

    RunOutcome Outcome(bool finished) => Now(finished, Host.Recorder.FrameCount);

    /// <summary>The run as it stands: level time, score, coins, the frames given and where everyone stands.</summary>
    public RunOutcome Now(bool finished, int frames) =>
        new(finished, _gc?.timer ?? 0f, _gc?.enemyScore ?? 0, _gc?.levelCoins ?? 0, frames, SceneObject.Scene is { } scene ? PlacementHash.Of(scene) : 0);

    /// <summary>
    /// Where a replayed run stands once its frames ran out; for a run left unfinished this is the end to hold
    /// against the recorded one.
    /// </summary>
    public static RunOutcome? StandingOf(GameHost host) =>
        host.Replay.Reached ?? host.Scenes.Active?.FindWithTag("GameController")?.GetComponent<RunRecorder>()?.Now(false, host.Replay.FramesPlayed);

    void Report(string reason)
    {
        if (_store is null || Host.Recorder.Full) return;
        _store.SaveReport(Host.Recorder.Take(Outcome(false)), reason);
    }
}
