using System.Diagnostics;
using Game;
using Spherefront.Engine;
using Spherefront.Engine.Platform;
using Spherefront.Engine.UI;
using Spherefront.Online.Client;

namespace Spherefront.Game.Tests.Online;

/// <summary>
/// One player's game: a headless runtime with the game's scenes and start-up, pointed at a room service when
/// one is given. Frames run on the test's thread; waits on the network poll frame by frame with a wall-clock limit.
/// </summary>
internal sealed class FrontFixture : IDisposable
{
    public static readonly TimeSpan NETWORK_TIMEOUT = TimeSpan.FromSeconds(15);

    public EngineRuntime Runtime { get; }
    public NullBackend Backend { get; }
    readonly List<string> m_loads = new();

    /// <summary>Other players' clients, drained with every frame of this game.</summary>
    public List<RoomPeer> Peers { get; } = new();

    public FrontFixture(Uri? serviceUrl = null, int width = 540, int height = 960, SafeAreaInsets? safeArea = null)
    {
        Backend = new NullBackend(width, height);
        Runtime = new EngineRuntime(Backend, new EngineOptions { ConsoleLog = false, CaptureLog = true, FixedFrameTime = 1.0 / 60.0, SafeArea = safeArea });
        Runtime.MakeCurrent();
        if (serviceUrl != null) Runtime.SetService(new RoomServiceEndpoint(serviceUrl, isLocal: true));
        Runtime.Scenes.SceneLoaded += (scene, _) => m_loads.Add(scene.Name);
        // A registration left by an earlier test on this thread belongs to a runtime that is gone.
        Services.Set<NetworkManager>(null);
    }

    /// <summary>Scene names in the order they finished loading.</summary>
    public IReadOnlyList<string> Loads => m_loads;

    public string ActiveScene => Runtime.Scenes.ActiveScene.Name;

    public PlayerProfile Profile => Services.Get<PlayerProfile>()!;

    public NetworkManager Network => Services.Get<NetworkManager>()!;

    /// <summary>Runs the game's start-up and opens <paramref name="scene"/>, with <paramref name="storedName"/> in the preferences.</summary>
    public void Start(string scene, string storedName = "")
    {
        Runtime.Preferences.SetString(PlayerProfile.PLAYER_NAME_PREF_KEY, storedName);
        Assert.True(GameStartup.Run(Runtime, scene, out var error), error);
        Frame(2);
    }

    public void Frame(int count = 1)
    {
        Runtime.MakeCurrent();
        for (int i = 0; i < count; i++)
        {
            Runtime.RunFrame();
            foreach (var peer in Peers) peer.Drain();
        }
    }

    /// <summary>Runs frames until the condition holds; fails with <paramref name="what"/> after the timeout.</summary>
    public void RunUntil(Func<bool> condition, string what, TimeSpan? timeout = null)
    {
        var limit = timeout ?? NETWORK_TIMEOUT;
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.Elapsed > limit) Assert.Fail($"timed out waiting for {what}; log:\n{string.Join("\n", Log.Captured.Where(e => !e.PlainMessage.Contains("Analytics")).TakeLast(30).Select(e => e.Level + " " + e.PlainMessage))}");
            Frame();
            Thread.Sleep(2);
        }
    }

    public T Controller<T>() where T : class => Runtime.FindObjectOfType<T>()!;

    public T Find<T>(string objectName) where T : Component =>
        Runtime.Find(objectName)?.GetComponent<T>() ?? throw new InvalidOperationException($"no {typeof(T).Name} on \"{objectName}\"");

    public Text Label(string objectName) => Find<Text>(objectName);

    public RoomPeer AddPeer(Uri url, string nickName, string version = NetworkManager.GAME_VERSION)
    {
        var peer = new RoomPeer(url, nickName, version);
        Peers.Add(peer);
        RunUntil(() => peer.Connected, $"{nickName} to connect");
        return peer;
    }

    public RoomClient Client => Network.Client!;

    public void Dispose()
    {
        foreach (var peer in Peers) peer.DisposeAsync().AsTask().Wait(TimeSpan.FromSeconds(5));
        Runtime.MakeCurrent();
        Services.Get<NetworkManager>()?.Client?.DisposeAsync().AsTask().Wait(TimeSpan.FromSeconds(5));
        Services.Set<NetworkManager>(null);
        Runtime.Dispose();
    }
}
