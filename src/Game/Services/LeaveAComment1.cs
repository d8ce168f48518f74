using Rankrunner.Engine;

namespace Rankrunner.Game.Services;

/// <summary>The comment board's two store buttons: this game's store page, and the page of the makers' other games.</summary>
public class LeaveAComment1 : Component
{

    public void AddCommen() => Host.Platform.OpenUrl(GameSettings.StorePageUrl.Get(Host.Config));

    public void OtherGames() => Host.Platform.OpenUrl(GameSettings.OtherGamesUrl.Get(Host.Config));
}
