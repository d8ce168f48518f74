/*
 * Scans the engine assembly through ContentMembers and fails, naming them, if component members
 * have no JSON form.
 */
namespace Rankrunner.Engine.Tests;

public class ContentMemberFormTests
{
    [Fact]
    public void EveryContentMemberOfTheEngineComponents_HasAJsonForm()
    {
        var missing = ContentMembers.WithoutJsonForm(typeof(Component).Assembly);
        Assert.True(missing.Count == 0, "members content cannot write: " + string.Join(", ", missing));
    }
}
