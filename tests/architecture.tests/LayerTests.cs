using System.Reflection;
using NetArchTest.Rules;

namespace Spherefront.Architecture.Tests;

/// <summary>
/// The arrows between the game's assemblies, and the platform's freedom from the game, as the built
/// assemblies record them: a project reference added the wrong way fails here even when it compiles.
/// </summary>
public sealed class LayerTests
{
    const string GAME = "Spherefront.Game";
    const string COMMON = "Spherefront.Game.Common";
    const string SIMULATION = "Spherefront.Game.Simulation";
    const string PRESENTATION = "Spherefront.Game.Presentation";
    const string DEBUG = "Spherefront.Game.Debug";
    const string CONTENT = "Spherefront.Game.Content";
    const string HEADLESS = "Spherefront.Game.Headless";

    /// <summary>Each game assembly and the game assemblies it may reference (everything below it).</summary>
    public static TheoryData<string, string[]> GameLayers => new()
    {
        { COMMON, [] },
        { SIMULATION, [COMMON] },
        { PRESENTATION, [COMMON, SIMULATION] },
        { GAME, [COMMON, SIMULATION] },
        { DEBUG, [COMMON, SIMULATION, PRESENTATION, GAME] },
        { CONTENT, [COMMON, SIMULATION, PRESENTATION, GAME, DEBUG] },
        { HEADLESS, [COMMON, SIMULATION, PRESENTATION, GAME, DEBUG, CONTENT] },
    };

    [Theory]
    [MemberData(nameof(GameLayers))]
    public void A_game_assembly_references_only_the_layers_below_it(string assembly, string[] allowed)
    {
        var wrongWay = GameReferences(Assembly.Load(assembly)).Except(allowed).ToList();
        Assert.True(wrongWay.Count == 0, $"{assembly} references {string.Join(", ", wrongWay)}");
    }

    [Theory]
    [InlineData("Spherefront.Engine")]
    [InlineData("Spherefront.Engine.Raylib")]
    [InlineData("Spherefront.Ecs")]
    [InlineData("UDM")]
    [InlineData("Ovlan.Analytics")]
    [InlineData("Ovlan.SafeArea")]
    [InlineData("Ovlan.UIGoodies")]
    [InlineData("Spherefront.Online.Client")]
    [InlineData("Spherefront.Online.Server")]
    [InlineData("Spherefront.Online.Protocol")]
    [InlineData("Spherefront.Services")]
    public void The_platform_knows_no_game_assembly(string assembly)
    {
        Assert.Empty(GameReferences(Assembly.Load(assembly)));
    }

    [Fact]
    public void Only_the_engines_physics_folder_touches_Jitter2()
    {
        var assemblies = ProgramAssemblies();
        // A broken load would make the rule below pass on nothing.
        Assert.Contains(assemblies, a => a.GetName().Name == "Spherefront.Engine");
        var result = Types.InAssemblies(assemblies)
            .That().DoNotResideInNamespace("Spherefront.Engine.Physics")
            .ShouldNot().HaveDependencyOnAny("Jitter2")
            .GetResult();
        Assert.True(result.IsSuccessful, "Jitter2 used by: " + Failing(result));
    }

    [Fact]
    public void The_physics_folder_does_use_Jitter2()
    {
        // The rule above only means something while the dependency is seen where it is allowed.
        var users = Types.InAssembly(Assembly.Load("Spherefront.Engine"))
            .That().ResideInNamespace("Spherefront.Engine.Physics")
            .And().HaveDependencyOnAny("Jitter2")
            .GetTypes();
        Assert.NotEmpty(users);
    }

    [Fact]
    public void The_simulation_knows_no_view_scene_content_or_debug_namespace()
    {
        var result = Types.InAssembly(Assembly.Load(SIMULATION))
            .ShouldNot().HaveDependencyOnAny("Game.Presentation", "Game.Content", "Game.Debug", "Game.Headless")
            .GetResult();
        Assert.True(result.IsSuccessful, "depends on outer layers: " + Failing(result));
    }

    static string Failing(TestResult result) => string.Join(", ", result.FailingTypes?.Select(t => t.FullName) ?? []);

    static IEnumerable<string> GameReferences(Assembly assembly) =>
        assembly.GetReferencedAssemblies().Select(r => r.Name!).Where(n => n == GAME || n.StartsWith(GAME + ".", StringComparison.Ordinal));

    /// <summary>The program's own assemblies beside this test: the app's and everything it brings.</summary>
    static List<Assembly> ProgramAssemblies()
    {
        var dir = AppContext.BaseDirectory;
        return Directory.GetFiles(dir, "*.dll")
            .Select(Path.GetFileNameWithoutExtension)
            .Where(n => n!.StartsWith("Spherefront.", StringComparison.Ordinal) || n.StartsWith("Ovlan.", StringComparison.Ordinal)
                || n == "UDM" || n == "spherefront")
            .Where(n => n != "Spherefront.Architecture.Tests")
            .Select(n => Assembly.Load(n!))
            .ToList();
    }
}
