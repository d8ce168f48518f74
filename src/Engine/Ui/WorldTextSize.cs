namespace Rankrunner.Engine;

/// <summary>
/// How big and how opaque a world text (<see cref="Text3D"/>) is drawn. Near, a text keeps its letter height in
/// the world; farther off it would shrink below reading size, so it stays at <see cref="MinPixelsAt720"/> pixels
/// (scaled with the window's height). A far sign at reading size would crowd the view, so texts fade out over the
/// last quarter of <see cref="HideDistance"/> (or of the fog, when the fog hides the world sooner), about where a
/// sign of ordinary size used to shrink away.
/// </summary>
public static class WorldTextSize
{
    /// <summary>The smallest letter height, in pixels of a 720-pixel-high window.</summary>
    public const float MinPixelsAt720 = 16f;

    /// <summary>Distance from the camera beyond which no world text shows.</summary>
    public const float HideDistance = 40f;

    /// <summary>The part of the way to the hiding distance a text shows at full strength.</summary>
    public const float FadeFrom = 0.75f;

    public static float MinPixels(int screenHeight) => MinPixelsAt720 * Math.Max(1, screenHeight) / 720f;

    /// <summary>
    /// Letter height on screen, in pixels, of a text <paramref name="worldSize"/> units high seen at
    /// <paramref name="depth"/> units in front of a camera whose half field of view has the tangent
    /// <paramref name="tanHalfFov"/>: its true size, or the minimum (times <paramref name="minScale"/>, for a script
    /// whose letters are small for their size) when that is smaller.
    /// </summary>
    public static float Pixels(float worldSize, float depth, float tanHalfFov, int screenHeight, float minScale = 1f)
    {
        float min = MinPixels(screenHeight) * MathF.Max(1f, minScale);
        if (depth <= 0f || tanHalfFov <= 0f) return min;
        float natural = worldSize * screenHeight / (2f * depth * tanHalfFov);
        return float.IsFinite(natural) && natural > min ? natural : min;
    }

    /// <summary>The distance at which texts are gone: <see cref="HideDistance"/>, or the fog's end when nearer.</summary>
    public static float HidingDistance(float fogEnd) => fogEnd > 0f ? MathF.Min(HideDistance, fogEnd) : HideDistance;

    /// <summary>1 up to <see cref="FadeFrom"/> of the hiding distance, falling evenly to 0 at it.</summary>
    public static float Opacity(float distance, float hidingDistance)
    {
        if (hidingDistance <= 0f) return 0f;
        float from = hidingDistance * FadeFrom;
        if (distance <= from) return 1f;
        if (distance >= hidingDistance) return 0f;
        return (hidingDistance - distance) / (hidingDistance - from);
    }
}
