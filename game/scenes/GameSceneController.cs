using System.Globalization;
using System.Numerics;
using Spherefront.Engine;
using Spherefront.Engine.UI;

namespace Game;

/// <summary>
/// The battle scene's controller: hands the scene's start flags to the simulation host before it starts,
/// and on a phone-narrow screen lifts the bottom of the screen interface clear of the screen's lower edge.
/// </summary>
[SceneName("GameScene")]
[SceneStartUp]
public sealed class GameSceneController : SceneController<GameSceneController, GameSceneSettings>
{
    /// <summary>The battle level the lobby loads for the whole room; the same battle as this scene.</summary>
    public const string LEVEL_DEFAULT = "LevelDefault";
    public const float DEFAULT_PHONE_ASPECT_RATIO = 0.5660378f;
    public const float DEFAULT_PHONE_EXTRA_EMPTY_SPACE = 200f;

    GameSimulation? m_gameSimulation;
    float m_phoneAspectRatio = DEFAULT_PHONE_ASPECT_RATIO;
    float m_phoneExtraEmptySpace = DEFAULT_PHONE_EXTRA_EMPTY_SPACE;
    RectTransform? m_screenUiToShorten;

    public GameSimulation? GameSimulation
    {
        get => m_gameSimulation;
        set => m_gameSimulation = value;
    }

    public float PhoneAspectRatio { get => m_phoneAspectRatio; set => m_phoneAspectRatio = value; }
    public float PhoneExtraEmptySpace { get => m_phoneExtraEmptySpace; set => m_phoneExtraEmptySpace = value; }
    public RectTransform? ScreenUiToShorten { get => m_screenUiToShorten; set => m_screenUiToShorten = value; }

    // Runs when the scene's objects wake; the host builds its pipelines later, in its Start.
    protected override void OnAwake()
    {
        m_gameSimulation ??= FindHostInOwnScene();
        if (m_gameSimulation == null)
        {
            Log.Error("GameSceneController: the scene has no GameSimulation to hand the start flags to.");
        }
        else
        {
            // A shared battle starts on every device at once: no play button holds it.
            m_gameSimulation.startPaused = settings.startPaused && m_gameSimulation.Shared == null;
            m_gameSimulation.showHelpMessages = settings.showHelpMessages;
        }
        // The battle's restart key and the result screen's continue reach the scene flow through this.
        if (!Services.Has<IBattleRestart>()) Services.Set<IBattleRestart>(new BattleRestart());
        ApplyPhoneOffset();
    }

    void ApplyPhoneOffset()
    {
        // The cast avoids integer division, which would give 0 for every portrait screen. With the
        // default threshold, 1080 x 1920 gives 0.5625 and gets the offset, while 1920 x 1080 gives
        // about 1.78 and returns.
        float aspect = (float)Screen.Width / Screen.Height;
        if (m_phoneAspectRatio < aspect) return;
        Log.Info("This is probably a phone, so applying bottom offset... "
            + string.Format(CultureInfo.InvariantCulture, "target aspect: {0} >= {1}", m_phoneAspectRatio, aspect));
        if (m_screenUiToShorten == null) return;
        // For a rect stretched to its parent's height with a centred pivot, a space of 200 raises
        // the centre by 100 and cuts the height by 200, so the bottom edge rises 200 and the top
        // stays put.
        m_screenUiToShorten.AnchoredPosition = new Vector2(m_screenUiToShorten.AnchoredPosition.X, m_phoneExtraEmptySpace * 0.5f);
        m_screenUiToShorten.SizeDelta = new Vector2(m_screenUiToShorten.SizeDelta.X, -m_phoneExtraEmptySpace);
    }

    GameSimulation? FindHostInOwnScene()
    {
        var scene = SceneObject.Scene;
        if (scene == null) return null;
        // Searching only this scene's roots keeps the flags from reaching a host in another loaded
        // scene; the first host found wins, even an inactive one.
        foreach (var root in scene.RootObjects)
        {
            var host = root.GetComponentInChildren<GameSimulation>(includeInactive: true);
            if (host != null) return host;
        }
        return null;
    }
}
