namespace Rankrunner.Engine;

/// <summary>
/// How many elements content may give an array or list member: the count its component indexes (one per
/// weapon, say). Without a maximum any count from the minimum up is taken.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class ContentLengthAttribute(int min, int max = int.MaxValue) : Attribute
{
    public int Min { get; } = min;
    public int Max { get; } = max;
}
