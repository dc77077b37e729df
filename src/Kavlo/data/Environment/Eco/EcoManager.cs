/*
 * Turns the eco setting into the application's target frame rate and vertical sync count. The base
 * class picks the mode from the player's choice or the stored default, then calls Apply.
 */
using Kavlo.Runtime;

namespace Kavlo.Core.Environment.Eco
{
    /// <summary>Eco mode: half the frame rate (30 fps, vertical sync every second refresh).</summary>
    public class EcoManager : OnOffModeManager<EcoMode>
    {
        const string DefaultKey = "tcee-em-default-mode";
        const string PreferredKey = "tcee-em-preferred-mode";

        public EcoManager() : base(DefaultKey, PreferredKey) { }

        public int MaxRefreshRate => 60;
        public int EcoModeDivider => 2;

        protected override void Apply(EcoMode mode)
        {
            Application.TargetFrameRate = GetEcoModeFrameRate(mode);
            Application.VSyncCount = GetVSyncCount(mode);
        }

        /// <summary>
        /// Only Enabled lowers the rate; None counts as Disabled here and in GetVSyncCount, which
        /// must change together with this.
        /// </summary>
        public int GetEcoModeFrameRate(EcoMode mode) => mode == EcoMode.Enabled ? 30 : 60;
        public int GetVSyncCount(EcoMode mode) => mode == EcoMode.Enabled ? 2 : 1;
    }
}
