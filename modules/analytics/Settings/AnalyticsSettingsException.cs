namespace Ovlan.Analytics;

/// <summary>The settings asset is missing or cannot be read; the module does not start.</summary>
public sealed class AnalyticsSettingsException : Exception
{
    public AnalyticsSettingsException(string message, Exception? inner = null) : base(message, inner) { }
}
