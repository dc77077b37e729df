/*
 * Fills one page of the live-event screen from a LiveEventPostcardData. InitPostcard starts the
 * picture load, shows or hides the parts that depend on the state and, for the active postcard
 * only, clones a view per level into the grid. It then selects the first uncompleted level; later
 * clicks go through Select, which moves the selection. CurrentLevelView is the state these two
 * methods share, and it stays null when no level is open.
 */
using System.Globalization;
using Kavlo.Runtime;
using Kavlo.Runtime.UI;
using Quillbrook.LiveOps.Presentation.Model;
using Vesk.UIKit;

namespace Quillbrook.LiveOps.UI.View
{
    /// <summary>
    /// One page of the live-event screen: the postcard's picture and, for the playable postcard,
    /// the grid of its levels, the progress and the reward.
    /// </summary>
    public class PostcardView : Component
    {
        public const string PostcardsFolder = "Postcards/";

        public Text TVProgressImages;
        public Text TVRewardValue;
        public Image IVPostcard;
        public Node ClosedPostcard;
        public Node Content;
        public AutoCellSizeGridLayout Grid;
        public Node EventLevelRef;
        public List<EventLevelView> LevelViews = new List<EventLevelView>();
        public EventLevelView CurrentLevelView;
        public LiveEventPostcardData PostcardData;

        public void InitPostcard(LiveEventPostcardData data)
        {
            if (data == null) return;
            SetPostcard(data.PostcardUrl);
            PostcardData = data;
            // Close shows the cover and the reward but no progress, Active shows progress and
            // reward, and Complete hides all three.
            if (ClosedPostcard.Alive()) ClosedPostcard.SetActive(data.State == LiveEventPostcardState.Close);
            SetParentActive(TVProgressImages, data.State == LiveEventPostcardState.Active);
            SetParentActive(TVRewardValue, data.State != LiveEventPostcardState.Complete);

            if (data.State == LiveEventPostcardState.Active)
            {
                var levels = data.Levels ?? new List<LiveEventLevelData>();
                int n = levels.Count;
                if (Grid.Alive())
                {
                    // The square root keeps the grid close to square: 6 levels give 2.45 and so 2,
                    // 7 give 2.65 and so 3. With no levels the maximum keeps the count at 1.
                    Grid.ConstraintCount = Math.Max(1, (int)Math.Round(Math.Sqrt(n), MidpointRounding.AwayFromZero));
                    Grid.Rebuild();
                }
                LevelViews = new List<EventLevelView>();
                CurrentLevelView = null;
                foreach (var level in levels)
                {
                    var node = EventLevelRef.Alive() ? Instantiate(EventLevelRef, Content) : null;
                    var view = node?.GetComponent<EventLevelView>();
                    if (view == null) continue;
                    node.SetActive(true);
                    LevelViews.Add(view);
                    view.InitLevel(level);
                    // The first uncompleted level in list order wins; when all are completed this
                    // stays null and nothing is selected below.
                    if (CurrentLevelView == null && !level.IsCompleted) CurrentLevelView = view;
                    if (view.SelfButton.Alive()) view.OnClick.AddListener(() => Select(view));
                }
                if (Grid.Alive()) Grid.Rebuild();
                CurrentLevelView?.SetSelect(true);
                if (TVProgressImages.Alive())
                    TVProgressImages.Value = data.CountCompletedLevels.ToString(CultureInfo.InvariantCulture) + "/" + n.ToString(CultureInfo.InvariantCulture);
            }
            if (TVRewardValue.Alive()) TVRewardValue.Value = data.Reward.ToString(CultureInfo.InvariantCulture);
        }

        public void Select(EventLevelView view)
        {
            // Completed levels cannot be selected, so a click on one leaves the current selection
            // as it is.
            if (view == null || view.LevelData == null || view.LevelData.IsCompleted) return;
            if (CurrentLevelView != null && CurrentLevelView != view) CurrentLevelView.SetSelect(false);
            CurrentLevelView = view;
            view.SetSelect(true);
        }

        public void SetPostcard(string path)
        {
            if (string.IsNullOrEmpty(path)) return;
            if (WidgetPictures.IsRemote(path))
            {
                // The sprite may arrive after the image is gone, so the image is checked inside
                // the callback; a failed load keeps the picture already there.
                WidgetPictures.RemoteLoader(path, sprite => { if (sprite != null && IVPostcard.Alive()) IVPostcard.Sprite = sprite; });
                return;
            }
            var local = Resources.Load<Sprite>(PostcardsFolder + path);
            if (local != null && IVPostcard.Alive()) IVPostcard.Sprite = local;
        }

        static void SetParentActive(Text text, bool active)
        {
            if (!text.Alive()) return;
            // Switches the text's parent so that whatever surrounds the label hides with it, or
            // the text's own node when it has no parent.
            var parent = text.Node.Parent ?? text.Node;
            parent.SetActive(active);
        }
    }
}
