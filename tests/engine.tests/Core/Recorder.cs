/*
 * Turns each lifecycle callback into a log entry, so tests can compare the order of calls across
 * objects. Log begins as a list of its own; a test replaces it with a shared one.
 */
namespace Spherefront.Engine.Tests;

/// <summary>Records every callback as "name:Callback" into a shared list.</summary>
internal class Recorder : ViewComponent
{
    public List<string> Log = new();
    public string Label = "";

    /// <summary>
    /// Worked out at each callback, so an empty Label falls back to the object's current name.
    /// </summary>
    string Id => Label.Length > 0 ? Label : SceneObject.Name;

    protected override void Awake() => Log.Add($"{Id}:Awake");
    protected override void OnEnable() => Log.Add($"{Id}:OnEnable");
    protected override void Start() => Log.Add($"{Id}:Start");
    protected override void Update() => Log.Add($"{Id}:Update");
    protected override void FixedUpdate() => Log.Add($"{Id}:FixedUpdate");
    protected override void LateUpdate() => Log.Add($"{Id}:LateUpdate");
    protected override void OnDisable() => Log.Add($"{Id}:OnDisable");
    protected override void OnDestroy() => Log.Add($"{Id}:OnDestroy");
}
