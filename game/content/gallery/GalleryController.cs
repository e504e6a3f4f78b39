/*
 * Turns user input on the gallery's widgets into label changes and log lines, and keeps the fill
 * bars moving. Bind stores the widgets and subscribes the handlers, which only change state or
 * text. Update then reads that state each frame to animate the fills and ease the fade group.
 * LateUpdate writes one layout line after the first frames. The widget fields are null or empty
 * until Bind has run, so the frame methods check for that.
 */
using System.Globalization;
using Spherefront.Engine;
using Spherefront.Engine.UI;

namespace Game.Content;

/// <summary>Wires the gallery's widgets to their labels, animates the fills and logs what the user does.</summary>
internal sealed class GalleryController : ViewComponent
{
    Text? m_counter;
    Text? m_sliderLabel;
    Text? m_echo;
    List<Image> m_cooldowns = new();
    Image? m_blue, m_red;
    CanvasGroup? m_fadeGroup;
    float m_fadeTarget = 1f;
    int m_clicks;
    bool m_loggedLayout;
    readonly Dictionary<string, RectTransform> m_logged = new();

    public int Clicks => m_clicks;

    public void Bind(Button tap, Button reset, Text counter, Slider slider, Text sliderLabel, Toggle toggle, Dropdown dropdown,
        InputField input, Text echo, List<Image> cooldowns, Image blue, Image red, CanvasGroup fadeGroup, Button fadeButton)
    {
        m_counter = counter;
        m_sliderLabel = sliderLabel;
        m_echo = echo;
        m_cooldowns = cooldowns;
        m_blue = blue;
        m_red = red;
        m_fadeGroup = fadeGroup;

        tap.OnClick.AddListener(() => SetClicks(m_clicks + 1));
        reset.OnClick.AddListener(() => SetClicks(0));
        slider.OnValueChanged.AddListener(v =>
        {
            sliderLabel.Value = $"Volume: {v.ToString("0", CultureInfo.InvariantCulture)}";
            Log($"slider={v.ToString("0.##", CultureInfo.InvariantCulture)}");
        });
        toggle.OnValueChanged.AddListener(on => Log($"toggle={(on ? "on" : "off")}"));
        dropdown.OnValueChanged.AddListener(i => Log($"dropdown={dropdown.Options[i]}"));
        input.OnValueChanged.AddListener(t => echo.Value = t.Trim().Length == 0 ? "Hello, stranger" : $"Hello, <b>{t.Trim()}</b>");
        input.OnSubmit.AddListener(t => Log($"submit={t}"));
        // Flips the target, not the current alpha, so a click in mid-fade turns the fade round at
        // once: 1 goes to 0.15, the next click back to 1.
        fadeButton.OnClick.AddListener(() => m_fadeTarget = m_fadeTarget > 0.5f ? 0.15f : 1f);

        m_logged["tap"] = (RectTransform)tap.Transform;
        m_logged["slider"] = (RectTransform)slider.Transform;
        m_logged["input"] = (RectTransform)input.Transform;
        m_logged["dropdown"] = (RectTransform)dropdown.Transform;
    }

    void SetClicks(int clicks)
    {
        m_clicks = clicks;
        if (m_counter != null) m_counter.Value = $"Clicks: <color=#4C7DF0>{clicks}</color>";
        Log($"clicks={clicks}");
    }

    void Log(string message) => Runtime?.Logger.Info(message, UiGallery.LOG_TAG);

    protected override void Update()
    {
        float t = Runtime?.Clock.UnscaledTime ?? 0f;
        // Each fill repeats every 4 seconds, offset by 0.33 per index. At t = 2 the third one is
        // 0.5 + 0.66 = 1.16, which wraps to 0.16.
        for (int i = 0; i < m_cooldowns.Count; i++) m_cooldowns[i].FillAmount = (t * 0.25f + i * 0.33f) % 1f;
        if (m_blue != null) m_blue.FillAmount = 0.55f + 0.4f * MathF.Sin(t * 0.8f);
        if (m_red != null) m_red.FillAmount = 0.45f + 0.35f * MathF.Sin(t * 1.1f + 1f);
        if (m_fadeGroup != null)
        {
            float dt = Runtime?.Clock.UnscaledDeltaTime ?? 0f;
            // Closes a share of the remaining gap, about a tenth at 60 frames a second. The clamp
            // stops a frame longer than 1/6 second from overshooting the target.
            m_fadeGroup.Alpha += (m_fadeTarget - m_fadeGroup.Alpha) * Math.Clamp(dt * 6f, 0f, 1f);
        }
    }

    protected override void LateUpdate()
    {
        // Once laid out, tell drivers (end-to-end tests) where the controls are, in window pixels with y down.
        if (m_loggedLayout || Runtime == null || Runtime.Clock.FrameCount < 3) return;
        m_loggedLayout = true;
        float h = Runtime.Screen.Height;
        var parts = new List<string>();
        Span<System.Numerics.Vector3> c = stackalloc System.Numerics.Vector3[4];
        foreach (var (name, rt) in m_logged)
        {
            rt.GetWorldCorners(c);
            // Corner 1 is the top left and corner 3 the bottom right, with y up. For h = 1000,
            // corners (100, 900) and (300, 800) give x 100, y 100, width 200, height 100.
            parts.Add(string.Create(CultureInfo.InvariantCulture, $"{name}={c[1].X:0},{h - c[1].Y:0},{c[3].X - c[1].X:0},{c[1].Y - c[3].Y:0}"));
        }
        Log("layout " + string.Join(" ", parts));
    }
}
