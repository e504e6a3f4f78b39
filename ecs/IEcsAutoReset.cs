namespace Spherefront.Ecs;

/// <summary>
/// A component type that resets itself when its slot is freed, instead of being zeroed: it can keep what it
/// owns (a list, say) for the next component that takes the slot, so adding and removing it every frame makes
/// no garbage. <see cref="AutoReset"/> must work on its argument only, and handle a zeroed component too.
/// </summary>
public interface IEcsAutoReset<T> where T : struct
{
    void AutoReset(ref T component);
}
