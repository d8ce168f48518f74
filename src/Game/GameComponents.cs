using Rankrunner.Engine;

namespace Rankrunner.Game;

/// <summary>
/// The game's components as content knows them: the one registration that the window, the validator, the benches
/// and the tests all use, so a scene loads the same everywhere.
/// </summary>
public static class GameComponents
{
    /// <summary>A loader for <paramref name="contentDir"/> that knows every game component.</summary>
    public static ContentLoader Loader(string contentDir) => new ContentLoader(contentDir).RegisterAssembly(typeof(GameComponents).Assembly);

    /// <summary>A validator for <paramref name="contentDir"/> that knows every game component.</summary>
    public static ContentValidator Validator(string contentDir) => new ContentValidator(contentDir).RegisterAssembly(typeof(GameComponents).Assembly);
}
