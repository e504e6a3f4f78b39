using Spherefront.Engine;
using Spherefront.Engine.Platform;

namespace Game.Content;

/// <summary>Escape is "back" on a front screen, as on any desktop program.</summary>
internal sealed class BackKey : ViewComponent
{
    public Action? OnBack { get; set; }

    protected override void Update()
    {
        if (Input.GetKeyDown(Key.Escape)) OnBack?.Invoke();
    }
}
