/*
 * Pins down how the static Services registry keys its entries: by the type argument of the call,
 * so a class, its base and its interface are separate slots. The registry is static, so both tests
 * end by registering null for the types they filled.
 */
using Game;

namespace Spherefront.Game.Tests.Scenes;

public class ServicesTests
{
    interface IProbe { }
    class ProbeBase : IProbe { }
    sealed class Probe : ProbeBase { }
    sealed class Other { }

    [Fact]
    public void Set_replaces_and_null_unregisters()
    {
        var first = new Probe();
        var second = new Probe();
        Services.Set(first);
        Services.Set(second);
        Assert.Same(second, Services.Get<Probe>());

        Services.Set<Probe>(null);
        Assert.False(Services.Has<Probe>());
        Assert.Null(Services.Get<Probe>());
    }

    [Fact]
    public void Key_is_the_exact_class_given()
    {
        Services.Set(new Probe());
        Services.Set<Other>(null);

        Assert.True(Services.Has<Probe>());
        Assert.Null(Services.Get<ProbeBase>());
        Assert.Null(Services.Get<IProbe>());
        Assert.False(Services.Has<Other>());

        // This Probe goes into the base's slot, while the Probe slot keeps the instance set above.
        var asBase = new Probe();
        Services.Set<ProbeBase>(asBase);
        Assert.Same(asBase, Services.Get<ProbeBase>());
        Assert.NotSame(asBase, Services.Get<Probe>());
        Services.Set<Probe>(null);
        Services.Set<ProbeBase>(null);
    }
}
