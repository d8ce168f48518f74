using Rankrunner.Engine;

namespace Rankrunner.Game.Level;

/// <summary>
/// The results screen's record lines: the level's best time, and the "New record!" mark when this run beat an
/// earlier best. The finish volume hands it the outcome as the screen opens.
/// </summary>
public class ResultsRecord : Component
{
    public UiText? bestTime;
    public SceneObject? newRecord;

    public void Show(LevelFinish finish)
    {
        if (bestTime is not null) bestTime.Text = LevelTimeText.Format(finish.BestTime);
        newRecord?.SetActive(finish.NewRecord);
    }
}
