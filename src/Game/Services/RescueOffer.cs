using Rankrunner.Engine;
using Rankrunner.Game.Level;

namespace Rankrunner.Game.Services;

/// <summary>
/// The death screen's rescue-video button says when it cannot work. Until its screen's connectivity check has linked
/// the advertising component (offline, the check never does) a line under it says the video is unavailable offline;
/// with ads switched off there is no video at all, and the button is not offered.
/// </summary>
public class RescueOffer : Component
{
    /// <summary>The screen's level-flow button whose connectivity check links the ads.</summary>
    public MenuButton? links;

    /// <summary>Shown while the ads are not linked.</summary>
    public SceneObject? offlineLine;

    int _offline = -1;   // -1 nothing shown yet

    // Decided as the death screen comes up, before its first frame is drawn.
    protected override void Awake()
    {
        if (!Host.Ads.ShowsAds) SceneObject.SetActive(false);
    }

    protected override void OnEnable() => Refresh();

    protected override void Update() => Refresh();

    void Refresh()
    {
        int offline = links is not null && links.aDManagerOBJ.Exists() ? 0 : 1;
        if (offline == _offline) return;
        _offline = offline;
        if (offlineLine.Exists()) offlineLine.SetActive(offline == 1);
    }
}
