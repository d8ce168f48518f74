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
        Assert.False(File.Exists(t.Host.Settings.FilePath));
        t.Step();
        Assert.True(File.Exists(t.Host.Settings.FilePath));
        Assert.False(File.Exists(t.Host.Settings.FilePath + ".tmp"));
        var again = new StoredSettings(t.DataDir, new Log());
        Assert.Equal(12, again.GetInt("Coin"));
        Assert.Equal("{\"a\":1}", again.GetString("InvSave"));
        Assert.Equal(0, again.GetInt("SaveLvl"));
        Assert.False(again.HasKey("SaveLvl"));
    }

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
        Assert.Equal(damaged, File.ReadAllText(file + ".corrupt"));
        Assert.False(File.Exists(file));
        Assert.Contains(log.Recent, l => l.Contains(".corrupt"));
        settings.SetInt("Coin", 3);
        settings.Save();
        Assert.Equal(3, new StoredSettings(dir, new Log()).GetInt("Coin"));
        Directory.Delete(dir, true);
    }

    public sealed class Inventory
    {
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
        Assert.False(JsonRecord.TryFromJson<Inventory>("{\"ammo\":\"x\"}", out _, out var error));
        Assert.NotEmpty(error);
    }
}
