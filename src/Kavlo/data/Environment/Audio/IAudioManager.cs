/*
 * Lets callers trigger sounds by game event without knowing which channels play them; AudioManager
 * maps each to its channels.
 */
namespace Kavlo.Core.Environment.Audio
{
    /// <summary>The game's named sounds.</summary>
    public interface IAudioManager
    {
        void Mute(bool mute);
        void PlayBtnClick();
        void PlayBtnOptionClick();
        void PlayWinSfx();
        void PlayScoreSfx();
        void PlayKavloSfx();
        void PlayRollMany();
        void PlayRollFew();
    }
}
