namespace Rankrunner.Engine;

/// <summary>Text drawn at its object's world position, facing the camera; hidden when behind the camera.</summary>
public sealed class Text3D : Component
{
    public string Text { get; set; } = "";
    public Rgba Color { get; set; } = Rgba.White;

    /// <summary>Letter height in world units.</summary>
    public float Size { get; set; } = 0.4f;
}
