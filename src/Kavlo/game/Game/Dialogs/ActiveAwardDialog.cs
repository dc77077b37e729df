/*
 * Shows newly granted awards in a scrolling grid, with a label for when there are none.
 * BuildTemplate assembles the node tree and fills the public references that BindView later hands
 * to the list adapter. Awards arrive through the view model's achievement history subscription,
 * and a click on a cell opens that award's details.
 */
using System.Collections;
using System.Numerics;
using Kavlo.Presentation.Game;
using Kavlo.Presentation.Model;
using Kavlo.Presentation.Model.Game;
using Kavlo.Runtime;
using Kavlo.Runtime.UI;
using Kavlo.UI.Game;
using Kavlo.UI.Mapper;
using Kavlo.UI.View;
using Kavlo.UI.View.Kavlo;
using Vesk.Animations;
using Vesk.Dialogs;
using Vesk.Dialogs.Example;
using Vesk.Extentions;
using Vesk.Flow;
using Vesk.Localizations;
using Vesk.UIKit;
using Kavlo.UI.Templates;

namespace Kavlo.UI.AwardDetails
{
    /// <summary>The awards the finished game has just granted.</summary>
    [DialogPrefab("Dialogs/ActiveAwardDialog")]
    public class ActiveAwardDialog : GameResultDialog<ActiveAwardDialog.DialogResult>
    {
        public enum DialogResult { MainMenu = 0, StartNewGame = 1 }

        public AwardView AwardViewRef;
        public Node EmptyViewAchievements;
        public RectTransform ContainerAchievements;
        public ScrollRect AwardsScroll;
        [NonSerialized] public AchievementListAdapter AchievementsAdapter;

        protected override DialogResult StartNewGame => DialogResult.StartNewGame;

        public static ActiveAwardDialog Show() => DialogManager.CreateDialog<ActiveAwardDialog>();

        protected override void BindView()
        {
            // The adapter is fully set up before the base binding runs, so a list delivered during
            // that call would already have a cell pattern, containers and a click handler.
            AchievementsAdapter = new AchievementListAdapter(AwardViewRef);
            AchievementsAdapter.SetContainers(EmptyViewAchievements, ContainerAchievements?.Node);
            AchievementsAdapter.OnClick = OnAwardClick;
            base.BindView();
        }

        protected override IDisposable[] Subscribe(IGameViewModel vm) => new[] { vm.GetAchievementHistory().Subscribe(OnGetAchievementHistory) };

        void OnGetAchievementHistory(List<Achievement> list)
        {
            // An empty or null list changes nothing: if three awards are shown and an empty list
            // follows, the three stay. The check also stops here any empty notification that the
            // clearing below might cause.
            if (list == null || list.Count == 0) return;
            ViewModel.ClearGrantedAchievements();
            AchievementsAdapter.SetData(list);
        }

        void OnAwardClick(Achievement a, AwardView cell)
        {
            // Both the cell and its award must still exist, since the details are read from the
            // award.
            if (cell.Alive() && a != null) Navigator.Current.ShowAwardDetails(a.RewardName, a.RewardPath, a.RewardDescription, true);
        }

        internal static Node BuildTemplate()
        {
            var b = GameDialogKit.Build<ActiveAwardDialog>("ActiveAwardDialog", DialogText.Of(StringID.Achievements, "Achievements"), new Vector2(920, 1100));
            var d = b.Parts.Root.GetComponent<ActiveAwardDialog>();
            var grid = new Node("Awards", b.Body);
            grid.RectTransform.Stretch(60, 320, 60, 230);
            // More awards than the panel holds scroll, like the other lists.
            d.AwardsScroll = Kavlo.UI.Common.ScreenFrame.ScrollGrid(grid, new Vector2(220, 220), new Vector2(24, 24), TextAnchor.MiddleCenter, out var cells);
            d.ContainerAchievements = cells.RectTransform;
            d.AwardViewRef = WidgetTemplates.BuildAward(b.Body, 220);
            // This cell is only the pattern given to the adapter, so it is hidden to keep a blank
            // award off the panel.
            d.AwardViewRef.Node.SetActive(false);
            d.EmptyViewAchievements = GameDialogKit.Label(b.Body, "Empty", DialogText.Of(StringID.NoAhievementsYet, "No achievements yet"), 42, b.Palette.Message,
                new Vector2(0.5f, 0.5f), new Vector2(760, 120), new Vector2(0, 60)).Node;
            BuildFoot(b, d);
            return b.Parts.Root;
        }
    }
}
