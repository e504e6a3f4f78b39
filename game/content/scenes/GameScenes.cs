using Spherefront.Engine;
using Spherefront.Engine.UI;

namespace Game;

/// <summary>
/// The build list of the game's own scenes: the front scenes, the battle scene the queue opens ("GameScene")
/// and the battle level the lobby loads ("LevelDefault"); both battle names lead to the same content.
/// </summary>
public static class GameScenes
{
    public const string GAME_SCENE = "GameScene";
    public const string LEVEL_DEFAULT = "LevelDefault";
    public const string LOGIN_SCENE = "LoginScene";
    public const string NAME_INPUT_SCENE = "NameInputScene";
    public const string WELCOME_SCENE = "WelcomeScene";
    public const string LOBBY_SCENE = "LobbyScene";
    public const string CONTROLLER_OBJECT_NAME = "SceneController";
    public const string TITLE_OBJECT_NAME = "Title";

    /// <summary>Adds every scene of the list that the catalogue does not hold yet.</summary>
    public static void Register(SceneBuildList catalog)
    {
        ArgumentNullException.ThrowIfNull(catalog);
        Add(catalog, LOGIN_SCENE, ctx => BuildFront<LoginSceneController>(ctx, "Login"));
        Add(catalog, NAME_INPUT_SCENE, ctx => BuildFront<NameInputSceneController>(ctx, "Your name"));
        Add(catalog, WELCOME_SCENE, ctx => BuildFront<WelcomeSceneController>(ctx, "Welcome"));
        Add(catalog, LOBBY_SCENE, ctx => BuildFront<LobbySceneController>(ctx, "Lobby"));
        Add(catalog, GAME_SCENE, BuildBattle);
        Add(catalog, LEVEL_DEFAULT, BuildBattle);
    }

    static void Add(SceneBuildList catalog, string name, Action<SceneBuildContext> build)
    {
        if (catalog.IndexOf(name) < 0) catalog.Register(name, build);
    }

    /// <summary>The battle with its scene controller, which hands the scene's start flags to the host.</summary>
    public static void BuildBattle(SceneBuildContext context)
    {
        var controller = context.CreateObject(CONTROLLER_OBJECT_NAME).AddComponent<GameSceneController>();
        controller.gameSimulation = BattleScene.Build(context);
    }

    // The front scenes' controls come with their controllers; for now a scene shows its title.
    static void BuildFront<TController>(SceneBuildContext context, string title) where TController : ViewComponent, new()
    {
        context.CreateObject(CONTROLLER_OBJECT_NAME).AddComponent<TController>();
        var theme = UiTheme.Default;
        var canvas = UiFactory.CreateCanvas(title + " Canvas");
        var background = UiFactory.Panel(canvas.Transform, theme.Background, name: "Background");
        background.RectTransform.Stretch();
        background.RaycastTarget = false;
        var label = UiFactory.Label(canvas.Transform, title, theme.TitleSize, bold: true, color: theme.Text,
            alignment: TextAnchor.MiddleCenter, theme: theme, name: TITLE_OBJECT_NAME);
        label.RectTransform.Stretch();
    }
}
