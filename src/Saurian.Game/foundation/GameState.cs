namespace Saurian.Game;

/// <summary>Hunt state; the first of completion and failure wins.</summary>
public enum GameState
{
    InGame = 0,
    Level_Complete = 1,
    Level_Fail = 2,
    Level_Pause = 3,
    Level_Exit = 4,
}
