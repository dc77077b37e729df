namespace Kavlo.Presentation.Model.Game
{
    /// <summary>One score sheet of one player, thirteen boxes in sheet order.</summary>
    public class BoardResults
    {
        public string OwnerID { get; set; }
        public bool IsMe { get; set; }
        public int BoardIndex { get; set; }
        public List<CombinationResult> Results { get; set; }
        public int UpperSectionSum { get; set; }
        public bool IsUpperSectionCompleted { get; set; }
        public float UpperSectionProgress { get; set; }
    }
}
