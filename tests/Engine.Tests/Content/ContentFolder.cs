namespace Rankrunner.Engine.Tests;

/// <summary>A content folder written by a test into a temporary directory, removed afterwards.</summary>
public sealed class ContentFolder : IDisposable
{
    public ContentFolder()
    {
        Root = Path.Combine(Path.GetTempPath(), "rankrunner-content-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Root);
        Write("build.json", """{ "scenes": [] }""");
    }

    public string Root { get; }

    public ContentFolder Write(string relative, string json)
    {
        string full = Path.Combine(Root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, json);
        return this;
    }

    /// <summary>A scene file and a build list naming it as the only scene.</summary>
    public ContentFolder Scene(string name, string objectsJson)
    {
        Write($"scenes/{name}.json", $$"""{ "name": "{{name}}", "objects": {{objectsJson}} }""");
        return Write("build.json", $$"""{ "scenes": [ { "name": "{{name}}", "file": "scenes/{{name}}.json" } ] }""");
    }

    public ContentLoader Loader() => new ContentLoader(Root).RegisterAssembly(typeof(ContentFolder).Assembly);

    public void Dispose()
    {
        try { Directory.Delete(Root, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
