using Rankrunner.Engine;

namespace Rankrunner.Game.Level;

/// <summary>The main menu's continue control: shown only once a level has been begun.</summary>
public class ContinuedLvlCheck : Component
{
    protected override void Start() => SceneObject.SetActive(GameSettings.SavedLevel.Get(Host.Settings) >= 1);
}
