namespace Quillbrook.LiveOps.Data.Model
{
    public class LiveEventLevelModel
    {
        public string ID { get; set; }
        /// <summary>Target score of the level's Solo game.</summary>
        public int Score { get; set; }
    }
}
