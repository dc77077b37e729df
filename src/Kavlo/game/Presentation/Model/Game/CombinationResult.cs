namespace Kavlo.Presentation.Model.Game
{
    /// <summary>A booked box (confirmed) or what the current dice would score in it.</summary>
    public class CombinationResult
    {
        public CombinationVariant Combination { get; set; }
        public int Score { get; set; }
        public bool IsConfirmed { get; set; }
    }
}
