using Rankrunner.Engine;

namespace Rankrunner.Game.Services;

/// <summary>
/// Writes the game's version into the text on its own object (the main menu's corner), so a player who reports a
/// problem can say which build they play.
/// </summary>
public sealed class VersionLabel : Component
{
    protected override void Awake()
    {
        if (GetComponent<UiText>() is { } text) text.Text = "v" + BuildVersion.Version;
    }
}
