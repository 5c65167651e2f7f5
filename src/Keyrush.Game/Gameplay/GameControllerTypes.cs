namespace Keyrush.Game.Gameplay;

/// <summary>State of the in-song game loop.</summary>
public enum GameState
{
    PREPARING = 0,
    PLAYING = 1,
    PAUSE = 2,
    GAME_OVER = 3,
    PRE_GAME_OVER = 4,
}

/// <summary>Judgement of a touch, by its distance from the tap line. A note never judged holds BAD.</summary>
public enum HitQuality
{
    PERFECT = 0,
    GOOD = 1,
    COOL = 2,
    BAD = 3,
}
