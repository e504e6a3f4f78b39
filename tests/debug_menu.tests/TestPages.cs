/*
 * Small ADebugMenu pages that give controller tests known names, contents and callbacks. They
 * differ in the one property a test may need: letter case of the name, no content, recorded calls,
 * or a class that cannot be created without arguments.
 */
namespace UDM.Tests;

// Pages the controller tests list explicitly; the assembly scan would find them too.

public sealed class UpperBPage : ADebugMenu
{
    /// <summary>
    /// "B" and "a" sort differently by rule: ordinal order puts the capital first, while ignoring
    /// case puts "a" first.
    /// </summary>
    public override string Name => "B";
    public override void Construct(IContainer container) => container.Label("upper");
}

public sealed class LowerAPage : ADebugMenu
{
    public override string Name => "a";
    public override void Construct(IContainer container) => container.Label("lower");
}

public sealed class EmptyPage : ADebugMenu
{
    public override string Name => "Empty";
    public override void Construct(IContainer container) { }
}

/// <summary>Writes down every callback it gets, in order.</summary>
public sealed class RecordingPage : ADebugMenu
{
    /// <summary>
    /// Shared by all the callbacks, so the list keeps their relative order as well as their number.
    /// </summary>
    public readonly List<string> Calls = new();
    public override string Name => "Recording";
    public override void Construct(IContainer container) => Calls.Add("Construct");
    public override void OnEnable() => Calls.Add("OnEnable");
    public override void OnDisable() => Calls.Add("OnDisable");
    public override void OnEnabledChanged(bool enabled) => Calls.Add($"OnEnabledChanged({enabled})");
    public override void Update() => Calls.Add("Update");
}

/// <summary>
/// Derives from the page base but cannot be instantiated.
/// </summary>
public abstract class AbstractPage : ADebugMenu
{
}

public sealed class PageWithArguments : ADebugMenu
{
    /// <summary>
    /// With this as its only constructor, the page cannot be created without an argument.
    /// </summary>
    public PageWithArguments(int unused) { _ = unused; }
    public override string Name => "Arguments";
    public override void Construct(IContainer container) { }
}
