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

    InputField? m_inputField;
    Button? m_button;

    public InputField? InputField { get => m_inputField; set => m_inputField = value; }
    public Button? Button { get => m_button; set => m_button = value; }

    protected override void Start()
    {
        m_inputField!.Text = Services.Get<PlayerProfile>()!.Name;
        m_inputField.OnValueChanged.AddListener(_ => CheckInteractable());
        // Enter in the field confirms, as the button does.
        m_inputField.OnSubmit.AddListener(_ => OnReady());
        CheckInteractable();
    }

    public void CheckInteractable()
    {
        bool connected = Services.Get<NetworkManager>()!.IsConnected();
        m_button!.Interactable = connected && m_inputField!.Text.Trim().Length > MIN_NAME_LENGTH_EXCLUSIVE;
    }

    public void OnReady()
    {
        CheckInteractable();
        if (!m_button!.Interactable) return;
        var playerName = m_inputField!.Text.Trim();
        Services.Get<PlayerProfile>()!.Name = playerName;
        Services.Get<NetworkManager>()!.SetPlayerName(playerName);
        Scenes.SwitchTo<WelcomeSceneController, WelcomeSceneSettings>(new WelcomeSceneSettings(playerName));
    }
}
