/*
 * Shows a text that is fixed or comes from a getter polled every frame, writing to the widget only
 * when the string differs.
 */
using Spherefront.Engine;
using Spherefront.Engine.UI;

namespace UDM;

/// <summary>A line of fixed or polled text.</summary>
public sealed class DefaultLabel : ViewComponent, ILabel
{
    Text? m_text;
    string m_initialText = "";
    [DoNotCopy] Func<string?>? m_textGetter;

    public Text? TextView { get => m_text; set => m_text = value; }

    public DefaultLabel SetText(string text)
    {
        m_initialText = text ?? "";
        // With a getter set, the fixed text is only kept as the fallback, since the next poll
        // would overwrite it.
        if (m_text != null && m_textGetter == null) m_text.Value = m_initialText;
        return this;
    }

    public DefaultLabel SetText(Func<string?> textGetter)
    {
        m_textGetter = textGetter;
        return this;
    }

    /// <summary>
    /// A getter that returns null falls back to the fixed text.
    /// </summary>
    string Current => m_textGetter?.Invoke() ?? m_initialText;

    protected override void Start()
    {
        if (m_text != null) m_text.Value = Current;
    }

    protected override void Update()
    {
        if (m_textGetter == null || m_text == null) return;
        var text = Current;
        if (text != m_text.Value) m_text.Value = text;
    }
}
