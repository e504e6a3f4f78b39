using System.Collections;
using Spherefront.Engine;
using Spherefront.Engine.UI;
using Spherefront.Online.Client;
using Spherefront.Online.Protocol;

namespace Game;

/// <summary>
/// The one long-lived connection to the room service: connects at start, tries again two seconds after
/// every disconnection, sets the player's name on the service and finds a room for the lobby, never one
/// the player walked out of recently. It lives on a kept-alive object from the first front scene on.
/// </summary>
public sealed class NetworkManager : ViewComponent, IRoomCallbacks
{
    public const string GAME_VERSION = m_gameVersion;
    public const string ROOM_ID_KEY = m_roomIdKey;
    public const string RANDOM_LOBBY_NAME = "RandomLobby";
    public const int MAX_PLAYERS = 6;
    /// <summary>Banned rooms are forgotten oldest first once there would be this many.</summary>
    public const int BANNED_ROOMS_LIMIT = 16;
    public const float RECONNECT_SECONDS = 2f;
    /// <summary>Real seconds without a connection after which the game says it is offline and plays on without the service.</summary>
    public const float OFFLINE_AFTER_SECONDS = 10f;
    public const string OFFLINE_TEXT = "Offline \u2014 the room service cannot be reached";

    /// <summary>The levels a room's master client may make this client load.</summary>
    static readonly HashSet<string> s_syncedLevels = new() { GameSceneController.LEVEL_DEFAULT };

    SceneObject? m_connectingVisual;
    bool m_connected;
    const string m_gameVersion = "1.0";
    const string m_roomIdKey = "C0";
    readonly List<string> m_bannedRooms = new();
    static readonly LobbyRef m_randomLobby = new(RANDOM_LOBBY_NAME, LobbyKind.SqlFilter);

    RoomClient? m_client;
    /// <summary>Real time since which no connection has been up; negative while connected.</summary>
    float m_unreachableSince = -1f;
    bool m_offline;
    bool m_offlineNoticeElsewhere;
    SceneObject? m_offlineVisual;
    Text? m_offlineAddress;
    bool m_isCopy;
    bool m_quitting;
    bool m_leaveWhenJoined;
    /// <summary>The stored ticket of an earlier run is being tried; matchmaking waits for its outcome.</summary>
    bool m_rejoinStored;
    /// <summary>Real time of the stored ticket's last renewal; negative while none is kept by this run.</summary>
    float m_ticketRenewedAt = -1f;
    const float TICKET_RENEW_SECONDS = 10f;

    public SceneObject? ConnectingVisual { get => m_connectingVisual; set => m_connectingVisual = value; }
    /// <summary>Shown instead of the connecting visual once the game is offline.</summary>
    public SceneObject? OfflineVisual { get => m_offlineVisual; set => m_offlineVisual = value; }
    /// <summary>Where the offline visual names the address that was tried.</summary>
    public Text? OfflineAddress { get => m_offlineAddress; set => m_offlineAddress = value; }

    /// <summary>
    /// No connection for <see cref="OFFLINE_AFTER_SECONDS"/> (or no service at all): the front screens say so and
    /// offer to play on without it. Connecting goes on in the background; the first connection ends it.
    /// </summary>
    public bool IsOffline => m_offline;

    /// <summary>The room service tried, for the player to read; empty when none was named.</summary>
    public string ServiceAddress => m_client?.ServerUrl.ToString() ?? "";

    /// <summary>A screen that tells of the offline state in its own place (the lobby) hides the shared notice meanwhile.</summary>
    public bool OfflineNoticeShownElsewhere
    {
        get => m_offlineNoticeElsewhere;
        set { m_offlineNoticeElsewhere = value; ShowState(); }
    }

    /// <summary>Raised when <see cref="IsOffline"/> changes.</summary>
    public event Action? OfflineChanged;

    /// <summary>The room client of the surviving instance; null on a copy that is about to remove itself.</summary>
    public RoomClient? Client => m_client;

    /// <summary>Oldest first.</summary>
    public IReadOnlyList<string> BannedRooms => m_bannedRooms;

