namespace Quillbrook.LiveOps.Data.Model
{
    public class LiveEventPostcardModel
    {
        public string ID { get; set; }
        /// <summary>An http(s) URL or a picture name under "Postcards/".</summary>
        public string PostcardUrl { get; set; }
        public string RewardID { get; set; }
        /// <summary>In database order; absent when the postcard was read on its own.</summary>
        public List<LiveEventLevelModel> Levels { get; set; }
    }
}
