using System.Globalization;
using Rankrunner.Engine;

namespace Rankrunner.Game.Level;

/// <summary>
/// The results screen's record lines: the level's best time, the "New record!" mark when this run beat an
/// earlier best, and the split beside this run's time: how far ahead of (green, "-") or behind (red, "+") the
/// best time it finished. A first finish has no split. The finish volume hands it the outcome as the screen opens.
/// </summary>
public class ResultsRecord : Component
{
    public UiText? bestTime;
    public SceneObject? newRecord;
    public UiText? split;
    public Rgba aheadColor = new(120, 230, 120);
    public Rgba behindColor = new(255, 120, 110);

    public void Show(LevelFinish finish, float? splitSeconds = null)
    {
        if (bestTime is not null) bestTime.Text = LevelTimeText.Format(finish.BestTime);
        newRecord?.SetActive(finish.NewRecord);
        if (split is null) return;
        split.Text = splitSeconds is { } s ? SplitText(s) : "";
        if (splitSeconds is { } d) split.Color = d < 0f ? aheadColor : behindColor;
    }

    /// <summary>A split as the results write it: a sign (- ahead, + behind or level), seconds to two places and "s".</summary>
    public static string SplitText(float seconds) =>
        (seconds < 0f ? "-" : "+") + MathF.Abs(seconds).ToString("0.00", CultureInfo.InvariantCulture) + " s";
}
