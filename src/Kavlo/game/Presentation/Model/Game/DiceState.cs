namespace Kavlo.Presentation.Model.Game
{
    /// <summary>One die as the screens see it: face 1 to 6, 0 while not rolled.</summary>
    public class DiceState
    {
        public int Side { get; set; }
        public bool Locked { get; set; }
    }
}
