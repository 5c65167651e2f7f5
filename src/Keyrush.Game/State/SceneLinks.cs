namespace Keyrush.Game.State;

/// <summary>What the game state needs of the song list screen.</summary>
public interface IListSongController
{
    /// <summary>Rebuilds the rows after an unlock.</summary>
    void reload();
}

/// <summary>What the game state and the debug commands need of the in-song game loop.</summary>
public interface IGameController
{
    /// <summary>Loads the "Game" scene again with the current selection.</summary>
    void ReloadScene();
}
