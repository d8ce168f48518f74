using Rankrunner.Game.Runs;

namespace Rankrunner.Game.Tests.Playthrough;

/// <summary>The ghost runs the kept best run's path at the level's time, and the Ghost option takes it away and back.</summary>
public class GhostTests
{
    [Fact]
    public void Ghost_RunsTheBestPath_AndTheOptionHidesIt()
    {
        using var t = ShippedContent.Load("Level1", before: host =>
        {
            // A best run whose hero went 10 units along x in its first second, then stood.
            var recorder = new InputRecorder { ContentVersion = "v1", TrackInterval = 0.5f };
            recorder.Begin(host.Host, host.Scene, 0);
            recorder.AddTrackSample(new Vector3(0f, 0f, 1f), 90f);
            recorder.AddTrackSample(new Vector3(5f, 0f, 1f), 90f);
            recorder.AddTrackSample(new Vector3(10f, 0f, 1f), 90f);
            var run = recorder.Take(new RunOutcome(true, 20f, 6, 0, 1, 0));
            ReplayFile.Write(new RunStore(host.DataDir, host.Host.Log).BestPath("Level1"), run, host.Host.Log);
            host.Host.Recorder.ContentVersion = "v1";
        });
        t.Step();
        var gc = t.Scene.FindWithTag("GameController")!.GetComponent<Level.GameController>()!;
        var runner = gc.GetComponent<GhostRunner>()!;
        var ghost = runner.ghost;
        Assert.True(ghost.Exists());
        Assert.Equal(3, runner.Track!.Count);
        Assert.Null(ghost.GetComponentInChildren<Collider>(includeInactive: true));

        gc.timer = 0.75f;
        t.Step();
        Assert.InRange(ghost.Transform.Position.X, 7.4f, 7.8f);
        gc.timer = 30f;
        t.Step();
        Assert.Equal(10f, ghost.Transform.Position.X, 2);

        t.Host.Options.Ghost = false;
        t.Step();
        Assert.False(ghost.ActiveSelf);
        t.Host.Options.Ghost = true;
        t.Step();
        Assert.True(ghost.ActiveSelf);
    }
}
