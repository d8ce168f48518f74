/*
 * Feeds the content validator scenes, settings and templates that are broken in encoding, number
 * range or size, and checks the text of the faults it returns. Faults supplies raw scene bytes
 * with the message expected for them; SceneBytes puts those bytes into a temporary content folder,
 * and Validate runs a ContentValidator over it and returns the report. The remaining tests write
 * their own folders, and one makes sure that a byte order mark and comments are still accepted.
 */
using System.Text;

namespace Rankrunner.Engine.Tests;

/// <summary>Damaged text, numbers no game can hold and runaway sizes are named faults, never a crash at load or in play.</summary>
public class ContentLimitsTests
{
    static ContentReport Validate(ContentFolder folder) =>
        new ContentValidator(folder.Root).RegisterAssembly(typeof(ContentFolder).Assembly).Validate();

    /// <summary>
    /// Scene is called first for the sake of its build list, then the scene file is overwritten
    /// with raw bytes, because ContentFolder.Write takes a string and could not carry invalid
    /// UTF-8.
    /// </summary>
    static ContentFolder SceneBytes(byte[] scene)
    {
        var folder = new ContentFolder().Scene("FirstIntro", "[]");
        File.WriteAllBytes(Path.Combine(folder.Root, "scenes/FirstIntro.json"), scene);
        return folder;
    }

    static byte[] Scene(string objects) => Encoding.UTF8.GetBytes($$"""{ "name": "FirstIntro", "objects": {{objects}} }""");

    public static TheoryData<string, byte[], string> Faults()
    {
        var bad = new TheoryData<string, byte[], string>();
        // 0xC3 opens a two-byte sequence, but the 'a' after it is no continuation byte. The
        // closing brace that Scene adds falls inside the unfinished name string, so apart from
        // that one byte the text is valid JSON.
        bad.Add("invalid UTF-8", [.. Scene("""[ { "name": "Cr""")[..^0], 0xC3, .. """ate" } ] }"""u8.ToArray()], "is not UTF-8 text (line 1)");
        bad.Add("lone surrogate in a value", Scene("""[ { "name": "Crate\ud800" } ]"""), "the string at 'objects[0].name' holds a \\u escape that is no character");
        bad.Add("lone surrogate in a key", Scene("""[ { "na\udfffme": "Crate" } ]"""), "a key holds a \\u escape that is no character");
        // 1e309 is above the largest double, about 1.8e308, so it can only be read as infinity.
        bad.Add("infinite position", Scene("""[ { "position": [1e309, 0, 0] } ]"""), "field 'position': expected [x, y, z], numbers within ±10,000");
        bad.Add("far position", Scene("""[ { "position": [-2147483649, 0, 0] } ]"""), "numbers within ±10,000");
        bad.Add("huge scale", Scene("""[ { "scale": [1, 1e6, 1] } ]"""), "field 'scale': expected [x, y, z], numbers within ±1,000");
        bad.Add("huge capsule", Scene("""[ { "components": [ { "type": "CapsuleCollider", "Height": 1000000 } ] } ]"""), "field 'CapsuleCollider.Height': expected numbers in 0..1000, got 1000000");
        // 3.5e38 fits a double but is over the float maximum of about 3.4e38.
        bad.Add("float overflow", Scene("""[ { "components": [ { "type": "RigidBody", "Mass": 3.5e38 } ] } ]"""), "field 'RigidBody.Mass': expected a number within ±1,000,000");
        bad.Add("negative box", Scene("""[ { "components": [ { "type": "BoxCollider", "Size": [1, -2, 1] } ] } ]"""), "expected numbers in 0..1000, got -2");
        // Each number is within its own limit, but together they give a width of 1000 × 100 × 1000
        // = 100,000,000, half of it on either side of the origin.
        bad.Add("nested scales", Scene("""[ { "name": "Wide", "scale": [1000, 1, 1], "children": [ { "name": "Wall", "scale": [100, 1, 1], "components": [ { "type": "BoxCollider", "Size": [1000, 1, 1] } ] } ] } ]"""),
            "object 'Wide/Wall', field 'BoxCollider': with its parents' places and scales it reaches 50,000,000 from the origin; solid geometry must stay within ±50,000");
        string many = string.Join(", ", Enumerable.Repeat("""{ "type": "MeshRenderer" }""", 3000));
        bad.Add("3,000 components", Scene($$"""[ { "name": "Crate", "components": [ {{many}} ] } ]"""), "object 'Crate', field 'components': an object may have at most 64 components, got 3000");
        bad.Add("control characters", Scene("[ { \"name\": \"Cr\\n\\u001b[2Jate\", \"bogus\": 1 } ]"), "object 'Cr\\u000a\\u001b[2Jate', field 'bogus'");
        return bad;
    }

