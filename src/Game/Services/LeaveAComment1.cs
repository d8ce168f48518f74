using Rankrunner.Engine;

namespace Rankrunner.Game.Services;

/// <summary>The comment board's two store buttons: this game's store page, and the page of the makers' other games.</summary>
public class LeaveAComment1 : Component
{
    public const string StorePageSetting = "storePageUrl";
    public const string OtherGamesSetting = "otherGamesUrl";

    public void AddCommen() => Host.Platform.OpenUrl(Host.Config.Get(StorePageSetting));

    public void OtherGames() => Host.Platform.OpenUrl(Host.Config.Get(OtherGamesSetting));
}
