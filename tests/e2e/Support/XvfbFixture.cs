namespace Spherefront.EndToEnd.Tests.Support;

/// <summary>One virtual display per test class that uses it.</summary>
public class XvfbFixture : IDisposable
{
    readonly Lazy<XvfbDisplay> m_display;

    public XvfbFixture() => m_display = new(() => XvfbDisplay.Start(), LazyThreadSafetyMode.ExecutionAndPublication);

    protected XvfbFixture(int width, int height) => m_display = new(() => XvfbDisplay.Start(width, height), LazyThreadSafetyMode.ExecutionAndPublication);

    public XvfbDisplay Display => m_display.Value;

    public void Dispose()
    {
        if (m_display.IsValueCreated) m_display.Value.Dispose();
        GC.SuppressFinalize(this);
    }
}

/// <summary>A display large enough for a window in landscape as well as in portrait.</summary>
public sealed class LargeXvfbFixture() : XvfbFixture(1000, 1000);