    protected override void Awake()
    {
        // A copy brought by a scene loaded again never replaces the survivor; the keep-alive rule removes it.
        if (Services.Get<NetworkManager>() is { } existing && existing != this && existing.Runtime == Runtime && Objects.IsAlive(existing))
        {
            m_isCopy = true;
            return;
        }
        Services.Set(this);
        var url = ResolveServerUrl(Runtime!);
        if (url == null)
        {
            Log.Warning("No room service was named for this run; staying offline.");
            m_offline = true;
            return;
        }
        m_client = new RoomClient(new RoomClientOptions
        {
            ServerUrl = url,
            Delivery = Runtime!.MainThread,
            AppVersion = m_gameVersion,
            // The game owns the retry policy: a new attempt two seconds after every disconnection.
            AutoReconnect = false,
            Log = ForwardClientLog(Runtime.Logger),
        });
        m_client.AddCallbacks(this);
        // Registered right after this, so a versus battle's first calls are kept until its scene is up.
        Runtime.SetService(new VersusInbox(m_client));
    }

    protected override void Start()
    {
        if (m_isCopy) return;
        Runtime!.Scenes.SceneLoaded += OnSceneLoaded;
        if (m_client == null)
        {
            ShowState();
            return;
        }
        SetPlayerName(Services.Get<PlayerProfile>()!.Name);
        m_unreachableSince = Time.RealTimeSinceStartup;
        Connect();
    }

    protected override void Update()
    {
        RenewTicket();
        if (m_isCopy || m_offline || m_connected || m_client == null || m_unreachableSince < 0) return;
        if (Time.RealTimeSinceStartup - m_unreachableSince < OFFLINE_AFTER_SECONDS) return;
        m_offline = true;
        // Once, with the reason; the attempts every two seconds go on quietly.
        Log.Warning($"Offline: the room service at {ServiceAddress} cannot be reached ({m_client.LastConnectError ?? "no answer"}); playing on without it and trying again every {RECONNECT_SECONDS:0} s.");
        ShowState();
        OfflineChanged?.Invoke();
    }

    /// <summary>While a versus battle runs, its ticket's expiry moves on, so a long battle's ticket is still good after a crash.</summary>
    void RenewTicket()
    {
        if (m_ticketRenewedAt < 0) return;
        // A decided battle is not one to come back to, though its room is left only from the result card.
        if (Runtime?.GetService<VersusMemory>() is { Session.Battle.Finished: true } memory && memory.RoomName == m_client?.CurrentRoom?.Name)
        {
            ForgetTicket();
            return;
        }
        if (Time.RealTimeSinceStartup - m_ticketRenewedAt < TICKET_RENEW_SECONDS) return;
        if (m_client?.Ticket is { } ticket && m_client.CurrentRoom?.Name == ticket.RoomName) KeepTicket(ticket);
    }

    void KeepTicket(RejoinTicket ticket)
    {
        m_ticketRenewedAt = Time.RealTimeSinceStartup;
        StoredRejoinTicket.Keep(Runtime!.Preferences, ticket, DateTimeOffset.UtcNow);
    }

    void ForgetTicket()
    {
        m_ticketRenewedAt = -1f;
        if (Runtime != null) StoredRejoinTicket.Clear(Runtime.Preferences);
    }

    /// <summary>The notice is for the front screens; in a battle it would cover the build buttons.</summary>
    bool InBattle()
    {
        var active = Runtime?.Scenes.ActiveScene.Name;
        return active == GameSceneController.LEVEL_DEFAULT || active == SceneManagerHelpers.GetSceneName(typeof(GameSceneController));
    }

    void OnSceneLoaded(Scene scene, LoadMode mode) => ShowState();

    /// <summary>The connecting visual while trying, the offline visual once offline, neither when connected.</summary>
    void ShowState()
    {
        m_connectingVisual?.SetActive(!m_connected && !m_offline);
        m_offlineVisual?.SetActive(!m_connected && m_offline && !m_offlineNoticeElsewhere && !InBattle());
        if (m_offlineAddress != null) m_offlineAddress.Value = m_client == null ? "No room service was named for this run" : ServiceAddress;
    }

    protected override void OnApplicationQuit()
    {
        m_quitting = true;
        // Closed on purpose before the service stops with the app, so neither side takes it for a lost connection.
        m_client?.DisconnectAsync().Wait(TimeSpan.FromSeconds(1));
    }

