/*
 * Checks that each concrete component type in the engine assembly has only content members whose
 * value plan is supported, and lists the others.
 */
namespace Rankrunner.Engine.Tests;

public class ContentMemberFormTests
{
    [Fact]
    public void EveryContentMemberOfTheEngineComponents_HasAJsonForm()
    {
        var missing = typeof(Component).Assembly.GetTypes()
            .Where(t => !t.IsAbstract && typeof(Component).IsAssignableFrom(t))
            .SelectMany(t => ContentMembers.Of(t).Select(m => (t, m)))
            .Where(x => !HasForm(ValuePlan.For(x.m.Type)))
            .Select(x => $"{x.t.Name}.{x.m.Name} ({x.m.Type.Name})")
            .ToList();
        Assert.True(missing.Count == 0, "members content cannot write: " + string.Join(", ", missing));
    }

    /// <summary>
    /// Element plans are checked recursively, so a collection whose elements are unsupported fails
    /// too.
    /// </summary>
    static bool HasForm(ValuePlan plan) => plan.Kind != ValueKind.Unsupported && (plan.Element is null || HasForm(plan.Element));
}
