namespace Rankrunner.Engine;

/// <summary>
/// A picture asset ("picture:name" in content): either a small PNG made for this game, or a recipe of
/// shapes the desktop layer draws (so icons scale cleanly). Headless runs only carry the name.
/// </summary>
public sealed class Picture
{
    public Picture(string name, string? file = null, PictureRecipe? recipe = null)
    {
        Name = name;
        File = file;
        Recipe = recipe;
    }

    public string Name { get; }

    /// <summary>PNG path relative to the content folder, or null.</summary>
    public string? File { get; }

    public PictureRecipe? Recipe { get; }

    public override string ToString() => $"picture:{Name}";
}
