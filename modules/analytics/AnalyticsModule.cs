using Spherefront.Engine;

namespace Ovlan.Analytics;

/// <summary>
/// The analytics module: receives every tracked event, holds it until a session is open and attribution
/// data is ready, and sends it through the service adapters.
/// </summary>
public sealed partial class AnalyticsModule : ViewComponent
{
    /// <summary>Stands for a null value wherever values are flattened to text.</summary>
    public const string STRING_NULL_VALUE = "__ANALYTICS_MODULE_NULL_VALUE";
}
