namespace Spherefront.EndToEnd.Tests.Support;

/// <summary>
/// A test that needs Xvfb (and xdotool when it drives the window). Without them the test is skipped on a
/// developer machine, but fails in CI (CI=true), where the install script must have provided them.
/// </summary>
public sealed class WindowFactAttribute : FactAttribute
{
    /// <summary>The test sends pointer or key input with xdotool.</summary>
    public bool DrivesInput { get; set; }

    public override string? Skip
    {
        get => base.Skip ?? MissingTools();
        set => base.Skip = value;
    }

    string? MissingTools()
    {
        if (IsCi) return null;
        if (XvfbDisplay.FindXvfb() == null) return "Xvfb is not installed; run bash scripts/install-deps.sh";
        if (DrivesInput && !XdoDriver.IsInstalled()) return "xdotool is not installed; run bash scripts/install-deps.sh";
        return null;
    }

    public static bool IsCi => string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase);
}
