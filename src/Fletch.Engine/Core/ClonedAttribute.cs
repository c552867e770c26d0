namespace Fletch.Engine.Core;

/// <summary>
/// Marks a non-public field that spawning copies from the template. Public fields and the
/// backing fields of public auto-properties are copied without it.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class ClonedAttribute : Attribute;
