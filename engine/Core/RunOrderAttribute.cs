namespace Spherefront.Engine;

/// <summary>
/// Orders a component type's Start, Update, FixedUpdate and LateUpdate against other types:
/// lower orders run first, equal orders in the order the components started. The default is 0.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true, AllowMultiple = false)]
public sealed class RunOrderAttribute(int order) : Attribute
{
    public int Order { get; } = order;
}
