namespace Spherefront.EndToEnd.Tests.Support;

/// <summary>
/// A test that needs Xvfb. Without it the test is skipped on a developer machine, but fails in CI
/// (CI=true), where the install script must have provided it.
/// </summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (XvfbDisplay.FindXvfb() == null && !IsCi)
            Skip = "Xvfb is not installed; run bash scripts/install-deps.sh";
    }

    public static bool IsCi => string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase);
}
