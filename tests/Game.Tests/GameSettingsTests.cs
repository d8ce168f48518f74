/*
 * Guards the names under which settings are saved and configured. Declared collects them by
 * reflection from the public static fields of GameSettings, picked by field type, so a newly
 * declared setting enters these checks by itself. Stored settings are held against a fixed list,
 * while config settings are held against the shipped config.json.
 */
using System.Reflection;

namespace Rankrunner.Game.Tests;

public class GameSettingsTests
{
    /// <summary>
    /// Matches the exact field type and reads Key from the static value, hence the null instance.
    /// Settings made by a method, such as LevelRecord, are not found this way.
    /// </summary>
    static IEnumerable<(string Field, string Key)> Declared<T>() where T : struct
    {
        foreach (var f in typeof(GameSettings).GetFields(BindingFlags.Public | BindingFlags.Static))
            if (f.FieldType == typeof(T)) yield return (f.Name, (string)typeof(T).GetProperty("Key")!.GetValue(f.GetValue(null))!);
    }

    /// <summary>The names in players' saves: renaming one loses that part of every save.</summary>
    [Fact]
    public void StoredNames_StayAsSavesHaveThem()
    {
        var stored = Declared<StoredInt>().Concat(Declared<StoredText>()).ToDictionary(d => d.Field, d => d.Key);
        var expected = new Dictionary<string, string>
        {
            ["Coins"] = "Coin", ["SavedLevel"] = "SaveLvl", ["PlayerChoice"] = "PlayerChoise", ["Inventory"] = "InvSave",
            ["Language"] = "Language", ["HoldAttackHintShown"] = "HintHoldAttack", ["Bindings"] = "Bindings",
            ["Fullscreen"] = "Fullscreen", ["VSync"] = "VSync", ["RenderScale"] = "RenderScale", ["SoundVolume"] = "SoundVolume",
            ["MusicVolume"] = "MusicVolume", ["EffectsVolume"] = "EffectsVolume", ["MouseSensitivity"] = "MouseSensitivity",
            ["TouchControls"] = "TouchControls", ["PauseOnFocusLoss"] = "PauseOnFocusLoss",
        };
        // Sorting by field name makes the order of declaration irrelevant. A stored field that is
        // added or removed fails here too, until the list above agrees.
        Assert.Equal(expected.OrderBy(p => p.Key), stored.OrderBy(p => p.Key));
        Assert.Equal("LevelRecord.Level3", GameSettings.LevelRecord("Level3").Key);
    }

    [Fact]
    public void EverySetting_HasItsOwnName()
    {
        // Two fields with one key would overwrite each other's value. Stored and config names are
        // checked apart, so a name may occur once in both groups.
        var keys = Declared<StoredInt>().Concat(Declared<StoredText>()).Select(d => d.Key).ToList();
        Assert.Equal(keys.Count, keys.Distinct().Count());
        var config = Declared<ConfigText>().Concat(Declared<ConfigFlag>()).Concat(Declared<ConfigNumber>()).Select(d => d.Key).ToList();
        Assert.Equal(config.Count, config.Distinct().Count());
    }

    /// <summary>Every name the shipped config.json sets is one the game declares, so a misspelt one cannot hide.</summary>
    [Fact]
    public void ShippedConfig_SetsOnlyDeclaredSettings()
    {
        var declared = Declared<ConfigText>().Concat(Declared<ConfigFlag>()).Concat(Declared<ConfigNumber>()).Select(d => d.Key).ToHashSet();
        using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(ShippedContent.Dir, "config.json")));
        // Checks one direction, and top-level names only: a declared setting that config.json
        // leaves out passes.
        foreach (var p in doc.RootElement.EnumerateObject()) Assert.Contains(p.Name, declared);
    }
}
