/*
 * Checks that values set through StoredSettings reach its file and come back, including after a
 * damaged file or a failed write. A test changes values, triggers the write with Save,
 * FlushIfChanged or a host step, then builds a second StoredSettings on the same directory, so
 * that it reads the disk and not memory. The tests for damage put the bad file in place first,
 * because loading happens in the constructor. The last test covers JsonRecord by itself, in
 * memory.
 */
namespace Rankrunner.Engine.Tests;

public class StorageTests
{
    static string TempDir() => Path.Combine(Path.GetTempPath(), "rankrunner-tests", Guid.NewGuid().ToString("N"));

    [Fact]
    public void Settings_SurviveARestart_AndAreWrittenAtFrameEnd()
    {
        using var t = new TestHost();
        t.Host.Settings.SetInt("Coin", 12);
        t.Host.Settings.SetString("InvSave", "{\"a\":1}");
        // The setters change memory alone. The file must be absent here and present after the
        // step, which shows that the write belongs to the end of the frame.
        Assert.False(File.Exists(t.Host.Settings.FilePath));
        t.Step();
        Assert.True(File.Exists(t.Host.Settings.FilePath));
        Assert.False(File.Exists(t.Host.Settings.FilePath + ".tmp"));
        var again = new StoredSettings(t.DataDir, new Log());
        Assert.Equal(12, again.GetInt("Coin"));
        Assert.Equal("{\"a\":1}", again.GetString("InvSave"));
        // A key that was not set reads as 0, so HasKey is what tells a missing value from a stored
        // zero.
        Assert.Equal(0, again.GetInt("SaveLvl"));
        Assert.False(again.HasKey("SaveLvl"));
    }

