/*
 * Checks that DebugKeys.TryParse turns a comma-separated list into combined DebugView flags or
 * hands back the name it does not know, and that the keys in DebugKeys.All are distinct and avoid
 * two reserved ones.
 */
using Rankrunner.Desktop.Debug;
using Rankrunner.Game.Debug;

namespace Rankrunner.Desktop.Tests;

public class DebugKeysTests
{
    /// <summary>
    /// An empty list is valid and gives None, and a blank after a comma is ignored.
    /// </summary>
    [Theory]
    [InlineData("", DebugView.None)]
    [InlineData("nav", DebugView.Navigation)]
    [InlineData("colliders, hero", DebugView.Colliders | DebugView.HeroState)]
    [InlineData("all", DebugView.Navigation | DebugView.Colliders | DebugView.SniperRay | DebugView.HeroState)]
    public void TheListNamesTheViews(string list, DebugView expected)
    {
        Assert.True(DebugKeys.TryParse(list, out var views, out _));
        Assert.Equal(expected, views);
    }

    [Fact]
    public void AnUnknownView_IsNamed_AndTheKeysStayOffTheFrameOverlaysOwn()
    {
        // One unknown name fails the list even after a good one.
        Assert.False(DebugKeys.TryParse("nav,navmesh", out _, out string unknown));
        Assert.Equal("navmesh", unknown);
        // F3 is the frame-stage overlay's, F11 full screen's.
        Assert.DoesNotContain(DebugKeys.All, k => k.Key is Raylib_cs.KeyboardKey.F3 or Raylib_cs.KeyboardKey.F11);
        Assert.Equal(DebugKeys.All.Length, DebugKeys.All.Select(k => k.Key).Distinct().Count());
    }
}
