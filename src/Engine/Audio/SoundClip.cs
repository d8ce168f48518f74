namespace Rankrunner.Engine;

/// <summary>A sound asset ("sound:name" in content), made from a synthesis recipe by the desktop layer.</summary>
public sealed class SoundClip
{
    public SoundClip(string name, SoundRecipe recipe)
    {
        Name = name;
        Recipe = recipe;
    }

    public string Name { get; }
    public SoundRecipe Recipe { get; }

    /// <summary>Length in seconds, from the recipe.</summary>
    public float Length => Recipe.Duration;

    public override string ToString() => $"sound:{Name}";
}
