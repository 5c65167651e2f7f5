using System.Globalization;
using Keyrush.Engine.Core;
using Keyrush.Engine.Inputs;
using Keyrush.Game.Gameplay.Songs;
using Keyrush.Game.Menus;
using Keyrush.Game.Boot;
using Keyrush.Game.Shell;
using Keyrush.Game.State;

namespace Keyrush.Game;

/// <summary>
/// What the program registers before the first frame: scenes, templates and resource loaders.
/// "Start" loads the bootstrap scene "Main", which creates the kept services once per run
/// (<see cref="RemoteConfig"/>, <see cref="LevelController"/> with the catalogue, <see cref="GameStatic"/>)
/// and goes on to "Home".
/// </summary>
public static class GameBoot
{
    public const string StartScene = "Start", MainScene = "Main", HomeScene = "Home", GameScene = "Game";

    /// <summary>The scene the program opens first.</summary>
    public static string FirstScene => StartScene;

    public static void RegisterAll()
    {
        UseInvariantCulture();
        SongData.RegisterLoader();
        ShellTemplates.Register();
        Gameplay.GameTemplates.Register();
        Scenes.Register(StartScene, BuildStart);
        Scenes.Register(MainScene, BuildMain);
        Keyrush.Game.HomeScene.Register();
        Boot.GameScene.Register();
    }

    /// <summary>Every parse and format of the game names the invariant culture; the process runs under it too.</summary>
    public static void UseInvariantCulture()
    {
        CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
        CultureInfo.DefaultThreadCurrentUICulture = CultureInfo.InvariantCulture;
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        CultureInfo.CurrentUICulture = CultureInfo.InvariantCulture;
    }

    static void BuildStart(Scene scene) => new SceneObject("Boot").AddComponent<BootLoader>();

    static void BuildMain(Scene scene)
    {
        new SceneObject("RemoteConfig").AddComponent<RemoteConfig>();
        var lcObject = new SceneObject("LevelController");
        var lc = lcObject.AddComponent<LevelController>();
        if (lc != null && ReferenceEquals(LevelController.ins, lc) && lc.songData == null) lc.songData = SongData.LoadPackaged();
        if (GameStatic.ins == null)
        {
            var gsObject = new SceneObject("GameStatic");
            var gs = gsObject.AddComponent<GameStatic>();
            gs.songData = LevelController.ins != null ? LevelController.ins.songData : SongData.LoadPackaged();
            EngineObject.DontDestroyOnLoad(gsObject);
        }
        if (Services.Ads.AdsManager.ins == null) new SceneObject("AdsManager").AddComponent<Services.Ads.AdsManager>();
        new SceneObject("MainBootstrap").AddComponent<MainBootstrap>();
    }

    /// <summary>The first scene: loads "Main" on its first frame.</summary>
    sealed class BootLoader : Component
    {
        protected override void Start() => Scenes.Load(MainScene);
    }

    /// <summary>Goes on to "Home" once the kept services are created (or to "Game" for a song asked for on the command line).</summary>
    sealed class MainBootstrap : Component
    {
        protected override void Start() => Scenes.Load(GameLaunch.Pending != null ? GameScene : HomeScene);
    }
}
