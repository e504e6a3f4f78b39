using System.Collections;
using Spherefront.Engine;
using Spherefront.Engine.UI;
using Spherefront.Online.Client;
using Spherefront.Online.Protocol;

namespace Game;

/// <summary>
/// The lobby: puts the player into a room, shows its players in two team columns, lets the player change
/// team and weapon and declare readiness, and starts the battle for everybody once every player is ready.
/// </summary>
[SceneName("LobbyScene")]
[SceneStartUp]
public sealed class LobbySceneController : SceneController<LobbySceneController, LobbySceneSettings>
{
    public const string ON_PLAYER_READY = "OnPlayerReady";
    public const string KNIFE_TITLE = "Knife";
    public const string RANDOM_WEAPON_TITLE = "Random weapon";
    public const string READY_TEXT = "Ready!";
    public const string SOLO_READY_TEXT = "Train\nwith bots";
    public const float POLL_SECONDS = 0.3f;
    public const string PLAY_OFFLINE_TEXT = "Play offline against bots";
    /// <summary>Stored preferences: the weapon and team the player last chose, taken again on the next visit.</summary>

    public const string WEAPON_TYPE_KEY = m_weaponTypeKey;
    public const string TEAM_ID_KEY = m_teamIdKey;

    SceneObject? m_loading;
    LobbyPlayerLine[] m_firstTeamLines = Array.Empty<LobbyPlayerLine>();
    LobbyPlayerLine[] m_secondTeamLines = Array.Empty<LobbyPlayerLine>();
    NetworkView? m_view;
    Text? m_readyButtonText;
    readonly HashSet<string> m_readyPlayers = new();
    readonly Dictionary<string, UnitType> m_selectedWeapons = new();
    const string m_weaponTypeKey = "SelectedWeaponType";
    const string m_teamIdKey = "SelectedTeam";
    bool m_soloMode = true;
    /// <summary>The weapon button's label: the local player's weapon title.</summary>
    Text? m_weaponButtonText;
    bool m_levelRequested;
    string? m_reportedConfig;
    bool m_exiting;
    string m_reportedState = "";

    public SceneObject? Loading { get => m_loading; set => m_loading = value; }
    /// <summary>Inside the loading object: shown while looking for a room.</summary>
    public SceneObject? FindingRoom { get; set; }
    /// <summary>Inside the loading object: shown instead while offline, with the way to play on.</summary>
    public SceneObject? OfflinePanel { get; set; }
    public Text? OfflineAddress { get; set; }
    public LobbyPlayerLine[] FirstTeamLines { get => m_firstTeamLines; set => m_firstTeamLines = value ?? Array.Empty<LobbyPlayerLine>(); }
    public LobbyPlayerLine[] SecondTeamLines { get => m_secondTeamLines; set => m_secondTeamLines = value ?? Array.Empty<LobbyPlayerLine>(); }
    public NetworkView? View { get => m_view; set => m_view = value; }
    public Text? ReadyButtonText { get => m_readyButtonText; set => m_readyButtonText = value; }
    public Text? WeaponButtonText { get => m_weaponButtonText; set => m_weaponButtonText = value; }
    public IReadOnlyCollection<string> ReadyPlayers => m_readyPlayers;
    public Image? WeaponButtonIcon { get; set; }
    /// <summary>The icon of each weapon; the screen knows them.</summary>
    public Func<UnitType, UiIcon>? IconFor { get; set; }
    /// <summary>Whether the local player is ready, after every update of the lines (the ready button's look follows it).</summary>
    public event Action<bool>? LocalReadyChanged;
    public IReadOnlyDictionary<string, UnitType> SelectedWeapons => m_selectedWeapons;
    public bool SoloMode => m_soloMode;

    static NetworkManager Network => Services.Get<NetworkManager>()!;
    static RoomClient? Client => Network.Client;

    protected override void Start()
    {
        m_view?.Register(ON_PLAYER_READY, OnPlayerReady);
        // The loading card tells of an offline service itself.
        Network.OfflineNoticeShownElsewhere = true;
        ShowOffline();
        StartRoutine(FindRoom());
    }

    protected override void OnDestroy()
    {
        if (Services.Get<NetworkManager>() is { } network) network.OfflineNoticeShownElsewhere = false;
    }

    protected override void Update() => ShowOffline();

