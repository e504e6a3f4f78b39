using System.Reflection;

namespace Spherefront.Ecs;

/// <summary>
/// An ordered list of systems and one-frame removal steps over one world. Another
/// <see cref="EcsSystems"/> can be added as a system: its hooks then run at its place in each phase.
/// </summary>
public sealed class EcsSystems : IEcsPreInitSystem, IEcsInitSystem, IEcsRunSystem, IEcsDestroySystem, IEcsPostDestroySystem
{
    private readonly EcsWorld m_world;
    private readonly List<IEcsSystem> m_systems = new();
    private readonly List<bool> m_runEnabled = new();
    private readonly Dictionary<Type, object> m_injections = new();
    private IEcsRunSystem?[] m_runList = [];
    private bool m_initialized;
    private bool m_destroyed;

    public EcsSystems(EcsWorld world, string? name = null)
    {
        ArgumentNullException.ThrowIfNull(world);
        m_world = world;
        Name = name;
    }

    public string? Name { get; }

    public EcsWorld World => m_world;

    public EcsSystems Add(IEcsSystem system)
    {
        ArgumentNullException.ThrowIfNull(system);
        if (ReferenceEquals(system, this))
        {
            throw new ArgumentException("A system list cannot contain itself.", nameof(system));
        }
        ThrowIfStarted();
        m_systems.Add(system);
        m_runEnabled.Add(true);
        return this;
    }

    /// <summary>Adds, at this position, a step that removes T from every entity that has it.</summary>
    public EcsSystems OneFrame<T>() where T : struct => Add(new EcsOneFrameSystem<T>(m_world));

    /// <summary>Registers an object for injection under its runtime type.</summary>
    public EcsSystems Inject(object obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        return Inject(obj, obj.GetType());
    }

    /// <summary>Registers an object for injection under the given type; a later call with the same type replaces it.</summary>
    public EcsSystems Inject(object obj, Type asType)
    {
        ArgumentNullException.ThrowIfNull(obj);
        ArgumentNullException.ThrowIfNull(asType);
        if (!asType.IsInstanceOfType(obj))
        {
            throw new ArgumentException($"{obj.GetType()} cannot be injected as {asType}.", nameof(asType));
        }
        m_injections[asType] = obj;
        return this;
    }

    /// <summary>
    /// Fills every instance field (any visibility, inherited too) of every system whose declared
    /// type is <see cref="EcsWorld"/>, a concrete filter type, or an injected type key.
    /// Other fields are left as they are. Nested lists receive this list's injections as well.
    /// </summary>
    public void ProcessInjects()
    {
        foreach (var system in m_systems)
        {
            if (system is EcsSystems nested)
            {
                foreach (var (key, obj) in m_injections)
                {
                    nested.m_injections.TryAdd(key, obj);
                }
                nested.ProcessInjects();
            }
            else if (system is not IEcsOneFrameStep)
            {
                InjectInto(system);
            }
        }
    }

    private void InjectInto(IEcsSystem system)
    {
        const BindingFlags FLAGS = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        for (var type = system.GetType(); type is not null && type != typeof(object); type = type.BaseType)
        {
            foreach (var field in type.GetFields(FLAGS))
            {
                var fieldType = field.FieldType;
                if (fieldType == typeof(EcsWorld))
                {
                    field.SetValue(system, m_world);
                }
                else if (typeof(EcsFilter).IsAssignableFrom(fieldType) && !fieldType.IsAbstract)
                {
                    field.SetValue(system, m_world.GetFilter(fieldType));
                }
                else if (m_injections.TryGetValue(fieldType, out var obj))
                {
                    field.SetValue(system, obj);
                }
            }
        }
    }

    /// <summary>PreInit of every system in list order, then Init of every system in list order.</summary>
    public void Init()
    {
        ((IEcsPreInitSystem)this).PreInit();
        ((IEcsInitSystem)this).Init();
    }

    // As a nested list, the outer list calls these two in its own PreInit and Init phases.
    void IEcsPreInitSystem.PreInit()
    {
        if (m_initialized)
        {
            throw new InvalidOperationException($"Systems '{Name}' are already initialised.");
        }
        m_initialized = true;
        m_runList = new IEcsRunSystem?[m_systems.Count];
        for (int i = 0; i < m_systems.Count; i++)
        {
            m_runList[i] = m_systems[i] as IEcsRunSystem;
        }
        foreach (var system in m_systems)
        {
            (system as IEcsPreInitSystem)?.PreInit();
        }
    }

    void IEcsInitSystem.Init()
    {
        foreach (var system in m_systems)
        {
            (system as IEcsInitSystem)?.Init();
        }
    }

    /// <summary>
    /// When set, a run system that throws is handed here with the exception and the systems after it still
    /// run; a true answer turns that system's Run off. Unset, the exception leaves <see cref="Run"/>.
    /// </summary>
    public Func<IEcsRunSystem, Exception, bool>? RunFailed { get; set; }

    /// <summary>Runs every enabled run system and one-frame step in list order.</summary>
    public void Run()
    {
        if (!m_initialized)
        {
            throw new InvalidOperationException($"Systems '{Name}' must be initialised before they run.");
        }
        var list = m_runList;
        var failed = RunFailed;
        for (int i = 0; i < list.Length; i++)
        {
            if (list[i] is { } system && m_runEnabled[i])
            {
                if (failed == null)
                {
                    system.Run();
                    continue;
                }
                try
                {
                    system.Run();
                }
                catch (Exception ex)
                {
                    if (failed(system, ex))
                    {
                        m_runEnabled[i] = false;
                    }
                }
            }
        }
    }

    /// <summary>Destroy of every system in list order, then PostDestroy of every system in list order.</summary>
    public void Destroy()
    {
        if (m_destroyed)
        {
            return;
        }
        ((IEcsDestroySystem)this).Destroy();
        ((IEcsPostDestroySystem)this).PostDestroy();
    }

    void IEcsDestroySystem.Destroy()
    {
        foreach (var system in m_systems)
        {
            (system as IEcsDestroySystem)?.Destroy();
        }
    }

    void IEcsPostDestroySystem.PostDestroy()
    {
        m_destroyed = true;
        foreach (var system in m_systems)
        {
            (system as IEcsPostDestroySystem)?.PostDestroy();
        }
    }

    /// <summary>Enables or disables the Run hook of the entry at this position of <see cref="GetAllSystems"/>.</summary>
    public void SetRunSystemState(int index, bool enabled) => m_runEnabled[CheckIndex(index)] = enabled;

    public bool GetRunSystemState(int index) => m_runEnabled[CheckIndex(index)];

    /// <summary>Every entry in list order, one-frame steps included.</summary>
    public IReadOnlyList<IEcsSystem> GetAllSystems() => m_systems;

    private int CheckIndex(int index)
    {
        if ((uint)index >= (uint)m_systems.Count)
        {
            throw new ArgumentOutOfRangeException(nameof(index), $"No system at {index}; the list has {m_systems.Count}.");
        }
        return index;
    }

    private void ThrowIfStarted()
    {
        if (m_initialized)
        {
            throw new InvalidOperationException($"Systems '{Name}' are already initialised; add systems before Init.");
        }
    }
}