    /// <summary>A save in play (a coin picked up) writes the whole file anew and leaves no garbage behind.</summary>
    [Fact]
    public void SavingAgain_AllocatesNothing_AndTheFileReadsBack()
    {
        using var t = new TestHost();
        var settings = t.Host.Settings;
        settings.SetString("InvSave", "{\"ammo\":[0,5],\"open\":[true,false]}");
        settings.SetString("Language", "ar");
        settings.SetInt("Coin", 1);
        // The first write happens before measuring, so the measured flushes replace an existing
        // file.
        settings.Save();
        int coin = 1;
        AllocationRounds.AssertNone(4, () =>
        {
            for (int i = 0; i < 25; i++)
            {
                settings.SetInt("Coin", ++coin);
                settings.FlushIfChanged();
            }
        });
        var again = new StoredSettings(t.DataDir, new Log());
        // The lambda increments the captured variable, so it holds the last value set however many
        // rounds ran.
        Assert.Equal(coin, again.GetInt("Coin"));
        Assert.Equal("{\"ammo\":[0,5],\"open\":[true,false]}", again.GetString("InvSave"));
        Assert.Equal("ar", again.GetString("Language"));
        Assert.False(File.Exists(settings.FilePath + ".tmp"));
        // Unix file modes don't apply on Windows. The mask drops the group and other bits: the
        // owner must have read and write, but not execute.
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(settings.FilePath) & (UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute));
    }

    /// <summary>
    /// The cases are text that doesn't parse, an array where an object is needed, a fraction, and a
    /// whole number above int.MaxValue (2147483647). One bad value is enough to set the whole file
    /// aside.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1,2,3]")]
    [InlineData("{\"Coin\": 1.5}")]
    [InlineData("{\"Coin\": 99999999999}")]
    public void DamagedSettings_AreKeptAside_AndPlayStartsFromDefaults(string damaged)
    {
        string dir = TempDir();
        Directory.CreateDirectory(dir);
        string file = Path.Combine(dir, StoredSettings.FileName);
        File.WriteAllText(file, damaged);
        var log = new Log();
        var settings = new StoredSettings(dir, log);
        Assert.False(settings.HasKey("Coin"));
        // The damaged text survives unchanged under the new name while the old name is gone, which
        // leaves the path free for the next save.
        Assert.Equal(damaged, File.ReadAllText(file + ".corrupt"));
        Assert.False(File.Exists(file));
        Assert.Contains(log.Recent, l => l.Contains(".corrupt"));
        settings.SetInt("Coin", 3);
        settings.Save();
        Assert.Equal(3, new StoredSettings(dir, new Log()).GetInt("Coin"));
        Directory.Delete(dir, true);
    }

    [Theory]
    [InlineData("blocked folder")]
    [InlineData("settings.json a folder")]
    public void WhenSavingFails_OneLineSaysSo_AndOneWhenItWorksAgain(string how)
    {
        string dir = TempDir();
        Directory.CreateDirectory(dir);
        string data = Path.Combine(dir, "data");
        // Two obstacles: a plain file at the path of the data folder, or a folder at the path of
        // the settings file.
        if (how == "blocked folder") File.WriteAllText(data, "a file where the folder should be");
        else Directory.CreateDirectory(Path.Combine(data, StoredSettings.FileName));
        var log = new Log();
        var lines = new List<(LogLevel Level, string Line)>();
        // Subscribing before construction makes lines logged while loading count towards the
        // single line expected below.
        log.Written += (level, line) => lines.Add((level, line));
        var settings = new StoredSettings(data, log);
        settings.SetInt("Coin", 7);
        for (int frame = 0; frame < 1000; frame++) settings.FlushIfChanged();
        var error = Assert.Single(lines);
        Assert.Equal(LogLevel.Error, error.Level);
        Assert.StartsWith($"Could not store settings in '{settings.FilePath}'", error.Line);
        // A failed write keeps the change pending, so the value 7 can still be stored once the
        // obstacle is gone.
        Assert.True(settings.IsFailing && settings.HasUnsavedChanges);

        if (how == "blocked folder") File.Delete(data);
        else Directory.Delete(Path.Combine(data, StoredSettings.FileName));
        // While failing, flushes retry at intervals. A full interval of flushes is sure to contain
        // one attempt, wherever the 1000 flushes above left the count.
        for (int frame = 0; frame < StoredSettings.RetryEveryFlushes; frame++) settings.FlushIfChanged();
        Assert.Equal(2, lines.Count);
        Assert.Equal((LogLevel.Info, $"Settings are stored in '{settings.FilePath}' again."), lines[1]);
        Assert.False(settings.IsFailing || settings.HasUnsavedChanges);
        Assert.Equal(7, new StoredSettings(data, new Log()).GetInt("Coin"));
        Directory.Delete(dir, true);
    }

    [Theory]
    [InlineData("too large")]
    [InlineData("lone surrogate")]
    [InlineData("invalid UTF-8")]
    public void OversizedOrUnreadableSettings_AreKeptAside_AndTheReasonKeptForTheMenu(string how)
    {
        string dir = TempDir();
        Directory.CreateDirectory(dir);
        string file = Path.Combine(dir, StoredSettings.FileName);
        // The junk string alone fills MaxFileBytes, so the text around it pushes the file over the
        // limit. The second case escapes a high surrogate with no low one after it, and the third
        // holds 0xFF, a byte that UTF-8 never uses.
        byte[] bytes = how switch
        {
            "too large" => System.Text.Encoding.UTF8.GetBytes("{\"Coin\": 3, \"Junk\": \"" + new string('x', (int)StoredSettings.MaxFileBytes) + "\"}"),
            "lone surrogate" => "{\"Language\": \"r\\ud800u\"}"u8.ToArray(),
            _ => [.. "{\"Language\": \"r"u8.ToArray(), 0xFF, .. "u\"}"u8.ToArray()],
        };
        File.WriteAllBytes(file, bytes);
        var settings = new StoredSettings(dir, new Log());
        Assert.False(settings.HasKey("Coin") || settings.HasKey("Language"));
        Assert.True(File.Exists(file + ".corrupt"));
        Assert.Contains(".corrupt", settings.Damage);
        Directory.Delete(dir, true);
    }

    public sealed class Inventory
    {
        /// <summary>
        /// The order of these fields is the order of the JSON keys expected below, so moving one
        /// changes the text.
        /// </summary>
        public int[] ammo = Array.Empty<int>();
        public bool[] open = Array.Empty<bool>();
        public int rank;
        public float exp;
    }

    [Fact]
    public void JsonRecord_WritesFieldsInDeclarationOrder_WithoutWhiteSpace()
    {
        var record = new Inventory { ammo = new[] { 0, 5 }, open = new[] { true, false }, rank = 2, exp = 12.5f };
        string json = JsonRecord.ToJson(record);
        Assert.Equal("{\"ammo\":[0,5],\"open\":[true,false],\"rank\":2,\"exp\":12.5}", json);
        Assert.True(JsonRecord.TryFromJson<Inventory>(json, out var back, out _));
        Assert.Equal(new[] { 0, 5 }, back!.ammo);
        Assert.Equal(2, back.rank);
        // A string where an array belongs is reported by a false result and an error text, not by
        // an exception.
        Assert.False(JsonRecord.TryFromJson<Inventory>("{\"ammo\":\"x\"}", out _, out var error));
        Assert.NotEmpty(error);
    }
}