    [Theory]
    [MemberData(nameof(Faults))]
    public void DamagedScene_IsOneNamedFault(string what, byte[] scene, string expected)
    {
        using var folder = SceneBytes(scene);
        var fault = Assert.Single(Validate(folder).Faults);
        Assert.StartsWith("scenes/FirstIntro.json: ", fault);
        Assert.Contains(expected, fault);
        Assert.DoesNotContain('\n', fault);
        // The label is there to tell the cases apart in the test list; the discard counts as a use
        // of it.
        _ = what;
    }

    [Fact]
    public void ByteOrderMarkAndComments_AreAcceptedInEveryFile()
    {
        using var folder = SceneBytes([0xEF, 0xBB, 0xBF, .. Scene("""[ { "name": "Crate" } ] /* a note */""")]);
        File.WriteAllBytes(Path.Combine(folder.Root, "config.json"), [0xEF, 0xBB, 0xBF, .. "// shipped settings\n{ \"adsEnabled\": false }"u8.ToArray()]);
        Assert.Empty(Validate(folder).Faults);
        Assert.Equal("false", folder.Loader().LoadConfig().Get("adsEnabled"));
    }

    [Fact]
    public void BalanceValuesAndSettings_MustBeFiniteNumbers()
    {
        using var folder = new ContentFolder()
            .Write("balance.json", """{ "heroHp": 1e309, "ammo": [0, 10, -1e400], "speed": 5 }""")
            .Write("config.json", """{ "adLoadSeconds": 1e309 }""");
        var faults = Validate(folder).Faults;
        // One fault for heroHp, one for the whole ammo array and one for the setting; speed is in
        // range and adds none.
        Assert.Equal(3, faults.Count);
        Assert.Contains(faults, f => f.StartsWith("balance.json: value, field 'heroHp': expected numbers within ±1,000,000", StringComparison.Ordinal));
        Assert.Contains(faults, f => f.StartsWith("balance.json: value, field 'ammo'", StringComparison.Ordinal));
        Assert.Contains(faults, f => f.StartsWith("config.json: setting, field 'adLoadSeconds'", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(1, "at most 16 deep")]
    [InlineData(2, "more than 50,000 objects")]
    public void TemplateCopies_AreBoundedInDepthAndInObjects(int copiesEach, string expected)
    {
        using var folder = new ContentFolder();
        folder.Write("templates/T0.json", """{ "root": { "name": "Leaf" } }""");
        string children = string.Join(", ", Enumerable.Repeat("{ \"template\": \"T#\" }", copiesEach));
        // Each template holds copies of the one before. With one copy the chain grows only deeper,
        // until it passes the depth limit. With two, T15 already comes to 2^16 - 1 = 65,535
        // objects, over the 50,000 allowed.
        for (int i = 1; i <= ContentLimits.MaxTemplateDepth + 2; i++)
            folder.Write($"templates/T{i}.json", "{ \"root\": { \"children\": [ " + children.Replace("#", (i - 1).ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal) + " ] } }");
        var faults = Validate(folder).Faults;
        Assert.Contains(faults, f => f.Contains(expected, StringComparison.Ordinal));
    }

    [Fact]
    public void ArrayMembers_TakeTheCountTheirComponentIndexes()
    {
        using var folder = new ContentFolder().Scene("FirstIntro", """[ { "components": [ { "type": "ContentProbe", "four": [1, 2, 3] } ] } ]""");
        var fault = Assert.Single(Validate(folder).Faults);
        Assert.Contains("field 'ContentProbe.four': expected 4 elements, got 3", fault);
    }
}
