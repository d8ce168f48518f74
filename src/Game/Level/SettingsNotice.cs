using Rankrunner.Engine;

namespace Rankrunner.Game.Level;

/// <summary>
/// Tells the player on the main menu, in their language, that the stored progress could not be read and play
/// started afresh (the old file is kept beside the new one). Shown on the first visit of the menu in that run.
/// </summary>
public class SettingsNotice : Component
{
    /// <summary>The line to show: inactive in the content, with its words in a LocalizationText.</summary>
    public SceneObject? notice;

    protected override void Start()
    {
        if (!notice.Exists() || Host.Settings.Damage is null || Host.Settings.DamageTold) return;
        Host.Settings.DamageTold = true;
        notice.SetActive(true);
    }
}
