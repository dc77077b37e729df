namespace Kavlo.Presentation.Model
{
    /// <summary>A tip of the match-search screen, already localised.</summary>
    public class GameAdvice
    {
        public string Title { get; set; }
        public string Description { get; set; }
    }
}
