namespace Kavlo.Presentation.Model.Game
{
    // The screens' own numbering of a game's variants, boxes, actions and events; the rules engine
    // numbers them differently (GameDataMapper converts).

    public enum GameVariant
    {
        Classic = 0,
        Solo = 1,
        Triples = 2,
    }

    public enum CombinationVariant
    {
        One = 0,
        Two = 1,
        Three = 2,
        Four = 3,
        Five = 4,
        Six = 5,
        ThreeKind = 6,
        FourKind = 7,
        FullHouse = 8,
        SmallStraight = 9,
        LargeStraight = 10,
        Chance = 11,
        Kavlo = 12,
    }

    public enum GameActionVariant
    {
        None = 0,
        Roll = 1,
        ToggleDice = 2,
        BonusRoll = 3,
        ReRoll = 4,
        Play = 5,
    }

    public enum GameEventVariant
    {
        GameStart = 0,
        GameOver = 1,
        GameAction = 2,
    }
}
