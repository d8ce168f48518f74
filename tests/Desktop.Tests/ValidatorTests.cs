/*
 * Runs the content validator over small folders written for a test, and over the content that
 * ships with the build, then checks its exit code and its two text streams. Folder writes the
 * files and Run validates and deletes them, so a folder serves for one run. A last test looks
 * through the game's assembly for component members that JSON cannot express.
 */
namespace Rankrunner.Desktop.Tests;

public class ValidatorTests
{
    static string Folder(params (string File, string Json)[] files)
    {
        string root = Path.Combine(Path.GetTempPath(), "rankrunner-validator-tests", Guid.NewGuid().ToString("N"));
        foreach (var (file, json) in files)
        {
            // File names may hold a subfolder such as "scenes/", which has to exist before the
            // file is written.
            Directory.CreateDirectory(Path.GetDirectoryName(Path.Combine(root, file))!);
            File.WriteAllText(Path.Combine(root, file), json);
        }
        return root;
    }

    static (int Code, string Out, string Err) Run(string root)
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        int code = Validator.Run(root, output, errors);
        // Clean-up only: a file still in use must not fail a test whose result is already known.
        try { Directory.Delete(root, recursive: true); } catch (IOException) { }
        return (code, output.ToString(), errors.ToString());
    }

    const string Build = """
        { "scenes": [ { "name": "MainMenu", "file": "scenes/MainMenu.json" }, { "name": "FirstIntro", "file": "scenes/FirstIntro.json" } ] }
        """;

    [Fact]
    public void GoodContent_PassesWithASummary()
    {
        var (code, output, errors) = Run(Folder(
            ("build.json", Build),
            ("scenes/MainMenu.json", """{ "name": "MainMenu", "objects": [ { "name": "Camera", "components": [ { "type": "Camera" } ] } ] }"""),
            ("scenes/FirstIntro.json", """{ "name": "FirstIntro", "objects": [] }""")));
        // Checked before the exit code, so that a failure shows the validator's own messages.
        Assert.Equal("", errors);
        Assert.Equal(0, code);
        Assert.Contains("is valid: 2 scenes", output);
    }

    [Fact]
    public void BadFile_FailsNamingEveryFault()
    {
        // Each of four files holds one fault: a word where a number belongs, an unknown field, an
        // unknown template and a negative duration. Draft.json is not listed in Build and is still
        // checked. Its object has no name, so the message calls it by its template. The count of 4
        // shows that nothing else was reported.
        var (code, _, errors) = Run(Folder(
            ("build.json", Build),
            ("scenes/MainMenu.json", """{ "name": "MainMenu", "objects": [ { "name": "Hub", "components": [ { "type": "GameController", "coin": "lots" } ] } ] }"""),
            ("scenes/FirstIntro.json", """{ "name": "FirstIntro", "objects": [ { "name": "Hero", "colour": 1 } ] }"""),
            ("scenes/Draft.json", """{ "name": "Draft", "objects": [ { "template": "Nothing" } ] }"""),
            ("sounds.json", """{ "coin": { "duration": -1 } }""")));
        Assert.Equal(1, code);
        Assert.Contains("scenes/MainMenu.json: object 'Hub', field 'GameController.coin': expected a whole number, got \"lots\"", errors);
        Assert.Contains("scenes/FirstIntro.json: object 'Hero', field 'colour': unknown field", errors);
        Assert.Contains("scenes/Draft.json: object 'Nothing', field 'template'", errors);
        Assert.Contains("sounds.json: sound 'coin', field 'duration'", errors);
        Assert.Contains("4 content faults", errors);
    }

    [Fact]
    public void ListedScenesWithoutTheIntro_AreAFault()
    {
        var (code, _, errors) = Run(Folder(
            ("build.json", """{ "scenes": [ { "name": "MainMenu", "file": "scenes/MainMenu.json" } ] }"""),
            ("scenes/MainMenu.json", """{ "name": "MainMenu", "objects": [] }""")));
        // The one listed scene is sound in itself; the fault is the absence of "FirstIntro" from
        // the list.
        Assert.Equal(1, code);
        Assert.Contains("\"FirstIntro\"", errors);
    }

    [Fact]
    public void TheShippedContent_IsValid()
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        // Calls the validator directly because the Run helper deletes the folder it is given,
        // which here is the build's own content.
        int code = Validator.Run(Path.Combine(AppContext.BaseDirectory, "content"), output, errors);
        Assert.True(code == 0, errors.ToString());
    }

    [Fact]
    public void EveryContentMemberOfTheGameComponents_HasAJsonForm()
    {
        // GameController only serves to name the assembly whose components are searched.
        var missing = ContentMembers.WithoutJsonForm(typeof(Rankrunner.Game.Level.GameController).Assembly);
        Assert.True(missing.Count == 0, "members content cannot write (mark them [NotContent] if code sets them): " + string.Join(", ", missing));
    }
}