    /// <summary>While offline and in no room, the loading card offers the battle against bots instead of a spinner.</summary>
    void ShowOffline()
    {
        bool offline = Services.Get<NetworkManager>() is { IsOffline: true } network && network.Client is not { InRoom: true };
        if (OfflinePanel != null && OfflinePanel.ActiveSelf != offline) OfflinePanel.SetActive(offline);
        if (FindingRoom != null && FindingRoom.ActiveSelf == offline) FindingRoom.SetActive(!offline);
        if (offline && OfflineAddress != null) OfflineAddress.Value = Network.ServiceAddress;
    }

    /// <summary>Without the service, the battle against the bot, as a lone player's readiness would start it.</summary>
    public void OnPlayOffline()
    {
        if (m_exiting || m_levelRequested) return;
        m_levelRequested = true;
        Log.Info("[Lobby] playing offline against bots");
        Scenes.SwitchTo<GameSceneController, GameSceneSettings>(new GameSceneSettings());
    }

    IEnumerator FindRoom()
    {
        ClearLines();
        while (true)
        {
            if (Network.IsConnected())
            {
                if (Client!.CurrentRoom is { Level: not null })
                {
                    // Back from a battle: its start closed the room, and a newcomer let in again would follow the
                    // room's battle level and its old ready calls. A fresh room it is; the left one's departure
                    // (OnLeftRoom) or this loop finds it.
                    Network.ExitRoomAndBanIt();
                    while (Client.InRoom) yield return new WaitForSecondsRealtime(POLL_SECONDS);
                    continue;
                }
                // A room joined while no lobby was listening (a join that finished after an exit) is this visit's room.
                bool alreadyIn = Client.InRoom;
                Network.JoinRandomRoom();
                Client.AutomaticallySyncScene = true;
                if (alreadyIn) OnJoined();
                yield break;
            }
            yield return new WaitForSecondsRealtime(POLL_SECONDS);
        }
    }

    void ClearLines()
    {
        foreach (var lines in new[] { m_firstTeamLines, m_secondTeamLines })
        {
            for (int i = 0; i < lines.Length; i++) lines[i].Init("", i, "", false, false, "");
        }
    }

    /// <summary>The team of a player: its "SelectedTeam", or its actor number's parity until it has chosen.</summary>
    public int TeamId(RoomPlayer player) =>
        player.TryGetProperty(m_teamIdKey, out var team) && team.TryGetInt(out int id) ? id : player.ActorNumber % 2;

    public string WeaponTitle(string userId)
    {
        if (!m_selectedWeapons.TryGetValue(userId, out var weapon)) return "";
        return weapon switch
        {
            UnitType.Soldier => KNIFE_TITLE,
            UnitType.Tank => RANDOM_WEAPON_TITLE,
            _ => "",
        };
    }

    public void OnJoined()
    {
        var room = Client?.CurrentRoom;
        var local = room?.LocalPlayer;
        // Back in a running battle's room: the battle scene follows, and the side is the slot's own.
        if (room == null || local == null || room.Level != null) return;
        m_loading?.SetActive(false);
        var weapon = UnitType.Soldier;
        m_selectedWeapons[local.UserId] = weapon;

        int balance = 0;
        foreach (var player in room.Players)
        {
            if (player.IsLocal) continue;
            balance += TeamId(player) == 0 ? 1 : -1;
        }
        int team = balance > 0 ? 1 : balance < 0 ? 0 : TeamId(local);
        var properties = new Dictionary<string, PropertyValue>
        {
            [m_weaponTypeKey] = (int)weapon,
            [m_teamIdKey] = team,
        };
        // A versus battle starts only among devices that would play the same battle.
        if (Versus is { } versus)
        {
            properties[VersusRoom.PLAYER_CONFIG_KEY] = versus.ConfigFingerprint;
            properties[VersusRoom.PLAYER_BOT_KEY] = versus.PlayWithBot;
        }
        Client!.SetLocalPlayerProperties(properties);
        UpdatePlayerLines();
    }

    public void OnPlayersListChanged()
    {
        var room = Client?.CurrentRoom;
        if (room == null) return;
        foreach (var player in room.Players)
        {
            if (player.TryGetProperty(m_weaponTypeKey, out var value) && value.TryGetInt(out int weapon))
                m_selectedWeapons[player.UserId] = (UnitType)weapon;
        }
        UpdatePlayerLines();
    }

