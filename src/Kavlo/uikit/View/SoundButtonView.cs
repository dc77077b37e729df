/*
 * Registers one click listener in Start, provided the target button is alive. The listener reads
 * Environment and OptionButton at each click, so later changes to them take effect without
 * registering again.
 */
using Kavlo.Core.Environment.Styles;
using Kavlo.Runtime;
using Kavlo.Runtime.UI;
using Vesk.UIKit;

namespace Kavlo.UI.View
{
    /// <summary>Plays the click sound of its button.</summary>
    public class SoundButtonView : EnvironmentView
    {
        public Button Target;
        public bool OptionButton;

        protected override void Start()
        {
            if (!Target.Alive()) return;
            Target.OnClick.AddListener(() =>
            {
                if (Environment == null) return;
                var audio = Environment.GetAudioManager();
                if (OptionButton) audio.PlayBtnOptionClick(); else audio.PlayBtnClick();
            });
        }
    }
}
