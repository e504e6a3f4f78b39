using System.Collections;
using Spherefront.Engine;
using Spherefront.Engine.UI;

namespace Game;

/// <summary>Greets the player by name, then moves on to the lobby after a few seconds or at a tap.</summary>
[SceneName("WelcomeScene")]
public sealed class WelcomeSceneController : SceneController<WelcomeSceneController, WelcomeSceneSettings>
{
    public const float WAIT_SECONDS = 3f;

    Text? m_playerName;
    bool m_leaving;

    public Text? PlayerName { get => m_playerName; set => m_playerName = value; }

    protected override void Start()
    {
        // The name is the player's own typing: tags in it are shown, not applied.
        m_playerName!.RichText = false;
        m_playerName.Value = string.Format("{0}!", settings.PlayerName);
        StartRoutine(GoOnLater());
    }

    IEnumerator GoOnLater()
    {
        yield return new WaitForSecondsRealtime(WAIT_SECONDS);
        OnReady();
    }

    /// <summary>Escape: back to the login screen instead of on to the lobby.</summary>
    public void OnBack()
    {
        StopAllRoutines();
        if (m_leaving) return;
        m_leaving = true;
        Scenes.SwitchTo<LoginSceneController, LoginSceneSettings>(new LoginSceneSettings());
    }

    public void OnReady()
    {
        StopAllRoutines();
        // A second tap would queue a second lobby, which would find its room already joined and never hear of it.
        if (m_leaving) return;
        m_leaving = true;
        Scenes.SwitchTo<LobbySceneController, LobbySceneSettings>(new LobbySceneSettings());
    }
}
