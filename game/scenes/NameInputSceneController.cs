using Spherefront.Engine;
using Spherefront.Engine.UI;

namespace Game;

/// <summary>Asks for the player's name; confirming stores it, hands it to the room service and greets the player.</summary>
[SceneName("NameInputScene")]
[SceneStartUp]
public sealed class NameInputSceneController : SceneController<NameInputSceneController, NameInputSceneSettings>
{
    /// <summary>Names need more than this many characters once trimmed.</summary>
    public const int MIN_NAME_LENGTH_EXCLUSIVE = 2;

    public const string HINT_TEXT = "3 characters or more";
    public const string SHORT_NAME_WARNING = "Too short: 3 characters or more";

    InputField? m_inputField;
    Button? m_button;
    Text? m_hint;
    Color m_hintColor;
    bool m_warning;
    bool m_refocus;

    public InputField? InputField { get => m_inputField; set => m_inputField = value; }
    public Button? Button { get => m_button; set => m_button = value; }
    /// <summary>The line under the field: the rule, or the warning when a name too short was confirmed.</summary>
    public Text? Hint { get => m_hint; set => m_hint = value; }
    public Color WarningColor { get; set; } = Color.FromHex("#FF8A4C");
    public bool ShowsWarning => m_warning;

    static NetworkManager Network => Services.Get<NetworkManager>()!;

    protected override void Start()
    {
        m_inputField!.Text = Services.Get<PlayerProfile>()!.Name;
        m_inputField.OnValueChanged.AddListener(_ => OnTextChanged());
        // Enter in the field confirms, as the button does.
        m_inputField.OnSubmit.AddListener(_ => OnReady());
        CheckInteractable();
        if (m_hint != null) m_hintColor = m_hint.Color;
        // Typing works at once, without a click into the field first.
        m_inputField.ActivateInputField();
        Network.OfflineChanged += CheckInteractable;
    }

    protected override void OnDestroy()
    {
        if (Services.Get<NetworkManager>() is { } network) network.OfflineChanged -= CheckInteractable;
    }

    protected override void Update()
    {
        // After a refused confirmation (Enter, or a click on the button) the field takes the typing again.
        if (!m_refocus) return;
        m_refocus = false;
        m_inputField?.ActivateInputField();
    }

    void OnTextChanged()
    {
        CheckInteractable();
        if (m_warning && !TooShort) SetWarning(false);
    }

    bool TooShort => m_inputField!.Text.Trim().Length <= MIN_NAME_LENGTH_EXCLUSIVE;

    /// <summary>
    /// Connected, or offline (the name is stored and the game plays on without the service), and a name long enough.
    /// While still trying to connect the button waits.
    /// </summary>
    public void CheckInteractable()
    {
        var network = Network;
        m_button!.Interactable = (network.IsConnected() || network.IsOffline) && !TooShort;
    }

    void SetWarning(bool on)
    {
        m_warning = on;
        if (m_hint == null) return;
        m_hint.Value = on ? SHORT_NAME_WARNING : HINT_TEXT;
        m_hint.Color = on ? WarningColor : m_hintColor;
    }

    /// <summary>Back to the login screen (the back control and Escape).</summary>
    public void OnBack() => Scenes.SwitchTo<LoginSceneController, LoginSceneSettings>(new LoginSceneSettings());

    public void OnReady()
    {
        CheckInteractable();
        // A name too short says so where the player looks, instead of nothing happening.
        if (TooShort) SetWarning(true);
        if (!m_button!.Interactable)
        {
            m_refocus = true;
            return;
        }
        var playerName = m_inputField!.Text.Trim();
        Services.Get<PlayerProfile>()!.Name = playerName;
        Services.Get<NetworkManager>()!.SetPlayerName(playerName);
        Scenes.SwitchTo<WelcomeSceneController, WelcomeSceneSettings>(new WelcomeSceneSettings(playerName));
    }
}
