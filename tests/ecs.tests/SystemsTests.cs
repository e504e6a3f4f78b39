/*
 * Tests how a system list runs, filters, cleans up and injects into its systems. Small systems
 * write to a shared log or count matching entities, so each test can compare an exact sequence
 * with the expected one. The usual path is to add systems, call ProcessInjects to fill their
 * fields, then Init, then Run once per frame, and Destroy at the end. A list can itself be added
 * to another list, where it runs at its own position.
 */
namespace Spherefront.Ecs.Tests;

public class SystemsTests
{
    /// <summary>
    /// Takes part in all five phases. The log belongs to the caller and is shared between
    /// recorders, so one list shows the order across systems.
    /// </summary>
    private sealed class Recorder : IEcsPreInitSystem, IEcsInitSystem, IEcsRunSystem, IEcsDestroySystem, IEcsPostDestroySystem
    {
        private readonly string m_name;
        private readonly List<string> m_log;

        public Recorder(string name, List<string> log)
        {
            m_name = name;
            m_log = log;
        }

        public void PreInit() => m_log.Add($"{m_name}.PreInit");
        public void Init() => m_log.Add($"{m_name}.Init");
        public void Run() => m_log.Add($"{m_name}.Run");
        public void Destroy() => m_log.Add($"{m_name}.Destroy");
        public void PostDestroy() => m_log.Add($"{m_name}.PostDestroy");
    }

    /// <summary>
    /// Has only the run hook, so it must leave no trace in the init and destroy phases.
    /// </summary>
    private sealed class RunOnly(string name, List<string> log) : IEcsRunSystem
    {
        public void Run() => log.Add($"{name}.Run");
    }

    [Fact]
    public void Hooks_run_phase_by_phase_in_list_order_including_nested_lists()
    {
        var world = new EcsWorld();
        var log = new List<string>();
        var nested = new EcsSystems(world, "inner").Add(new Recorder("N", log));
        var systems = new EcsSystems(world, "outer")
            .Add(new Recorder("A", log))
            .Add(new RunOnly("R", log))
            .Add(nested)
            .Add(new Recorder("B", log));

        systems.ProcessInjects();
        systems.Init();
        // A phase finishes for the whole list before the next one starts: every PreInit comes
        // before the first Init. The nested list takes its turn between A and B, and R is absent
        // because it has no init hook.
        Assert.Equal(new[] { "A.PreInit", "N.PreInit", "B.PreInit", "A.Init", "N.Init", "B.Init" }, log);

        log.Clear();
        systems.Run();
        Assert.Equal(new[] { "A.Run", "R.Run", "N.Run", "B.Run" }, log);

        log.Clear();
        systems.Destroy();
        Assert.Equal(new[] { "A.Destroy", "N.Destroy", "B.Destroy", "A.PostDestroy", "N.PostDestroy", "B.PostDestroy" }, log);
        // The nested list counts as one entry: A is 0, R is 1, the list itself is 2 and B is 3.
        Assert.Same(nested, systems.GetAllSystems()[2]);
        Assert.Equal("outer", systems.Name);
    }

    [Fact]
    public void Disabled_systems_are_skipped_by_run_only()
    {
        var world = new EcsWorld();
        var log = new List<string>();
        var systems = new EcsSystems(world).Add(new Recorder("A", log)).Add(new Recorder("B", log));
        systems.Init();
        log.Clear();

        // The index is the position in the order of adding, so 0 means A.
        systems.SetRunSystemState(0, false);
        systems.Run();
        Assert.Equal(new[] { "B.Run" }, log);
        Assert.False(systems.GetRunSystemState(0));

        systems.SetRunSystemState(0, true);
        systems.Run();
        // The log was not cleared, so the first entry is left from the run with A switched off;
        // the other two come from this run.
        Assert.Equal(new[] { "B.Run", "A.Run", "B.Run" }, log);
        // With two systems the valid indexes are 0 and 1, so 2 is the first one out of range.
        Assert.Throws<ArgumentOutOfRangeException>(() => systems.SetRunSystemState(2, false));
    }

