namespace Valdry.Desktop.Tests.Architecture;

/// <summary>One type of a namespace naming a type of another.</summary>
public readonly record struct NamespaceReference(string From, string FromType, string To, string ToType)
{
    public override string ToString() => $"{From}.{FromType} -> {To}.{ToType}";
}
