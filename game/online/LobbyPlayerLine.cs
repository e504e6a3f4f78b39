using System.Globalization;
using Spherefront.Engine;
using Spherefront.Engine.UI;

namespace Game;

/// <summary>One row of a lobby team column: the line's number, its player's name and whether that player is ready.</summary>
public sealed class LobbyPlayerLine : ViewComponent
{
    readonly List<SceneObject> m_activeElements = new();
    readonly List<SceneObject> m_inactiveElements = new();
    readonly List<SceneObject> m_readyElements = new();
    Text? m_playerName;
    Text? m_index;
    Text? m_className;

    /// <summary>The user identifier of the line's player; empty for an empty line.</summary>
    public string userId = "";

    public List<SceneObject> ActiveElements => m_activeElements;
    public List<SceneObject> InactiveElements => m_inactiveElements;
    public List<SceneObject> ReadyElements => m_readyElements;
    public Text? PlayerName { get => m_playerName; set => m_playerName = value; }
    public Text? Index { get => m_index; set => m_index = value; }
    public Text? ClassName { get => m_className; set => m_className = value; }

    public void Init(string userId, int lineId, string name, bool active, bool ready, string className)
    {
        this.userId = userId;
        if (m_playerName != null)
        {
            // Nicknames come from other players: a tag in one is shown as typed, never applied.
            m_playerName.RichText = false;
            m_playerName.Value = name;
        }
        if (m_index != null) m_index.Value = (lineId + 1).ToString(CultureInfo.InvariantCulture);
        foreach (var element in m_activeElements) element.SetActive(active);
        foreach (var element in m_inactiveElements) element.SetActive(!active);
        foreach (var element in m_readyElements) element.SetActive(ready);
        if (m_className != null)
        {
            m_className.Value = className;
            m_className.SceneObject.SetActive(false);
        }
    }
}
