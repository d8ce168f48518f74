namespace Rankrunner.Engine;

/// <summary>
/// The numbers content may give a member (each component of a vector, each element of an array): what the
/// component can hold, so a value past it is a named fault at load rather than a failure in play.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class ContentRangeAttribute(double min, double max) : Attribute
{
    public double Min { get; } = min;
    public double Max { get; } = max;
}
