namespace Quillbrook.LiveOps.Presentation.Model
{
    /// <summary>Target scores 200, 250 and 300; any other score has no difficulty.</summary>
    public enum LiveEventLevelDifficulty
    {
        None = -1,
        Easy = 0,
        Medium = 1,
        Hard = 2,
    }
}
