/*
 * Plays the celebration's sound and a medium vibration, skipping whichever manager the environment
 * lacks.
 */
namespace Kavlo.UI.View
{
    /// <summary>The five-of-a-kind celebration's sound and tap.</summary>
    public class KavloView : EnvironmentView
    {
        public void PlayKavloSfx()
        {
            if (Environment == null) return;
            Environment.GetAudioManager()?.PlayKavloSfx();
            Environment.GetVibroManager()?.PlayMediumFeedback();
        }
    }
}
