namespace Fletch.Engine.Core;

/// <summary>
/// Deep copy on spawn. On a plain data class a component holds by value, and on a field of any
/// other reference kind: spawning copies the object field by field instead of sharing the
/// template's instance.
/// </summary>
[AttributeUsage(AttributeTargets.Class | AttributeTargets.Field)]
public sealed class CloneAsValueAttribute : Attribute;
