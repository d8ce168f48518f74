namespace Rankrunner.Engine;

/// <summary>A named state playing one clip.</summary>
public sealed class AnimationState
{
    public string Name { get; init; } = "";
    public AnimationClip Clip { get; init; } = new();
}
