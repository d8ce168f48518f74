using Rankrunner.Engine;

namespace Rankrunner.Game.Services;

/// <summary>
/// A store button of the comment board, pressable only when its page is configured: its setting must hold an http
/// or https address. A build without a store page shows the button disabled rather than one that opens nothing.
/// </summary>
public class StoreLinkButton : Component
{
    /// <summary>The setting that holds the page's address (storePageUrl, otherGamesUrl).</summary>
    public string urlSetting = "";

    // At wake, before a DisabledLook after it on the button first draws it.
    protected override void Awake()
    {
        if (GetComponent<UiButton>() is { } button && !HasPage(Host.Config, urlSetting)) button.Interactable = false;
    }

    public static bool HasPage(GameConfig config, string setting) => SystemPlatform.IsWebAddress(config.Get(setting));
}
