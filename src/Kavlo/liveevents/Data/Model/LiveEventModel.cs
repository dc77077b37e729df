namespace Quillbrook.LiveOps.Data.Model
{
    /// <summary>An event as read from the event database, texts already in the asked language.</summary>
    public class LiveEventModel
    {
        public string ID { get; set; }
        /// <summary>Unix seconds, UTC.</summary>
        public long StartTime { get; set; }
        /// <summary>Unix seconds, UTC.</summary>
        public long EndTime { get; set; }
        public string RewardID { get; set; }
        /// <summary>Null when the text row is missing.</summary>
        public string Name { get; set; }
        /// <summary>Null when the text row is missing.</summary>
        public string Description { get; set; }
        /// <summary>In database order.</summary>
        public List<LiveEventPostcardModel> Postcards { get; set; }
    }
}
