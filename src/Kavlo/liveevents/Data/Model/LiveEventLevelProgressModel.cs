namespace Quillbrook.LiveOps.Data.Model
{
    public class LiveEventLevelProgressModel
    {
        public string LevelID { get; set; }
        /// <summary>1 when the level is completed.</summary>
        public int Progress { get; set; }
    }
}
