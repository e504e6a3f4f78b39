namespace Game;

/// <summary>
/// The scene may be loaded without a queue entry (first scene, level load, reload) and then gets
/// default settings without a warning.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true, AllowMultiple = false)]
internal sealed class SceneStartUpAttribute : Attribute
{
}