    [Fact]
    public void Misuse_is_rejected()
    {
        var world = new EcsWorld();
        var systems = new EcsSystems(world);
        // A string cannot be stored in a Uri field, so registering it under that type is refused
        // at once.
        Assert.Throws<ArgumentException>(() => systems.Inject("text", typeof(Uri)));
        Assert.Throws<ArgumentException>(() => systems.Add(systems));
        // Run needs Init first. After Init the list is closed: neither a new system nor a second
        // Init is accepted.
        Assert.Throws<InvalidOperationException>(() => systems.Run());
        systems.Init();
        Assert.Throws<InvalidOperationException>(() => systems.Add(new RunOnly("late", [])));
        Assert.Throws<InvalidOperationException>(() => systems.Init());
    }

    private struct CEvent
    {
        public int Value;
    }

    /// <summary>
    /// Get adds the component when it is missing, so the first increment gives 1. The alive check
    /// matters from the second frame on, when a target may have died with its last component.
    /// </summary>
    private sealed class Produce : IEcsRunSystem
    {
        private readonly EcsEntity[] m_targets;

        public Produce(params EcsEntity[] targets) => m_targets = targets;

        public void Run()
        {
            foreach (var e in m_targets)
            {
                if (e.IsAlive())
                {
                    e.Get<CEvent>().Value++;
                }
            }
        }
    }

    private sealed class Observe : IEcsRunSystem
    {
        /// <summary>
        /// Filled by ProcessInjects through the declared type; the null! only quiets the compiler,
        /// so Run must not come before injection.
        /// </summary>
        private readonly EcsFilter<CEvent> m_events = null!;
        public readonly List<int> Counts = new();

        public void Run() => Counts.Add(m_events.GetEntitiesCount());
    }

    [Fact]
    public void One_frame_step_removes_at_its_position_and_emptied_entities_die()
    {
        var world = new EcsWorld();
        var carrier = world.NewEntity();
        // This component outlasts the event and keeps the carrier alive when the event is removed;
        // the other entity has nothing else.
        carrier.Get<CA>();
        var eventOnly = world.NewEntity();
        var before = new Observe();
        var after = new Observe();
        var systems = new EcsSystems(world)
            .Add(new Produce(carrier, eventOnly))
            .Add(before)
            .OneFrame<CEvent>()
            .Add(after)
            .Add(new Produce(carrier));
        systems.ProcessInjects();
        systems.Init();

        // In frame one both entities get the event, the first observer counts 2, the one-frame
        // step removes both, the second observer counts 0, and the last producer gives the carrier
        // a new event. In frame two that event is still there, so the first observer counts 1.
        systems.Run();
        systems.Run();

        Assert.Equal(new[] { 2, 1 }, before.Counts);
        Assert.Equal(new[] { 0, 0 }, after.Counts);
        // The last producer's event survives to the end of the frame and is counted once.
        Assert.Equal(1, carrier.Get<CEvent>().Value);
        Assert.True(carrier.IsAlive());
        Assert.False(eventOnly.IsAlive());
        // The removal step is an entry of the list in its own right and takes index 2, which
        // shifts the systems after it.
        Assert.Contains("OneFrame<CEvent>", systems.GetAllSystems()[2].ToString());
    }

    private interface IService
    {
    }

    private sealed class Service : IService
    {
    }

    private sealed class Config
    {
    }

    /// <summary>
    /// The fields are private to this base class, so injection has to visit each class in the
    /// inheritance chain, not just the concrete type of the system.
    /// </summary>
    private abstract class SystemBase : IEcsSystem
    {
        private EcsWorld? m_baseWorld = null;
        private EcsFilter<CA>.Exclude<CB>? m_baseFilter = null;
        private Config? m_baseConfig = null;

