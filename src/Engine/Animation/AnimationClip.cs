using System.Numerics;

namespace Rankrunner.Engine;

/// <summary>Keyed tracks on child objects and events that call operations at moments of the clip.</summary>
public sealed class AnimationClip
{
    public float Length { get; init; } = 1f;
    public bool Loop { get; init; }
    public List<AnimationTrack> Tracks { get; init; } = new();
    public List<AnimationEventKey> Events { get; init; } = new();
}

/// <summary>What a track drives: "position", "rotation" (Euler degrees), "scale" or "active" (x &gt; 0.5 shows).</summary>
public sealed class AnimationTrack
{
    /// <summary>Child path from the animator's object; empty for the object itself.</summary>
    public string Path { get; init; } = "";
    public string Property { get; init; } = "position";
    public List<(float Time, Vector3 Value)> Keys { get; init; } = new();
}

/// <summary>An operation of the object's components, called by name when the clip passes the moment.</summary>
public sealed class AnimationEventKey
{
    public float Time { get; init; }
    public string Method { get; init; } = "";
    public object? Argument { get; init; }
}
