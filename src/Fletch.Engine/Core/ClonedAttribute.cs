namespace Fletch.Engine.Core;

/// <summary>
/// Marks a non-public field that spawning copies from the template (public fields and the
/// backing fields of public auto-properties are copied without it). On a reference of no kind
/// the copier knows (not an asset, collection, component or [CloneAsValue] class) it says the
/// copy shares the template's object on purpose.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class ClonedAttribute : Attribute;
