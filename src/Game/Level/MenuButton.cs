using System.Collections;
using Rankrunner.Engine;
using Rankrunner.Game.Services;

namespace Rankrunner.Game.Level;

/// <summary>
/// The scene-changing buttons of the menus, the death screen and the results screen. Every scene change sets the
/// time scale back to 1 first, so no scene starts paused. At its start each one checks that the network answers;
/// only then does it link to the advertising component (interstitials before leaving, the rewarded-video button).
/// </summary>
public class MenuButton : Component
{
    /// <summary>The check only needs an answer; a reply larger than this does not count as one.</summary>
    public const int ConnectivityReplyBytes = 16 * 1024;

    public const int MainMenuIndex = 0;
    public const string IntroSceneName = "FirstIntro";

    public int lvlNumber;
    public UiButton? adbtnclick;
    public AdManager3? aDManagerOBJ;

    protected override void Start() => StartRoutine(ConnectivityCheck());

    /// <summary>One request, no retry and no time limit of its own.</summary>
    IEnumerator ConnectivityCheck()
    {
        var request = Host.Web.Get(GameSettings.ConnectivityCheckUrl.Get(Host.Config), ConnectivityReplyBytes);
        yield return request;
        if (request.Error is not null) yield break;
        // A scene without an advertising object keeps whatever link its content gave the button.
        var adObject = FindWithTag("ADManager");
        if (adObject?.GetComponent<AdManager3>() is { } found) aDManagerOBJ = found;
        // Without an advertising component the rewarded-video button would do nothing: leave it disabled.
        if (adbtnclick is not null && aDManagerOBJ.Exists()) adbtnclick.Interactable = true;
    }

    public void RetryLvl()
    {
        Interstitial();
        Load(Host.Scenes.ActiveBuildIndex);
    }

    public void MainMenu()
    {
        Interstitial();
        Load(MainMenuIndex);
    }

    public void StartLvL() => Load(lvlNumber);

    /// <summary>A new game starts with no coins; the level to continue and the inventory stay as they are.</summary>
    public void StartNewGame()
    {
        Host.Time.TimeScale = 1f;
        Host.Scenes.LoadScene(IntroSceneName);
        GameSettings.Coins.Set(Host.Settings, 0);
    }

    public void ExitGame() => Host.Quit();

    public void NextLvl()
    {
        Interstitial();
        Load(Host.Scenes.ActiveBuildIndex + 1);
    }

    /// <summary>Nothing on the main menu's continue is stored before a level has begun: it falls back to the menu.</summary>
    public void ContinueGame() => Load(GameSettings.SavedLevel.Get(Host.Settings));

    public void FinishLastLvl()
    {
        Interstitial();
        Load(Host.Scenes.ActiveBuildIndex + GameSettings.PlayerChoice.Get(Host.Settings) + 1);
    }

    public void AdReward()
    {
        if (aDManagerOBJ.Exists()) aDManagerOBJ.RequestRewardAD();
    }

    void Interstitial()
    {
        if (aDManagerOBJ.Exists()) aDManagerOBJ.Display_InterstitialAD();
    }

    void Load(int buildIndex)
    {
        Host.Time.TimeScale = 1f;
        Host.Scenes.LoadScene(buildIndex);
    }
}
