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
    readonly List<SceneObject> m_localElements = new();
    Image? m_weaponIcon;
    Text? m_weaponLabel;

    /// <summary>The user identifier of the line's player; empty for an empty line.</summary>
    public string userId = "";

    public List<SceneObject> ActiveElements => m_activeElements;
    public List<SceneObject> InactiveElements => m_inactiveElements;
    public List<SceneObject> ReadyElements => m_readyElements;
    public Text? PlayerName { get => m_playerName; set => m_playerName = value; }
    public Text? Index { get => m_index; set => m_index = value; }
    public Text? ClassName { get => m_className; set => m_className = value; }
    /// <summary>Shown on the local player's own line only.</summary>
    public List<SceneObject> LocalElements => m_localElements;
    /// <summary>The weapon of the line's player, as an icon and its title (the class-name label itself stays hidden).</summary>
    public Image? WeaponIcon { get => m_weaponIcon; set => m_weaponIcon = value; }
    public Text? WeaponLabel { get => m_weaponLabel; set => m_weaponLabel = value; }
    /// <summary>The icon of each weapon; the screen that builds the line knows them.</summary>
    public Func<UnitType, UiIcon>? IconFor { get; set; }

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
        ShowLocal(false);
        ShowWeapon(null, "");
    }

    /// <summary>Marks the line as the local player's own.</summary>
    public void ShowLocal(bool local)
    {
        foreach (var element in m_localElements) element.SetActive(local);
    }

    /// <summary>The line's player's weapon; none (not chosen yet, or an empty line) shows nothing.</summary>
    public void ShowWeapon(UnitType? weapon, string title)
    {
        bool shown = weapon.HasValue && title.Length > 0;
        if (m_weaponIcon != null)
        {
            m_weaponIcon.SceneObject.SetActive(shown);
            if (shown && IconFor != null) m_weaponIcon.Icon = IconFor(weapon!.Value);
        }
        if (m_weaponLabel != null)
        {
            m_weaponLabel.SceneObject.SetActive(shown);
            m_weaponLabel.Value = title.ToUpperInvariant();
        }
    }
}
