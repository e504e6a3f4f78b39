namespace Spherefront.Engine;

/// <summary>Marks a component field that a copy must not take over (caches, per-instance handles); the copy keeps its own initial value.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class DoNotCopyAttribute : Attribute { }
