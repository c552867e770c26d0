namespace Fletch.Engine.Core;

/// <summary>
/// Marks a plain data class that a component holds by value: spawning copies it field by field
/// instead of sharing the template's instance.
/// </summary>
[AttributeUsage(AttributeTargets.Class)]
public sealed class CloneAsValueAttribute : Attribute;
