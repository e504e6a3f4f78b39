using Spherefront.Engine;
using Spherefront.Engine.UI;

namespace Game.Content;

/// <summary>
/// The build list of the game's own scenes: the front scenes, the battle scene the queue opens ("GameScene")
/// and the battle level the lobby loads ("LevelDefault"); both battle names lead to the same content.
/// </summary>
public static class GameScenes
{
    public const string GAME_SCENE = "GameScene";
    public const string LEVEL_DEFAULT = GameSceneController.LEVEL_DEFAULT;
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
        Add(catalog, LOGIN_SCENE, ctx => LoginScreen.Build(ctx, BuildFront<LoginSceneController>(ctx)));
        Add(catalog, NAME_INPUT_SCENE, ctx => NameInputScreen.Build(ctx, BuildFront<NameInputSceneController>(ctx)));
        Add(catalog, WELCOME_SCENE, ctx => WelcomeScreen.Build(ctx, BuildFront<WelcomeSceneController>(ctx)));
        Add(catalog, LOBBY_SCENE, BuildLobby);
        Add(catalog, GAME_SCENE, BuildBattle);
        Add(catalog, LEVEL_DEFAULT, BuildBattle);
    }

    static void Add(SceneBuildList catalog, string name, Action<SceneBuildContext> build)
    {
        if (catalog.IndexOf(name) < 0) catalog.Register(name, build);
    }

    public const float PHONE_EXTRA_EMPTY_SPACE = 60f;

    /// <summary>The battle with its scene controller, which hands the scene's start flags to the host.</summary>
    public static void BuildBattle(SceneBuildContext context)
    {
        var controller = context.CreateObject(CONTROLLER_OBJECT_NAME).AddComponent<GameSceneController>();
        // The safe area keeps the bar off a phone's home indicator; a small lift is enough, and a larger one puts
        // the build buttons over the own base.
        controller.PhoneExtraEmptySpace = PHONE_EXTRA_EMPTY_SPACE;
        controller.GameSimulation = BattleScene.Build(context);
        // Looked up in this scene only: a restart builds the new battle while the old one is still loaded.
        var hud = context.Scene.RootObjects.FirstOrDefault(o => o.Name == BattleHud.CANVAS_NAME);
        controller.ScreenUiToShorten = hud?.Transform.Find(BattleHud.SCREEN_UI_PATH) as RectTransform;
    }

    /// <summary>
    /// A front scene's controller and the connection object, which every front scene brings so that whichever
    /// opens first has one; later copies give way to the survivor.
    /// </summary>
    static TController BuildFront<TController>(SceneBuildContext context) where TController : ViewComponent, new()
    {
        var controller = context.CreateObject(CONTROLLER_OBJECT_NAME).AddComponent<TController>();
        ConnectionObject.Build(context);
        return controller;
    }

    static void BuildLobby(SceneBuildContext context)
    {
        var controller = BuildFront<LobbySceneController>(context);
        controller.SceneObject.AddComponent<LobbyNetworkCallbacks>();
        LobbyScreen.Build(context, controller);
    }
}
