/*
 * Records a scripted run in one host, turns it into bytes and replays it in a second host that
 * differs in seed and frame time, so equal results must come from the recording. Build makes the
 * same scene in both, and its Probe turns what game code sees into one line per frame for
 * comparison. The other test damages a recording's bytes and checks both the parser and the
 * handling of a kept file.
 */
namespace Rankrunner.Engine.Tests;

/// <summary>
/// A recording keeps what each frame was given and gives it back: a scene played through the input path and
/// replayed from the file's bytes sees the same axes, actions, stick, clicks and frame times frame by frame; a
/// damaged file is refused and, when kept, moved aside.
/// </summary>
public class RecordingTests
{
    /// <summary>Writes down what the scene's game code sees each frame.</summary>
    sealed class Probe : Component
    {
        public readonly List<string> Seen = new();
        public Joystick? Stick;
        public int Clicks;

        public void Clicked() => Clicks++;

        /// <summary>
        /// The R format writes floats so that they read back exactly, so the lines compare without
        /// tolerance. The random draw at the end also makes a wrong seed, or a different number of
        /// draws, show up.
        /// </summary>
        protected internal override void Update()
        {
            var a = Host.Input.Actions;
            Seen.Add($"{Host.Time.UnscaledDeltaTime:R} {Host.Input.Horizontal:R} {Host.Input.Vertical:R} {Host.Input.AimDelta} " +
                     $"{a.IsDown(InputAction.Attack)} {a.WasPressed(InputAction.Attack)} {a.WasReleased(InputAction.Attack)} " +
                     $"{Stick?.IsDragging} {Stick?.Horizontal:R} {Host.Input.LastDevice} {Clicks} {Host.Random.Range(0, 1000)}");
        }
    }

    /// <summary>The scene a recording starts with: a button, the stick and the probe, made before its first frame.</summary>
    static Probe Build(Scene scene)
    {
        // Used for both the live and the replayed scene: object names, parents and the stick's tag
        // must match, since the script finds Canvas/Jump by path and the stick by tag.
        var canvas = scene.CreateObject("Canvas").AddComponent<UiCanvas>();
        var button = scene.CreateObject("Jump", canvas.SceneObject).AddComponent<UiButton>();
        var stick = scene.CreateObject("Stick", canvas.SceneObject).AddComponent<Joystick>();
        stick.SceneObject.Tag = "Joystick";
        var probe = scene.CreateObject("Probe").AddComponent<Probe>();
        probe.Stick = stick;
        Assert.True(ActionBinding.TryCreate(probe, nameof(Probe.Clicked), null, out var click, out string error), error);
        button.OnClick = new[] { click! };
        return probe;
    }

