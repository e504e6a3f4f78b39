/*
 * Exercises GenericObjectPool through a minimal component and pool subclass, inside a test
 * runtime. Each test gets a pool that already has its template and disposes the runtime itself.
 * Together they pin down that the pool creates objects on demand, hands them out first in, first
 * out, and keeps them as its children.
 */
using System.Numerics;
using Game;
using Spherefront.Engine;

namespace Spherefront.Game.Tests.Common;

public class GenericObjectPoolTests
{
    static (EngineRuntime runtime, MarkerPool pool) Pool()
    {
        var runtime = GameTestRuntime.Create();
        var template = SceneObject.CreateTemplate("bullet");
        template.Transform.Position = new Vector3(1f, 2f, 3f);
        var pool = new SceneObject("pool").AddComponent<MarkerPool>();
        // The pool stands away from the origin so that a copy placed relative to it would end up
        // at x = 11 instead of 1.
        pool.Transform.Position = new Vector3(10f, 0f, 0f);
        pool.Template = template.AddComponent<Marker>();
        return (runtime, pool);
    }

    [Fact]
    public void Get_on_an_empty_pool_makes_exactly_one_inactive_copy_under_the_pool()
    {
        var (runtime, pool) = Pool();
        using var _ = runtime;
        var item = pool.Get();
        // Count covers the waiting objects only: the one just made is already handed out, though
        // it is a child of the pool.
        Assert.Equal(0, pool.Count);
        Assert.False(item.SceneObject.ActiveSelf);
        Assert.Same(pool.Transform, item.Transform.Parent);
        Assert.Equal(1, pool.Transform.ChildCount);
        // The copy keeps the template's world placement.
        Assert.Equal(new Vector3(1f, 2f, 3f), item.Transform.Position);
    }

    [Fact]
    public void Prewarm_only_tops_up_and_objects_come_back_in_order()
    {
        var (runtime, pool) = Pool();
        using var _ = runtime;
        pool.Prewarm(5);
        // Prewarm takes a target, not an amount to add, so 5 and then 3 leaves 5 and not 8.
        pool.Prewarm(3);
        Assert.Equal(5, pool.Count);

        var first = pool.Get();
        var second = pool.Get();
        first.SceneObject.SetActive(true);
        pool.ReturnToPool(first);
        Assert.False(first.SceneObject.ActiveSelf);
        Assert.Equal(4, pool.Count);
        // Three objects were still waiting when the first one came back behind them, so it takes
        // three more calls before it is due again.
        for (int i = 0; i < 3; i++)
        {
            Assert.NotSame(first, pool.Get());
        }
        Assert.Same(first, pool.Get());
        Assert.NotSame(second, first);
        // Five children in total: the returned object was reused and no sixth was created.
        Assert.Equal(5, pool.Transform.ChildCount);
    }

    [Fact]
    public void The_template_is_given_once()
    {
        var (runtime, pool) = Pool();
        using var _ = runtime;
        // Pool() has already assigned a template, so this second assignment is the one that
        // throws.
        Assert.Throws<InvalidOperationException>(() => pool.Template = SceneObject.CreateTemplate("other").AddComponent<Marker>());
    }

    sealed class Marker : ViewComponent
    {
    }

    sealed class MarkerPool : GenericObjectPool<Marker>
    {
    }
}
