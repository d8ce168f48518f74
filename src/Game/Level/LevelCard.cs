using System.Globalization;
using Rankrunner.Engine;

namespace Rankrunner.Game.Level;

/// <summary>
/// A level's card on the main menu's levels page, beside the card's <see cref="MenuButton"/> (whose
/// <c>lvlNumber</c> is the level's build index): locked and not pressable until the level is unlocked, a finished
/// mark, and the best time and coins once finished. Filled from the stored records when the page first opens.
/// </summary>
public class LevelCard : Component
{
    /// <summary>The first level of the game, open from the start.</summary>
    public bool firstLevel;
    public SceneObject? lockCover;
    public SceneObject? finishedMark;
    public SceneObject? stats;
    public SceneObject? notFinished;
    public UiText? bestTime;
    public UiText? bestCoins;

    [NotContent] public bool unlocked;

    protected override void Start()
    {
        var build = Host.Scenes.BuildList;
        int index = GetComponent<MenuButton>()?.lvlNumber ?? -1;
        if (index < 0 || index >= build.Count || (!firstLevel && index == 0))
        {
            Host.Log.Warn($"Level card '{SceneObject.Path}' names build index {index}, which holds no level; the card is left as it is.");
            return;
        }

        var progress = new LevelProgress(Host.Settings, Host.Log);
        var record = progress.Read(build[index].Name);
        // The level to continue was begun, even in a save from before levels kept records.
        if (GameSettings.SavedLevel.Get(Host.Settings) == index) record.reached = true;
        var before = firstLevel ? null : progress.Read(build[index - 1].Name);
        unlocked = LevelProgress.IsUnlocked(firstLevel, record, before);

        if (GetComponent<UiButton>() is { } button) button.Interactable = unlocked;
        lockCover?.SetActive(!unlocked);
        finishedMark?.SetActive(record.finished);
        stats?.SetActive(unlocked && record.finished);
        notFinished?.SetActive(unlocked && !record.finished);
        if (record.finished)
        {
            if (bestTime is not null) bestTime.Text = LevelTimeText.Format(record.bestTime);
            if (bestCoins is not null) bestCoins.Text = record.bestCoins.ToString(CultureInfo.InvariantCulture);
        }
    }
}
