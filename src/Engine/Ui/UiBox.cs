namespace Rankrunner.Engine;

/// <summary>A screen rectangle in pixels, top-left origin.</summary>
public readonly record struct UiBox(float X, float Y, float Width, float Height)
{
    public bool Contains(float px, float py) => px >= X && py >= Y && px < X + Width && py < Y + Height;
    public float CenterX => X + Width / 2f;
    public float CenterY => Y + Height / 2f;
}