    [Fact]
    public void PlayedScene_ReplayedFromItsBytes_SeesTheSameFrames()
    {
        // Declared outside the block because they are needed after the live host is disposed.
        InputRecording run;
        List<string> live;
        using (var t = new TestHost(seed: 4))
        {
            // Recording is switched on before the scene is activated, so that its first frame is
            // included.
            t.Host.Recorder.Enabled = true;
            var scene = t.Host.Scenes.CreateAndActivate("Played");
            var probe = Build(scene);
            var devices = new FakeDevices();
            var router = new InputRouter(t.Host);
            var layout = new UiLayout();
            var stick = scene.FindWithTag("Joystick")!.GetComponent<Joystick>()!;
            // Each input gets its own stretch of frames, so a mismatch in the lines points to the
            // kind of input that was lost.
            for (int f = 0; f < 120; f++)
            {
                if (f == 10) devices.KeyDown(Key.Space);
                if (f == 14) devices.KeyUp(Key.Space);
                if (f == 20) devices.KeyDown(Key.D);
                if (f == 30) devices.PadLeftStick = new Vector2(0.437f, -0.81f);
                if (f == 40) { devices.KeyUp(Key.D); devices.PadLeftStick = Vector2.Zero; }
                if (f == 50) stick.SetDrag(0.31f, 0.77f);
                if (f == 60) stick.EndDrag();
                if (f == 70) t.Host.Ui.QueueTap(scene.Find("Canvas/Jump")!.GetComponent<UiButton>()!);
                if (f == 80) devices.MouseDelta = new Vector2(3.3f, -7f);
                if (f == 90) router.FocusLost();
                // Layout comes first because the poll takes it, and the poll precedes the step so
                // that this frame's game code sees the new input.
                layout.Update(scene, 1280, 720, 0f, false);
                router.Poll(devices, layout, TestHost.Dt);
                // A mouse movement belongs to one frame; left in place, it would be polled again
                // in the next.
                devices.MouseDelta = Vector2.Zero;
                // Uneven frame lengths: every seventh lasts 1/30 s and the others grow slightly,
                // so frame 10 lasts 1/60 + 0.0001 s. A replay with a fixed step could not match
                // them.
                t.Step(1, f % 7 == 0 ? 1f / 30f : 1f / 60f + f * 1e-5f);
            }
            live = probe.Seen;
            Assert.Equal(1, probe.Clicks);
            run = t.Host.Recorder.Take(default);
        }
        Assert.True(InputRecording.TryParse(run.ToBytes(), out var read, out string error), error);
        Assert.Equal(120, read!.FrameCount);

        using var replay = new TestHost(seed: 99);
        replay.Host.Replay.Start(read);
        var again = Build(replay.Host.Scenes.CreateAndActivate("Played"));
        // The 0.5 s passed here matches no recorded frame, so the times seen must come from the
        // recording. The limit of 200 stops a replay that never ends.
        replay.RunUntil(() => replay.Host.Replay.Ended, 200, dt: 0.5f);
        // The replay host may step past the last recorded frame, so the comparison covers the
        // recorded length.
        Assert.Equal(live, again.Seen.Take(live.Count));
        Assert.Equal(1, again.Clicks);
    }

    [Fact]
    public void DamagedRecording_IsRefused_AndAKeptOneIsMovedAside()
    {
        var run = new InputRecording { Level = "Level1", Seed = 7, Settings = "{}", FrameCount = 1, Frames = new byte[] { 0 } };
        byte[] bytes = run.ToBytes();
        Assert.True(InputRecording.TryParse(bytes, out var back, out _));
        Assert.Equal(("Level1", 7), (back!.Level, back.Seed));

        // Covers a file cut short, one altered byte in the middle, foreign text and an empty file;
        // all must be refused without throwing.
        var cases = new[] { bytes[..^3], Flip(bytes, bytes.Length / 2), "not a run"u8.ToArray(), Array.Empty<byte>() };
        foreach (var damaged in cases) Assert.False(InputRecording.TryParse(damaged, out _, out string why), why);

        using var t = new TestHost(allowErrors: false);
        string path = Path.Combine(t.DataDir, "runs", "Level1.best.rrun");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, Flip(bytes, 9));
        int warnings = t.Host.Log.WarningCount;
        Assert.Null(ReplayFile.ReadKept(path, t.Host.Log));
        // Moving the file frees its path, so the write below can store a good recording under the
        // same name while the damaged bytes stay beside it.
        Assert.False(File.Exists(path));
        Assert.True(File.Exists(path + ".corrupt"));
        Assert.Equal(warnings + 1, t.Host.Log.WarningCount);
        Assert.True(ReplayFile.Write(path, run, t.Host.Log));
        Assert.NotNull(ReplayFile.ReadKept(path, t.Host.Log));
    }

    /// <summary>
    /// Works on a copy because the valid bytes are used again for later cases; XOR with a nonzero
    /// value always changes the byte.
    /// </summary>
    static byte[] Flip(byte[] bytes, int at)
    {
        var copy = (byte[])bytes.Clone();
        copy[at] ^= 0x5a;
        return copy;
    }
}
