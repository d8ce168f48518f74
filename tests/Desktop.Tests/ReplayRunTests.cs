/*
 * Checks that ReplayRun.Load returns a recording when its content version matches the content
 * folder and its bytes are undamaged, and otherwise returns null and writes the reason. The test
 * builds a tiny content folder in a temporary place, and its local Load function saves a recording
 * there and reads it back.
 */
namespace Rankrunner.Desktop.Tests;

/// <summary>--replay refuses what it cannot play the same way, and says why.</summary>
public class ReplayRunTests
{
    [Fact]
    public void Replay_IsRefused_ForOtherContentOrADamagedFile_AndPlayedOtherwise()
    {
        string root = Path.Combine(Path.GetTempPath(), "rankrunner-replay-tests", Guid.NewGuid().ToString("N"));
        string content = Path.Combine(root, "content");
        Directory.CreateDirectory(Path.Combine(content, "scenes"));
        File.WriteAllText(Path.Combine(content, "build.json"), "{\"scenes\": []}");
        File.WriteAllText(Path.Combine(content, "scenes", "Level1.json"), "{\"objects\": []}");
        string version = ContentVersion.Of(content);

        (InputRecording? Run, string Error) Load(string contentVersion, bool damage = false)
        {
            var run = new InputRecording { Level = "Level1", ContentVersion = contentVersion, Settings = "{}", FrameCount = 1, Frames = new byte[] { 0 } };
            string file = Path.Combine(root, "run.rrun");
            byte[] bytes = run.ToBytes();
            // One flipped bit in the last byte is enough for the checksum to refuse the file.
            if (damage) bytes[^1] ^= 1;
            File.WriteAllBytes(file, bytes);
            var error = new StringWriter();
            return (ReplayRun.Load(file, content, error), error.ToString());
        }

        Assert.NotNull(Load(version).Run);
        var (stale, why) = Load("0123456789abcdef");
        Assert.Null(stale);
        Assert.Contains("content version 0123456789abcdef", why);
        Assert.Contains("has changed since", why);
        var (damaged, broken) = Load(version, damage: true);
        Assert.Null(damaged);
        Assert.Contains("checksum", broken);

        // A level edited after the recording gives the content another version.
        File.WriteAllText(Path.Combine(content, "scenes", "Level1.json"), "{\"objects\": [ ]}");
        // Only a space was added and the JSON means the same, so the version follows the files'
        // text, not their parsed content.
        Assert.NotEqual(version, ContentVersion.Of(content));
        Directory.Delete(root, recursive: true);
    }
}