    public void UpdatePlayerLines()
    {
        var room = Client?.CurrentRoom;
        if (room == null) return;
        int first = 0, second = 0;
        foreach (var player in room.Players)
        {
            bool inFirst = TeamId(player) == 1;
            var lines = inFirst ? m_firstTeamLines : m_secondTeamLines;
            int used = inFirst ? first : second;
            if (used >= lines.Length) break;
            lines[used].Init(player.UserId, used, player.NickName, true, m_readyPlayers.Contains(player.UserId), WeaponTitle(player.UserId));
            lines[used].ShowLocal(player.IsLocal);
            lines[used].ShowWeapon(m_selectedWeapons.TryGetValue(player.UserId, out var weapon) ? weapon : null, WeaponTitle(player.UserId));
            if (inFirst) first++; else second++;
        }
        for (int i = first; i < m_firstTeamLines.Length; i++) m_firstTeamLines[i].Init("", i, "", false, false, "");
        for (int i = second; i < m_secondTeamLines.Length; i++) m_secondTeamLines[i].Init("", i, "", false, false, "");
        if (room.LocalPlayer is { } local)
        {
            if (m_weaponButtonText != null) m_weaponButtonText.Value = WeaponTitle(local.UserId).ToUpperInvariant();
            if (WeaponButtonIcon != null && IconFor != null && m_selectedWeapons.TryGetValue(local.UserId, out var mine))
                WeaponButtonIcon.Icon = IconFor(mine);
            LocalReadyChanged?.Invoke(m_readyPlayers.Contains(local.UserId));
        }
        ReportState(room);
        CheckReadiness();
        string? me = room.LocalPlayer?.UserId;
        bool wasReady = me != null && m_readyPlayers.Contains(me);
        UpdateReadyButtonText();
        // The label took the local readiness back (left alone): the lines show it, or a stale mark would say ready.
        if (wasReady && !m_readyPlayers.Contains(me!)) UpdatePlayerLines();
    }

    // One line whenever the room's make-up changes, for whoever reads the log (and the window tests).
    void ReportState(Room room)
    {
        int ready = room.Players.Count(p => m_readyPlayers.Contains(p.UserId));
        var state = $"[Lobby] {room.PlayerCount} player{(room.PlayerCount == 1 ? "" : "s")} in the room, {ready} ready";
        if (state == m_reportedState) return;
        m_reportedState = state;
        Log.Info(state);
    }

    /// <summary>
    /// Sets the ready button's label when the room crosses between one player and two or more: training
    /// against bots alone, or readiness with others. Leaving the shared state takes back the local readiness.
    /// </summary>
    public void UpdateReadyButtonText()
    {
        var room = Client?.CurrentRoom;
        if (room == null) return;
        int count = room.PlayerCount;
        bool crossed = (count < 2 && !m_soloMode) || (count >= 2 && m_soloMode);
        if (!crossed) return;
        if (m_readyButtonText != null) m_readyButtonText.Value = count >= 2 ? READY_TEXT : SOLO_READY_TEXT;
        if (count < 2 && room.LocalPlayer is { } local) m_readyPlayers.Remove(local.UserId);
        m_soloMode = count < 2;
    }

    public void OnReady()
    {
        // Before a room is joined the ready button is free to do what helps: offline, the battle against bots.
        if (Network.IsOffline && Client is not { InRoom: true })
        {
            OnPlayOffline();
            return;
        }
        var local = Client?.CurrentRoom?.LocalPlayer;
        if (local == null || m_view == null) return;
        m_view.RPC(ON_PLAYER_READY, CallTarget.AllBufferedLatest, local.UserId, !m_readyPlayers.Contains(local.UserId));
    }

    /// <summary>A player's readiness, as that player's client sent it; a call about somebody else is refused.</summary>
    public void OnPlayerReady(RemoteCall call)
    {
        if (call.Args.Count != 2 || !call.Args[0].TryGetString(out var playerId) || call.Args[1].Kind != PropertyKind.Bool)
        {
            Log.Warning($"OnPlayerReady with malformed arguments from actor {call.SenderActorNumber}; ignored.");
            return;
        }
        if (playerId != call.SenderUserId)
        {
            Log.Warning($"OnPlayerReady for player {playerId} sent by {call.SenderUserId} (actor {call.SenderActorNumber}); only a player's own readiness counts, ignored.");
            return;
        }
        if (call.Args[1].AsBool()) m_readyPlayers.Add(playerId);
        else m_readyPlayers.Remove(playerId);
        UpdatePlayerLines();
    }

