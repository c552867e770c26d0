namespace Fletch.Engine.Core;

/// <summary>Marks a public field that a spawned copy starts without (it keeps its initial value).</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NotClonedAttribute : Attribute;
