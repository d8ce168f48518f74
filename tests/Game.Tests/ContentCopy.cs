/*
 * Copies the shipped content tree into a folder of its own under the temp path, so that Write can
 * change files and Loader can load the result without touching the shipped ones; Dispose deletes
 * the copy.
 */
namespace Rankrunner.Game.Tests;

/// <summary>The shipped content copied into a temporary folder that a test may edit; removed afterwards.</summary>
public sealed class ContentCopy : IDisposable
{
    public ContentCopy()
    {
        Root = Path.Combine(Path.GetTempPath(), "rankrunner-content-copy", Guid.NewGuid().ToString("N"));
        foreach (var file in Directory.GetFiles(ShippedContent.Dir, "*", SearchOption.AllDirectories))
        {
            string to = Path.Combine(Root, Path.GetRelativePath(ShippedContent.Dir, file));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(file, to);
        }
    }

    public string Root { get; }

    public string Read(string relative) => File.ReadAllText(Path.Combine(Root, relative));

    public void Write(string relative, string text) => File.WriteAllText(Path.Combine(Root, relative), text);

    public ContentLoader Loader() => GameComponents.Loader(Root);

    public void Dispose()
    {
        // A file still held open or protected leaves the folder behind instead of failing the test
        // that used it.
        try { Directory.Delete(Root, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
