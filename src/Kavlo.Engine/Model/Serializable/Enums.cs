/*
 * Fixes the numeric codes that the game's records carry for combinations, moves, requests, states,
 * events and errors. The values are written out, so a new name can be added without shifting the
 * others; changing an existing value would change the meaning of any number already stored.
 */
namespace Kavlo.Game.Model.Serializable
{
    public enum CombinationVariant
    {
        None = 0,
        One = 1,
        Two = 2,
        Three = 3,
        Four = 4,
        Five = 5,
        Six = 6,
        ThreeKind = 7,
        FourKind = 8,
        FullHouse = 9,
        SmallStraight = 10,
        LargeStraight = 11,
        Chance = 12,
        Kavlo = 13,
    }

    public enum GameVariant : byte
    {
        None = 0,
        Classic = 1,
        Solo = 2,
        Triples = 3,
    }

    /// <summary>
    /// There is no None here: zero is ToggleDice, so a GameAction whose variant was not set reads
    /// as a toggle of die 0.
    /// </summary>
    public enum GameActionVariant : sbyte
    {
        ToggleDice = 0,
        Roll = 1,
        BonusRoll = 2,
        ReRoll = 3,
        Play = 4,
    }

    public enum RequestVariant : byte
    {
        None = 0,
        StartGame = 1,
        ConfirmMove = 2,
    }

    /// <summary>The state of a game: set up, running, ended.</summary>
    public enum TriggerState : byte
    {
        None = 0,
        Active = 1,
        Disabled = 2,
    }

    public enum GameEventVariant : byte
    {
        GameStart = 0,
        GameOver = 1,
        GameAction = 2,
    }

    /// <summary>Why the engine refuses a request.</summary>
    public enum ErrorVariant
    {
        None = 0,
        NotMasterServer = 1,
        GameAlreadyStarted = 2,
        GameNotStartedYet = 3,
        NotAllPlayersConnected = 4,
        PlayerIsNotActive = 5,
        PlayerNotRegistered = 6,
        CombinationIsNotValid = 7,
        PlayerIsOutOfRolls = 8,
        PlayerHasNormalRolls = 9,
        PlayerIsOutOfReRolls = 10,
    }
}
