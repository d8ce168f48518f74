/*
 * Checks where a font file is looked up: a "fonts" folder under the given directory comes before
 * the system's folder.
 */
using Rankrunner.Desktop.Text;

namespace Rankrunner.Desktop.Tests;

public class FontFilesTests
{
    [Fact]
    public void TheFontsBesideTheExecutable_WinOverTheSystems()
    {
        string dir = Path.Combine(Path.GetTempPath(), "rankrunner-fonts-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(dir, "fonts"));
        try
        {
            Assert.Equal(Path.Combine(FontFiles.SystemFolder, FontFiles.Regular), FontFiles.Find(FontFiles.Regular, dir));
            // One byte is enough, since Find goes by the file being there and not by its content.
            File.WriteAllBytes(Path.Combine(dir, "fonts", FontFiles.Regular), new byte[] { 0 });
            Assert.Equal(Path.Combine(dir, "fonts", FontFiles.Regular), FontFiles.Find(FontFiles.Regular, dir));
            // The choice is made per file: Regular beside the executable does not hide the
            // system's Bold.
            Assert.Equal(Path.Combine(FontFiles.SystemFolder, FontFiles.Bold), FontFiles.Find(FontFiles.Bold, dir));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
