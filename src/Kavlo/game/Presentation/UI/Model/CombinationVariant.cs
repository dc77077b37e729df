namespace Kavlo.UI.Model
{
    /// <summary>The boxes as the score-sheet views name them: numbered like the rules engine, None 0.</summary>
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
}
