namespace Rankrunner.Desktop.Ads;

/// <summary>A rectangle of the window in pixels, shared by the house ads' drawing and their hit tests.</summary>
public readonly record struct AdRect(float X, float Y, float Width, float Height)
{
    public bool Contains(float x, float y) => x >= X && x < X + Width && y >= Y && y < Y + Height;
}
