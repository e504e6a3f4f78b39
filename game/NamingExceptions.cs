using System.Diagnostics.CodeAnalysis;

// Members of the game's data model whose camelCase (or m_) names are kept as the game's code and content know
// them; everything else follows the naming rules of .editorconfig.
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~P:Game.SceneController`2.settings", Justification = "data-model name")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~P:Game.Scenes.manager", Justification = "data-model name")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~F:Game.Scenes.m_managerReference", Justification = "data-model name")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~F:Game.PlayerProfile.m_playerNamePrefKey", Justification = "data-model name")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~F:Game.LobbySceneController.m_weaponTypeKey", Justification = "data-model name")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~F:Game.LobbySceneController.m_teamIdKey", Justification = "data-model name")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~F:Game.NetworkManager.m_gameVersion", Justification = "data-model name")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~F:Game.NetworkManager.m_roomIdKey", Justification = "data-model name")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~F:Game.NetworkManager.m_randomLobby", Justification = "data-model name")]
