namespace Kavlo.UI.Model
{
    /// <summary>Five dice as the dice views take them.</summary>
    public class Combination
    {
        public List<int> Dices { get; set; }
        public List<bool> Locked { get; set; }

        public Combination()
        {
            Dices = new List<int>();
            Locked = new List<bool>();
        }

        /// <summary>Five faces, all rolled, and five holds.</summary>
        public bool IsValid => Dices != null && Locked != null && Dices.Count == 5 && Locked.Count == 5 && !Dices.Contains(0);
    }
}
