/*
 * Shows an award sprite with its count and passes taps to OnClick, unless ViewOnly turns off both
 * the tap and the counter.
 */
using Kavlo.Runtime;
using Kavlo.Runtime.UI;
using Vesk.Animations.Generic;
using Vesk.Images;

namespace Vesk.UIKit
{
    /// <summary>An award picture with a counter for more than one.</summary>
    public class AwardView : Component
    {
        public Image IVAward;
        public Button SelfButton;
        public Node ContainerCounter;
        public Image CounterBackground;
        public Text TVCountValue;
        public bool ViewOnly;
        public Action<AwardView> OnClick;

        protected override void Start()
        {
            // ViewOnly is read once here for the tap, so it must be set before Start; a later
            // change does not add or remove the listener.
            if (ViewOnly || !SelfButton.Alive()) return;
            SelfButton.OnClick.AddListener(() => OnClick?.Invoke(this));
        }

        public void SetAward(string awardName, int count)
        {
            if (string.IsNullOrEmpty(awardName))
            {
                Log.Warning("You can not setup award type to none");
                return;
            }
            IVAward.Sprite = Resources.Load<Sprite>(WidgetPictures.AwardsFolder + awardName);
            // A view-only award leaves the counter as the layout set it; otherwise a count of 1
            // hides it and 2 shows it.
            if (ViewOnly) return;
            if (ContainerCounter.Alive()) ContainerCounter.SetActive(count > 1);
            if (TVCountValue.Alive()) TVCountValue.Value = count.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
    }
}
