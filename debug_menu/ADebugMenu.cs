namespace UDM;

/// <summary>
/// One debug page: its title and the controls it builds. The controller makes one instance of every
/// public concrete subclass with a parameterless constructor, so a page only has to exist to be listed.
/// </summary>
public abstract class ADebugMenu
{
    /// <summary>Builds the page's content.</summary>
    public abstract void Construct(IContainer container);

    /// <summary>The page's title, also its place in the list (ordinal order).</summary>
    public abstract string Name { get; }

    /// <summary>Every frame while the page's content is shown.</summary>
    public virtual void Update() { }

    /// <summary>When the page's content is shown.</summary>
    public virtual void OnEnable() { }

    /// <summary>When the page's content is hidden.</summary>
    public virtual void OnDisable() { }

    /// <summary>On every show (true) and hide (false).</summary>
    public virtual void OnEnabledChanged(bool enabled) { }
}
