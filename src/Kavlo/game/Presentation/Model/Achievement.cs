namespace Kavlo.Presentation.Model
{
    /// <summary>An award the player holds; two awards are the same award when their instance ids are.</summary>
    public class Achievement
    {
        public string OwnerID { get; set; }
        public string InstanceID { get; set; }
        public string ItemID { get; set; }
        public string ItemClass { get; set; }
        public string ItemName { get; set; }
        public int ItemCount { get; set; }
        /// <summary>A reward id of the award catalogue; 0 for an item the catalogue does not know.</summary>
        public int RewardID { get; set; }
        public string RewardPath { get; set; }
        public string RewardName { get; set; }
        public string RewardDescription { get; set; }

        public override bool Equals(object obj) =>
            obj is Achievement other && string.Equals(InstanceID, other.InstanceID, StringComparison.Ordinal);

        public override int GetHashCode() => InstanceID == null ? 0 : StringComparer.Ordinal.GetHashCode(InstanceID);
    }
}
