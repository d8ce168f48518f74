namespace Rankrunner.Engine;

/// <summary>Root of a UI tree drawn over the scene. Reference pixels scale to the window by the smaller ratio.</summary>
public sealed class UiCanvas : Component
{
    public float ReferenceWidth { get; set; } = 1280f;
    public float ReferenceHeight { get; set; } = 720f;

    /// <summary>Canvases draw in ascending order.</summary>
    public int SortOrder { get; set; }

    public float ScaleFor(int width, int height) => MathF.Min(width / ReferenceWidth, height / ReferenceHeight);
}
