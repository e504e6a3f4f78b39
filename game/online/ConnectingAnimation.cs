using System.Collections;
using Spherefront.Engine;
using Spherefront.Engine.UI;

namespace Game;

/// <summary>
/// Animates three dots after a label's text. The dots not yet shown are drawn fully transparent, so the
/// text keeps its width and does not jump while it animates.
/// </summary>
public sealed class ConnectingAnimation : ViewComponent
{
    public const float STEP_SECONDS = 0.3f;

    public static readonly string[] SUFFIXES =
    {
        "<color=#00000000>...</color>",
        ".<color=#00000000>..</color>",
        "..<color=#00000000>.</color>",
        "...<color=#00000000></color>",
    };

    Text? m_text;
    string? m_connectingText;

    public Text? Text { get => m_text; set => m_text = value; }

    // Started on every enable, not once: the visual is hidden and shown again at each reconnection,
    // and hiding it stops its routines.
    protected override void OnEnable()
    {
        m_text ??= GetComponent<Text>();
        if (m_text == null) return;
        m_connectingText ??= m_text.Value;
        m_text.RichText = true;
        StartRoutine(Animate());
    }

    IEnumerator Animate()
    {
        for (int step = 0; ; step = (step + 1) % SUFFIXES.Length)
        {
            m_text!.Value = m_connectingText + SUFFIXES[step];
            yield return new WaitForSeconds(STEP_SECONDS);
        }
    }
}