        public EcsWorld? BaseWorld => m_baseWorld;
        public EcsFilter<CA>.Exclude<CB>? BaseFilter => m_baseFilter;
        public Config? BaseConfig => m_baseConfig;
    }

    private sealed class Injected : SystemBase, IEcsInitSystem
    {
        private EcsWorld? m_world = null;
        private EcsFilter<CA, CB>? m_filter = null;
        private IService? m_service = null;
        private Service? m_serviceByRuntimeType = null;
        /// <summary>
        /// No value is registered under object, so the initial text must survive injection.
        /// </summary>
        private object? m_unrelated = "kept";
        private Config? m_config = null;
        /// <summary>
        /// Copied during Init, which lets the test prove that the filter was already in place by
        /// then.
        /// </summary>
        public EcsFilter<CA, CB>? SeenAtInit;

        public EcsWorld? World => m_world;
        public EcsFilter<CA, CB>? Filter => m_filter;
        public IService? Service => m_service;
        public Service? ServiceByRuntimeType => m_serviceByRuntimeType;
        public object? Unrelated => m_unrelated;
        public Config? Config => m_config;

        public void Init() => SeenAtInit = m_filter;
    }

    [Fact]
    public void Injection_fills_fields_by_declared_type_including_base_classes()
    {
        var world = new EcsWorld();
        var service = new Service();
        var config = new Config();
        var system = new Injected();
        // The service is registered under the interface given, while config, added without a type,
        // is found under its own class.
        var systems = new EcsSystems(world)
            .Add(system)
            .Inject(service, typeof(IService))
            .Inject(config);

        systems.ProcessInjects();
        systems.Init();

        Assert.Same(world, system.World);
        Assert.Same(world, system.BaseWorld);
        // The world hands out one instance per filter type, so asking again gives the very object
        // that was injected.
        Assert.Same(world.GetFilter<EcsFilter<CA, CB>>(), system.Filter);
        Assert.Same(system.Filter, system.SeenAtInit);
        Assert.Same(world.GetFilter<EcsFilter<CA>.Exclude<CB>>(), system.BaseFilter);
        Assert.Same(service, system.Service);
        Assert.Same(config, system.Config);
        Assert.Same(config, system.BaseConfig);
        // Keys are exact: the service was registered only as IService.
        Assert.Null(system.ServiceByRuntimeType);
        Assert.Equal("kept", system.Unrelated);
    }

    [Fact]
    public void Injected_filter_is_live()
    {
        var world = new EcsWorld();
        var system = new Injected();
        var systems = new EcsSystems(world).Add(system);
        // The filter is injected while the world is still empty; the entity made afterwards must
        // enter it, and leave it when destroyed.
        systems.ProcessInjects();

        var e = world.NewEntity();
        e.Get<CA>();
        e.Get<CB>();
        Assert.Equal(1, system.Filter!.GetEntitiesCount());
        e.Destroy();
        Assert.True(system.Filter.IsEmpty());
    }

    [Fact]
    public void Nested_lists_receive_outer_injections_but_keep_their_own()
    {
        var world = new EcsWorld();
        var outerConfig = new Config();
        var innerConfig = new Config();
        var service = new Service();
        var inner = new Injected();
        // Only the inner list's config is registered here; the outer list offers another config
        // and the service. ProcessInjects is called on the outer list alone and reaches the nested
        // one.
        var nested = new EcsSystems(world).Add(inner).Inject(innerConfig);
        var systems = new EcsSystems(world).Add(nested).Inject(outerConfig).Inject(service, typeof(IService));

        systems.ProcessInjects();

        // The inner list's own value wins over the outer one of the same type; the service, which
        // the inner list lacks, comes from outside.
        Assert.Same(innerConfig, inner.Config);
        Assert.Same(service, inner.Service);
        Assert.Same(world, inner.World);
    }
}
