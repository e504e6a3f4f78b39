namespace Spherefront.EndToEnd.Tests.Support;

/// <summary>One virtual display per test class that uses it.</summary>
public sealed class XvfbFixture : IDisposable
{
    readonly Lazy<XvfbDisplay> m_display = new(() => XvfbDisplay.Start(), LazyThreadSafetyMode.ExecutionAndPublication);

    public XvfbDisplay Display => m_display.Value;

    public void Dispose()
    {
        if (m_display.IsValueCreated) m_display.Value.Dispose();
    }
}