    protected override void OnDestroy()
    {
        if (Runtime != null) Runtime.Scenes.SceneLoaded -= OnSceneLoaded;
        if (m_client == null) return;
        m_quitting = true;
        m_client.RemoveCallbacks(this);
        m_client.Disconnect();
        if (Services.Get<NetworkManager>() == this) Services.Set<NetworkManager>(null);
    }

    /// <summary>The service the app resolved for this run; null when there is none (offline).</summary>
    static Uri? ResolveServerUrl(EngineRuntime runtime)
    {
        if (runtime.GetService<RoomServiceEndpoint>() is { } endpoint) return endpoint.Url;
        if (runtime.GetService<LaunchOptions>()?.ServerUrl is { } url && Uri.TryCreate(url, UriKind.Absolute, out var parsed)) return parsed;
        return null;
    }

    // The client logs from its own threads; the engine's logger takes messages from any thread.
    static Action<RoomLogLevel, string> ForwardClientLog(Logger logger) => (level, message) =>
    {
        switch (level)
        {
            case RoomLogLevel.Error: logger.Error(message, "Rooms"); break;
            case RoomLogLevel.Warning: logger.Warning(message, "Rooms"); break;
            case RoomLogLevel.Info: logger.Info(message, "Rooms"); break;
            default: logger.Debug(message, "Rooms"); break;
        }
    };

    public void SetPlayerName(string playerName)
    {
        if (m_client == null) return;
        m_client.NickName = SafeNickName(playerName);
    }

    /// <summary>
    /// What the service accepts as a nickname: no control characters, at most its length. A stored name
    /// from an edited preferences file would otherwise have every hello refused.
    /// </summary>
    public static string SafeNickName(string? playerName)
    {
        if (string.IsNullOrEmpty(playerName)) return "";
        var kept = new string(playerName.Where(c => !char.IsControl(c)).ToArray()).Trim();
        if (kept.Length > ProtocolLimits.MAX_NICKNAME_LENGTH)
        {
            int cut = ProtocolLimits.MAX_NICKNAME_LENGTH;
            if (char.IsHighSurrogate(kept[cut - 1])) cut--;
            kept = kept[..cut];
        }
        return kept;
    }

    public bool IsConnected() => m_connected;

    public void Connect()
    {
        if (m_client == null || m_client.IsConnected) return;
        m_client.Connect();
        m_client.AppVersion = m_gameVersion;
        ShowState();
    }

    public void OnConnectedToMaster()
    {
        m_connected = true;
        m_unreachableSince = -1f;
        if (m_offline)
        {
            m_offline = false;
            Log.Info($"Online again: the room service at {ServiceAddress} answers.");
            OfflineChanged?.Invoke();
        }
        ShowState();
    }

    public void OnDisconnected(DisconnectCause cause)
    {
        m_connected = false;
        if (m_unreachableSince < 0) m_unreachableSince = Time.RealTimeSinceStartup;
        ShowState();
        if (m_quitting || !IsActiveAndEnabled) return;
        StartRoutine(TryReconnect());
    }

    IEnumerator TryReconnect()
    {
        yield return new WaitForSecondsRealtime(RECONNECT_SECONDS);
        Connect();
    }

    /// <summary>The room follows its master client's level loads; only the game's own battle level is taken.</summary>
    public void OnLevelLoad(string level)
    {
        if (!s_syncedLevels.Contains(level))
        {
            Log.Warning($"The room asked to load \"{level}\", which is not a level rooms may load; ignored.");
            return;
        }
        Log.Info($"The room's master client loads \"{level}\"; following.");
        if (m_client?.CurrentRoom is { } room && room.CustomProperties.ContainsKey(VersusRoom.SEED_KEY) && m_client.Ticket is { } ticket
            && ticket.RoomName == room.Name)
        {
            KeepTicket(ticket);
        }
        Runtime!.Scenes.LoadSceneAsync(level);
    }

