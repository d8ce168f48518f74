/*
 * Checks how a version stamp is split into version and commit, then that the running build carries
 * the version declared in Directory.Build.props.
 */
using System.Xml.Linq;

namespace Rankrunner.Engine.Tests;

public class BuildVersionTests
{
    /// <summary>
    /// The commit is what follows the plus sign, cut to twelve digits if longer. A missing or
    /// non-hexadecimal one becomes "unknown" without losing the version.
    /// </summary>
    [Theory]
    [InlineData("1.0.0+b4bab7232ab28f9633dffba8e0d228078fa9d9f3", "1.0.0", "b4bab7232ab2")]
    [InlineData("1.2.3-beta.1+0a1b2c", "1.2.3-beta.1", "0a1b2c")]
    [InlineData("1.0.0", "1.0.0", "unknown")]
    [InlineData("1.0.0+", "1.0.0", "unknown")]
    [InlineData("1.0.0+not-a-commit", "1.0.0", "unknown")]
    [InlineData("", "unknown", "unknown")]
    [InlineData(null, "unknown", "unknown")]
    public void Parse_SplitsTheVersionFromTheCommit(string? stamp, string version, string commit) =>
        Assert.Equal((version, commit), BuildVersion.Parse(stamp));

    [Fact]
    public void TheBuiltVersion_IsTheOneInDirectoryBuildProps_WithTheCommit()
    {
        // Climbs from the test output folder to the nearest folder holding the props file; dir
        // ends up null if none does.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Directory.Build.props"))) dir = dir.Parent;
        Assert.NotNull(dir);
        // Single throws unless the file has exactly one Version element.
        var declared = XDocument.Load(Path.Combine(dir.FullName, "Directory.Build.props")).Descendants("Version").Single().Value;
        Assert.Equal(declared, BuildVersion.Version);
        Assert.Equal($"rankrunner {declared} (commit {BuildVersion.Commit})", BuildVersion.Describe());
        // Tests run from a git checkout, so the build stamped a commit.
        Assert.Matches("^[0-9a-f]{12}$", BuildVersion.Commit);
    }
}
