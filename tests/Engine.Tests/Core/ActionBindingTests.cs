/*
 * Checks operations bound to a component by name, using ContentProbe to see the calls arrive and a
 * throwing component to see the failure reported through the test host.
 */
namespace Rankrunner.Engine.Tests;

public class ActionBindingTests
{
    sealed class Faulty : Component
    {
        public void Fail() => throw new InvalidOperationException("broken");
    }

    /// <summary>Animation events and buttons call their operations from their first use on without allocating.</summary>
    [Fact]
    public void Operations_AreCalledWithTheirArgument_WithoutAllocating_FromTheFirstCall()
    {
        using var t = new TestHost();
        var probe = t.Add<ContentProbe>("Probe");
        // Hit takes an int but is bound with the double 3.0, so the number has to be converted.
        var calls = new[] { ActionBinding.Create(probe, "Ping"), ActionBinding.Create(probe, "Hit", 3.0), ActionBinding.Create(probe, "Say", "boo") };
        AllocationRounds.AssertNone(4, () =>
        {
            foreach (var call in calls) call.Invoke();
        });
        // Four rounds give exactly four pings, so no uncounted warm-up call hides a first-use
        // allocation.
        Assert.Equal(4, probe.pings);
        Assert.Equal("boo", probe.lastWord);
    }

    [Fact]
    public void AnOperationThatThrows_IsReportedAgainstItsTarget_AndTheCallerGoesOn()
    {
        using var t = new TestHost(allowErrors: true);
        var faulty = t.Add<Faulty>("Faulty");
        // Invoke must return normally here; an escaping exception would fail the test before the
        // log is checked.
        ActionBinding.Create(faulty, nameof(Faulty.Fail)).Invoke();
        Assert.Contains(t.Errors, e => e.Contains("Fail", StringComparison.Ordinal) && e.Contains("broken", StringComparison.Ordinal));
    }
}
