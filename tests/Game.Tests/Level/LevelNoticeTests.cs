/*
 * Steps a notice with time stopped: 15 steps at 60 units a second move it 15 units, a quarter of
 * its half-second life, and 16 more take it past the end, where it destroys itself.
 */
using Rankrunner.Game.Level;

namespace Rankrunner.Game.Tests;

public class LevelNoticeTests
{
    [Fact]
    public void Notice_RisesAndRemovesItself_EvenWhilePaused()
    {
        using var t = new TestHost();
        var notice = t.Create("Notice");
        var rect = notice.AddComponent<UiRect>();
        var timer = notice.AddComponent<NoticeTimer>();
        timer.lifetime = 0.5f;
        timer.rise = 60f;
        t.Host.Time.TimeScale = 0f;
        float top = rect.OffsetMin.Y;

        t.Step(15);
        Assert.False(notice.IsDestroyed);
        Assert.Equal(top - 15f, rect.OffsetMin.Y, 2);
        t.Step(16);
        Assert.True(notice.IsDestroyed);
    }
}
