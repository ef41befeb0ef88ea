namespace Valdry.Platform;

/// <summary>The values a data asset's member accepts from a file, both ends included. Members without one take
/// any finite value from 0 to a million.</summary>
[AttributeUsage(AttributeTargets.Property | AttributeTargets.Field)]
public sealed class AllowedRangeAttribute(double min, double max) : Attribute
{
    public double Min { get; } = min;

    public double Max { get; } = max;
}
