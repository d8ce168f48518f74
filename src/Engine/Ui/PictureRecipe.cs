namespace Rankrunner.Engine;

/// <summary>Shapes drawn in a unit square (0..1, y down) to make an icon.</summary>
public sealed class PictureRecipe
{
    public List<PictureShape> Shapes { get; init; } = new();
}

/// <summary>One shape of an icon: "rect", "circle", "ring", "triangle", "line" or "text".</summary>
public sealed class PictureShape
{
    public string Kind { get; init; } = "rect";
    public Rgba Color { get; init; } = Rgba.White;

    /// <summary>Coordinates in the unit square; their meaning depends on the kind (x, y, w, h / cx, cy, r / x1, y1, x2, y2, x3, y3).</summary>
    public float[] Points { get; init; } = Array.Empty<float>();

    public float Thickness { get; init; } = 0.08f;
    public string Text { get; init; } = "";
}
