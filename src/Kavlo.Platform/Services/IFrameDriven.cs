namespace Kavlo.Platform.Services
{
    /// <summary>
    /// A service that answers later: the game steps it once per frame, on the main thread, with
    /// the real (unscaled) clock, and its delayed answers are given from inside that step.
    /// </summary>
    public interface IFrameDriven
    {
        void Tick(double realSeconds);
    }
}
