namespace Rankrunner.Engine;

/// <summary>
/// What content may ask of the game. Numbers past these would reach physics and navigation as values they
/// cannot hold (infinities, overflowing extents, singular bodies); counts past these would take the machine's
/// memory. Each limit is far above anything a level needs, and every value past one is a named fault.
/// </summary>
public static class ContentLimits
{
    /// <summary>Any number written in content: finite and at most this far from 0.</summary>
    public const double MaxNumber = 1_000_000;

    /// <summary>An object's local position, per axis.</summary>
    public const float MaxPosition = 10_000;

    /// <summary>An object's local scale, per axis (negative mirrors).</summary>
    public const float MaxScale = 1_000;

    /// <summary>
    /// How far from the origin a scene's solid geometry may reach on any axis once every parent's place and
    /// scale are applied: the extent physics and the navigation bake are given.
    /// </summary>
    public const float MaxWorldExtent = 50_000;

    /// <summary>A content file's size in bytes.</summary>
    public const int MaxFileBytes = 16 * 1024 * 1024;

    /// <summary>A string's length in characters.</summary>
    public const int MaxStringLength = 16_384;

    /// <summary>Elements of one array member.</summary>
    public const int MaxArrayLength = 10_000;

    /// <summary>Components on one object.</summary>
    public const int MaxComponentsPerObject = 64;

    /// <summary>Objects of one scene or template file once its template copies are counted.</summary>
    public const int MaxObjectsPerFile = 50_000;

    /// <summary>Components of one scene or template file once its template copies are counted.</summary>
    public const int MaxComponentsPerFile = 200_000;

    /// <summary>Templates inside templates inside templates.</summary>
    public const int MaxTemplateDepth = 16;

    /// <summary>Children inside children.</summary>
    public const int MaxObjectDepth = 64;
}
