namespace Rankrunner.Engine;

/// <summary>Root of a UI tree drawn over the scene. Reference pixels scale to the window by the smaller ratio.</summary>
public sealed class UiCanvas : Component
{
    public float ReferenceWidth { get; set; } = 1280f;
    public float ReferenceHeight { get; set; } = 720f;

    /// <summary>Canvases draw in ascending order.</summary>
    public int SortOrder { get; set; }

    /// <summary>
    /// Lays the canvas out over the whole window, the top inset (a banner strip) included, so nothing on it moves
    /// when a banner comes or goes: a menu whose top strip holds nothing that must stay in sight.
    /// </summary>
    public bool FullWindow { get; set; }

    public float ScaleFor(int width, int height) => MathF.Min(width / ReferenceWidth, height / ReferenceHeight);
}
