using System.Globalization;
using System.Numerics;
using System.Text;
using Spherefront.Engine;
using Spherefront.Engine.UI;

namespace UDM;

/// <summary>
/// Writes one log line naming the debug button and every shown button, toggle and drop-down of the panel with its
/// rectangle in window pixels (x, y from the top-left, width, height), each time that settles on something new.
/// </summary>
sealed class DebugMenuLayoutLog
{
    public const string TAG = "Debug Menu";

    string m_previous = "";
    string m_logged = "";

    public void Step(EngineRuntime runtime, RectTransform? button, RectTransform? panel)
    {
        var line = Describe(runtime.Screen.Height, button, panel);
        // Logged once it holds for two frames in a row: newly shown controls are laid out a frame late.
        if (line == m_previous && line != m_logged)
        {
            m_logged = line;
            runtime.Logger.Info("layout " + line, TAG);
        }
        m_previous = line;
    }

    static string Describe(float screenHeight, RectTransform? button, RectTransform? panel)
    {
        var sb = new StringBuilder();
        if (button != null) Append(sb, DebugMenuPanel.BUTTON_NAME, button, screenHeight);
        if (panel != null && panel.SceneObject.ActiveInHierarchy)
        {
            foreach (var b in panel.SceneObject.GetComponentsInChildren<DefaultButton>()) Append(sb, b.ShownTitle, UiObjects.EnsureRect(b.SceneObject), screenHeight);
            foreach (var t in panel.SceneObject.GetComponentsInChildren<DefaultCheckBox>()) Append(sb, t.TitleView?.Value ?? t.SceneObject.Name, UiObjects.EnsureRect(t.SceneObject), screenHeight);
            // A drop-down goes by the option it shows.
            foreach (var d in panel.SceneObject.GetComponentsInChildren<DefaultDropdown>()) Append(sb, d.Widget.CaptionText?.Value ?? d.SceneObject.Name, UiObjects.EnsureRect(d.SceneObject), screenHeight);
        }
        return sb.ToString();
    }

    static void Append(StringBuilder sb, string name, RectTransform rect, float screenHeight)
    {
        Span<Vector3> c = stackalloc Vector3[4];
        rect.GetWorldCorners(c);
        if (sb.Length > 0) sb.Append("; ");
        sb.Append(string.Create(CultureInfo.InvariantCulture,
            $"{name}={c[1].X:0},{screenHeight - c[1].Y:0},{c[3].X - c[1].X:0},{c[1].Y - c[3].Y:0}"));
    }
}
