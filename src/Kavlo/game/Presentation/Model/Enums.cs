namespace Kavlo.Presentation.Model
{
    // Small enumerations the menus and the game screen share.

    public enum BooleanState
    {
        None = 0,
        True = 1,
        False = 2,
    }

    public enum ProcessingState : byte
    {
        None = 0,
        InProgress = 1,
        Successed = 2,
        Failed = 3,
    }

    public enum LeaderboardType : byte
    {
        Weekly = 0,
        Monthly = 1,
        AllTime = 2,
        DailyRace = 3,
        RushHour = 4,
    }

    public enum InitializationState : byte
    {
        None = 0,
        InProgress = 1,
        Completed = 2,
    }

    /// <summary>The settings' form of the stored game mode: one less than the core value.</summary>
    public enum GameModeVariant
    {
        Singleplayer = 0,
        Multiplayer = 1,
        MultiplayerSingleplayer = 2,
    }
}
