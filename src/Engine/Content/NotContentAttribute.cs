namespace Rankrunner.Engine;

/// <summary>Keeps a public member out of content binding and template copying (runtime-only state).</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class NotContentAttribute : Attribute;
