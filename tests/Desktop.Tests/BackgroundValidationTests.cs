/*
 * Checks that a level asked for after BackgroundValidation.Guard loads only if the content check
 * found no fault. The test writes a three-scene folder, begins the check, installs the content,
 * loads scene 0 before the guard is set and then asks for scene 2 behind it.
 */
namespace Rankrunner.Desktop.Tests;

public class BackgroundValidationTests
{
    const string Build = """
        { "scenes": [ { "name": "MainMenu", "file": "scenes/MainMenu.json" }, { "name": "FirstIntro", "file": "scenes/FirstIntro.json" },
                      { "name": "Level1", "file": "scenes/Level1.json" } ] }
        """;

    const string Empty = """{ "name": "NAME", "objects": [] }""";

    // The first scene starts before the check is done; the fault is in a scene other than the one asked for, so
    // only the check can refuse it.
    [Theory]
    [InlineData(false, "Level1")]
    [InlineData(true, "MainMenu")]
    public void ALevelAskedForWaitsForTheCheck_AndFaultyContentRefusesItNamingTheFault(bool faulty, string activeAfter)
    {
        // A fresh folder for each case keeps the faulty content of one out of the other.
        string root = Path.Combine(Path.GetTempPath(), "rankrunner-background-validation", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(root, "scenes"));
        File.WriteAllText(Path.Combine(root, "build.json"), Build);
        foreach (var name in new[] { "MainMenu", "FirstIntro", "Level1" })
            File.WriteAllText(Path.Combine(root, "scenes", name + ".json"), Empty.Replace("NAME", name, StringComparison.Ordinal));
        if (faulty) File.WriteAllText(Path.Combine(root, "scenes", "FirstIntro.json"), """{ "name": "FirstIntro", "objects": [ { "name": "Door", "colour": 1 } ] }""");
        var errors = new List<string>();
        try
        {
            using var host = new GameHost(new HostOptions { DataDir = Path.Combine(root, "data") });
            // Attached before the check begins, so the list holds errors from the whole run and
            // Assert.Single also proves that the fault is logged only once.
            host.Log.Written += (level, line) => { if (level == LogLevel.Error) errors.Add(line); };
            var validation = BackgroundValidation.Begin(root);
            GameHostFactory.NewLoader(root).Install(host);
            host.Scenes.LoadNow(0);
            validation.Guard(host);

            // Index 2 is Level1 in the build list; when it is refused, MainMenu from index 0 stays
            // active.
            host.Scenes.LoadNow(2);
            Assert.Equal(activeAfter, host.Scenes.Active?.Name);
            Assert.Equal(!faulty, validation.Report.Ok);
            if (faulty) Assert.Contains("scenes/FirstIntro.json: object 'Door', field 'colour': unknown field", Assert.Single(errors));
            else Assert.Empty(errors);
        }
        finally
        {
            // The host keeps its data under root, but its using scope has ended by now, so it is
            // disposed before the folder goes.
            try { Directory.Delete(root, recursive: true); } catch (IOException) { }
        }
    }
}