    public void JoinRandomRoom()
    {
        // Somebody wants a room again: a join still under way is theirs.
        m_leaveWhenJoined = false;
        if (m_client == null || m_client.InRoom || m_rejoinStored) return;
        if (StoredRejoinTicket.Load(Runtime!.Preferences, DateTimeOffset.UtcNow) is { } stored)
        {
            // The game closed mid-battle: its slot may still be kept, and the room then treats this device as coming back.
            Log.Info($"Trying to go back to the versus battle in room '{stored.RoomName}' that this game was in.");
            m_rejoinStored = m_client.RejoinRoom(stored);
            if (m_rejoinStored) return;
        }
        var options = new RoomOptions
        {
            EmptyRoomTtlMs = 0,
            MaxPlayers = MAX_PLAYERS,
            PublishUserId = true,
            CustomProperties = new Dictionary<string, PropertyValue> { [m_roomIdKey] = NewRoomId() },
            LobbyProperties = [m_roomIdKey],
        };
        m_client.JoinRandomOrCreateRoom(new JoinRandomRequest
        {
            Lobby = m_randomLobby,
            ExpectedProperties = new Dictionary<string, PropertyValue>(),
            ExpectedMaxPlayers = 0,
            Mode = MatchmakingMode.FillRoom,
            Filter = BuildFilter(m_bannedRooms),
            CreateOptions = options,
            RoomName = null,
        });
    }

    /// <summary>A fresh random identifier in its 36-character lower-case form.</summary>
    public static string NewRoomId() => Guid.NewGuid().ToString("D");

    /// <summary>Null (no filter at all) when nothing is banned; otherwise one clause per banned room, oldest first.</summary>
    public static string? BuildFilter(IReadOnlyList<string> bannedRooms)
    {
        if (bannedRooms.Count == 0) return null;
        return string.Join(" AND ", bannedRooms.Select(id => m_roomIdKey + " != '" + id + "'"));
    }

    /// <summary>
    /// The lobby was left while its join was still under way: the room it ends up in is left (and banned) as soon
    /// as it is joined, or the player would sit in it unseen and never ready, holding everybody else's battle.
    /// </summary>
    public void LeaveRoomOnceJoined()
    {
        if (m_client == null) return;
        if (m_client.InRoom) ExitRoomAndBanIt();
        else m_leaveWhenJoined = true;
    }

    public void OnJoinedRoom()
    {
        if (m_rejoinStored)
        {
            m_rejoinStored = false;
            Log.Info($"Back in room '{m_client?.CurrentRoom?.Name}'.");
        }
        if (!m_leaveWhenJoined) return;
        m_leaveWhenJoined = false;
        ExitRoomAndBanIt();
    }

    public void OnJoinRandomFailed(ErrorCode code, string message) => m_leaveWhenJoined = false;

    public void OnJoinRoomFailed(ErrorCode code, string message)
    {
        if (m_rejoinStored)
        {
            // The slot is gone (the battle ended, or the slot time passed): matchmaking as usual.
            m_rejoinStored = false;
            Log.Info($"The earlier versus battle could not be taken back ({code}); finding a room.");
            ForgetTicket();
            bool leave = m_leaveWhenJoined;
            JoinRandomRoom();
            m_leaveWhenJoined = leave;
            return;
        }
        m_leaveWhenJoined = false;
    }

    public void OnLeftRoom() => ForgetTicket();

    public void OnCreateRoomFailed(ErrorCode code, string message) => m_leaveWhenJoined = false;

    public void ExitRoomAndBanIt()
    {
        if (m_client?.CurrentRoom is not { } room) return;
        if (room.CustomProperties.TryGetValue(m_roomIdKey, out var value) && value.TryGetString(out var id))
        {
            BanRoom(id);
        }
        m_client.LeaveRoom(becomeInactive: true);
    }

    /// <summary>
    /// Remembers a room identifier for the matchmaking filter. The identifier comes from another player's
    /// room, so only the identifier form this game writes is taken: anything else could rewrite the filter.
    /// </summary>
    public void BanRoom(string id)
    {
        if (!IsRoomId(id))
        {
            Log.Warning($"Room identifier \"{id}\" is not one this game makes; the room is left without being banned.");
            return;
        }
        m_bannedRooms.Add(id);
        if (m_bannedRooms.Count >= BANNED_ROOMS_LIMIT) m_bannedRooms.RemoveAt(0);
    }

    public static bool IsRoomId(string id) =>
        id.Length == 36 && Guid.TryParseExact(id, "D", out _) && id == id.ToLowerInvariant();
}
