using Keyrush.Engine.Core;
using Keyrush.Game.Presentation;

namespace Keyrush.Game.Gameplay;

/// <summary>The loop's state; the numbers are part of the saved and logged values.</summary>
public enum GameState
{
    PREPARING = 0,
    PLAYING = 1,
    PAUSE = 2,
    GAME_OVER = 3,
    PRE_GAME_OVER = 4,
}

/// <summary>
/// The one game loop of the "Game" scene. This file holds the members the conductor, the stage and the
/// characters reach; the loop itself (set-up, spawning, judging, end of song) lives in the other parts
/// of this partial class.
/// </summary>
public partial class GameController : Component
{
    /// <summary>The running loop, set at creation and cleared when it is destroyed.</summary>
    public static GameController? THIS;

    /// <summary>The scene's conductor.</summary>
    public MusicController? musicController;

    /// <summary>The stage layout of the current song.</summary>
    public MapData? mapData;

    public GameState gameState = GameState.PREPARING;

    /// <summary>Note speed in world units per second.</summary>
    public float boxSpeed;

    static GameController() => EngineStatics.Register(static () => THIS = null);

    protected override void Awake()
    {
        THIS = this;
        OnAwake();
    }

    protected override void OnDestroy()
    {
        OnDestroying();
        if (ReferenceEquals(THIS, this)) THIS = null;
    }

    /// <summary>Further creation steps of the loop.</summary>
    partial void OnAwake();

    /// <summary>Further destroy steps of the loop (run before <see cref="THIS"/> is cleared).</summary>
    partial void OnDestroying();

    public bool isPlaying() => gameState == GameState.PLAYING;

    /// <summary>Called by the conductor once the song's audio has loaded.</summary>
    public void startGame(bool isLoadedMusic) => OnStartGame(isLoadedMusic);

    partial void OnStartGame(bool isLoadedMusic);

    /// <summary>Moves the camera focus to <paramref name="character"/>.</summary>
    public virtual void FocusCharacter(Character? character) => OnFocusCharacter(character);

    // The camera focus belongs to the end-of-song part of the loop.
    partial void OnFocusCharacter(Character? character);
}