    public void CheckReadiness()
    {
        var client = Client;
        var room = client?.CurrentRoom;
        // A room whose battle was loaded already (a player back in it after a restart) never starts another.
        if (client == null || room == null || !client.IsMasterClient || m_levelRequested || room.Level != null) return;
        foreach (var player in room.Players)
        {
            if (!m_readyPlayers.Contains(player.UserId)) return;
        }
        // Players on both teams fight each other; a team alone plays against bots, each device its own battle.
        var teams = room.Players.Select(p => (Player: p, Team: TeamId(p))).ToList();
        // Only devices that say which configuration they have can share a battle; with any other, each plays its own.
        bool versus = Versus != null && teams.Any(t => t.Team == 1) && teams.Any(t => t.Team != 1)
            && room.Players.All(p => p.CustomProperties.ContainsKey(VersusRoom.PLAYER_CONFIG_KEY));
        if (versus && VersusRoom.OtherConfigurations(room, Versus!.ConfigFingerprint) is { Count: > 0 } differ)
        {
            string names = string.Join(", ", differ.Select(p => p.NickName));
            if (m_reportedConfig != names)
            {
                m_reportedConfig = names;
                Log.Warning($"[Lobby] The battle cannot start: the battle configuration of {names} differs from this one's.");
            }
            return;
        }
        // Once: a second request would make every client load the battle a second time.
        m_levelRequested = true;
        client.SetRoomOpen(false);
        if (versus)
        {
            int seed = Runtime?.GetService<LaunchOptions>()?.Seed ?? Random.Shared.Next();
            client.SetRoomProperties(VersusRoom.Properties(seed, Versus!.ConfigFingerprint, teams));
            Log.Info($"[Lobby] A versus battle for {room.PlayerCount} players, seed {seed}.");
        }
        client.LoadLevel(GameSceneController.LEVEL_DEFAULT);
    }

    static VersusOptions? Versus => EngineRuntime.Current?.GetService<VersusOptions>();

    /// <summary>
    /// The players whose battle configuration differs from this device's, told here (every device checks, the
    /// master refuses to start); empty when they all agree or nobody plays versus.
    /// </summary>
    public IReadOnlyList<string> DifferingConfigurations()
    {
        var room = Client?.CurrentRoom;
        if (room == null || Versus is not { } versus) return [];
        return VersusRoom.OtherConfigurations(room, versus.ConfigFingerprint).Select(p => p.NickName).ToList();
    }

    public void OnChangeWeapon()
    {
        var local = Client?.CurrentRoom?.LocalPlayer;
        if (local == null || !m_selectedWeapons.TryGetValue(local.UserId, out var weapon)) return;
        weapon = weapon == UnitType.Soldier ? UnitType.Tank : UnitType.Soldier;
        m_selectedWeapons[local.UserId] = weapon;
        Client!.SetLocalPlayerProperties(new Dictionary<string, PropertyValue> { [m_weaponTypeKey] = (int)weapon });
        UpdatePlayerLines();
    }

    public void OnChangeTeam()
    {
        var room = Client?.CurrentRoom;
        var local = room?.LocalPlayer;
        if (room == null || local == null) return;
        int wanted = (TeamId(local) + 1) % 2;
        int count = room.Players.Count(p => !p.IsLocal && TeamId(p) == wanted);
        int lines = wanted == 1 ? m_firstTeamLines.Length : m_secondTeamLines.Length;
        if (count >= lines) return;
        Client!.SetLocalPlayerProperties(new Dictionary<string, PropertyValue> { [m_teamIdKey] = wanted });
    }

    public void OnExit()
    {
        if (m_exiting) return;
        m_exiting = true;
        if (Client != null) Client.AutomaticallySyncScene = false;
        if (Client is { InRoom: false }) Network.LeaveRoomOnceJoined();
        else Network.ExitRoomAndBanIt();
        Scenes.SwitchTo<LoginSceneController, LoginSceneSettings>(new LoginSceneSettings());
    }

    /// <summary>
    /// The room was lost without the player leaving it (the service went away and its slot with it): back to
    /// the loading state, and into a room again once connected.
    /// </summary>
    public void OnLeftRoom()
    {
        if (m_exiting || m_levelRequested) return;
        m_readyPlayers.Clear();
        m_selectedWeapons.Clear();
        m_loading?.SetActive(true);
        StopAllRoutines();
        StartRoutine(FindRoom());
    }
}
