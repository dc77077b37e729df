using System.Globalization;
using Kavlo.Presentation.Model;
using Kavlo.Runtime;
using Kavlo.UI.Game;
using Vesk.Localizations;
using Vesk.UIKit;

namespace Kavlo.UI.View
{
    /// <summary>Fills award cells from granted awards; a tap on a cell reports the award.</summary>
    public class AchievementListAdapter : BaseListAdapter<AwardView, Achievement>
    {
        public Action<Achievement, AwardView> OnClick { get; set; }

        public AchievementListAdapter(AwardView viewRef) : base(viewRef) { }

        public override void BindView(int position, AwardView view, Achievement data)
        {
            view.SetAward(data?.RewardPath, data?.ItemCount ?? 0);
            view.OnClick = v => OnClick?.Invoke(data, v);
        }
    }
}
