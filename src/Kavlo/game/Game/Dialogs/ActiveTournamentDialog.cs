/*
 * Shows the player's tournament table after a game and flies their row from the old place to the
 * new one. The base class calls BindView and then Subscribe, which feeds two independent streams:
 * the state restarts the countdown, and the history supplies the rows. The first history with rows
 * sets IsCompleted and starts ProccessData, which waits for the opening animation, fills ItemViews
 * over several frames, scrolls with ShowMe and then runs ProgressAnimation. These steps share
 * ItemViews, whose indexes must match the places in the history. BuildTemplate assembles the node
 * tree and fills the view fields that the coroutines use.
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

namespace Kavlo.UI.Game
{
    /// <summary>The running tournament after the game: the player's move from the old to the new place, and the time left.</summary>
    [DialogPrefab("Dialogs/ActiveTournamentDialog")]
    public class ActiveTournamentDialog : GameResultDialog<ActiveTournamentDialog.DialogResult>
    {
        /// <summary>
        /// MainMenu has to stay 0, because the base class's main menu button chooses
        /// default(TResult). StartNewGame can take the plain exit animation; Profile leaves the way
        /// the main menu does.
        /// </summary>
        public enum DialogResult { MainMenu = 0, Profile = 1, StartNewGame = 2 }

        /// <summary>
        /// Inactive pattern row; ProccessData clones it for each user and activates the clone.
        /// </summary>
        public ActiveTournamentItemView ItemViewRef;
        public Node PBLoader;
        public UIBounds ScrollBounds, ContentBounds;
        public ScrollRect ScrollView;
        public SectionHeaderView SHDuration;
        public AbstractAnimation ContentEnterAnimation;
        /// <summary>
        /// Row views in table order: index i holds the view of users[i], so the old and new places
        /// can be used as indexes directly.
        /// </summary>
        [NonSerialized] public List<ActiveTournamentItemView> ItemViews = new List<ActiveTournamentItemView>();
        [NonSerialized] public LeaderboardUsersAdapter ItemBinder;
        /// <summary>
        /// Handles of the running countdown and row build, kept so that newer data can stop the
        /// earlier coroutine before starting its own.
        /// </summary>
        [NonSerialized] public TaskHandle TickerJob, ProccessingDataJob;
        public Node Projectile;
        /// <summary>
        /// Set after the first fill, so the enter animation is not played again by a later one.
        /// </summary>
        public bool IsContentVisible;
        /// <summary>
        /// Seconds to wait before rows are built; BindView sets 0.15 and ProccessData drops it to 0
        /// once the opening wait is over.
        /// </summary>
        public float MinOpenningTime;
        /// <summary>
        /// Latched by the first history that has rows; later histories are ignored, so the move is
        /// not replayed while the dialog is open.
        /// </summary>
        public bool IsCompleted;

        /// <summary>Seconds shown by the countdown, one real second apart; for tests.</summary>
        [NonSerialized] public List<long> TickerValues = new List<long>();
        /// <summary>
        /// Seconds of the latest flight, stored by ProgressAnimation before the copied row starts
        /// to move.
        /// </summary>
        [NonSerialized] public float LastFlightTime;

        protected override DialogResult StartNewGame => DialogResult.StartNewGame;

        public static ActiveTournamentDialog Show() => DialogManager.CreateDialog<ActiveTournamentDialog>();

        /// <summary>
        /// Runs before Subscribe, so a source that delivers its value during subscription already
        /// finds the list and the binder in place.
        /// </summary>
        protected override void BindView()
        {
            MinOpenningTime = 0.15f;
            ItemBinder = new LeaderboardUsersAdapter();
            ItemViews = new List<ActiveTournamentItemView>();
            base.BindView();
            ItemBinder.OnClick = OnLeaderboardUserClick;
        }

        /// <summary>
        /// The returned subscriptions go into the base class's Disposables, which ends them when
        /// the dialog is destroyed.
        /// </summary>
        protected override IDisposable[] Subscribe(IGameViewModel vm) => new[]
        {
            vm.GetActiveTournamentHistory().Subscribe(OnActiveTournamentHistoryChanged),
            vm.GetActiveTournamentState().Subscribe(OnActiveTournamentStateChanged),
        };

        void OnActiveTournamentStateChanged(LeaderboardData data)
        {
            if (data == null) return;
            // Without this stop, two countdowns would write to the same header in turn.
            if (TickerJob != null) StopTask(TickerJob);
            TickerJob = StartTask(TickerTask(data.ResetTime));
        }

        void OnActiveTournamentHistoryChanged(LeaderboardHistory history)
        {
            var (rows, oldIndex, newIndex) = ViewDataMapper.MapLeaderboardHistoryData(history);
            if (rows == null || IsCompleted) return;
            // An empty table returns before the latch is set, so a later history with rows can
            // still be shown.
            if (rows.Count == 0) return;
            IsCompleted = true;
            SetupLeaderboardData(rows, oldIndex, newIndex);
        }

        void SetupLeaderboardData(List<LeaderboardUser> users, int oldPosition, int newPosition)
        {
            // The old build is stopped before its rows are destroyed; otherwise it would go on
            // adding rows to the cleared list.
            if (ProccessingDataJob != null) StopTask(ProccessingDataJob);
            foreach (var v in ItemViews) if (v.Alive()) { v.Node.SetActive(false); Destroy(v.Node); }
            ItemViews.Clear();
            // The build spans several frames, so it works on its own copy of the list and changes
            // made by the caller cannot shift the indexes.
            ProccessingDataJob = StartTask(ProccessData(new List<LeaderboardUser>(users), oldPosition, newPosition));
        }

        void OnLeaderboardUserClick(LeaderboardRowItemView row)
        {
            if (row.Alive() && !string.IsNullOrEmpty(row.UserID)) OpenPlayerProfile(row.UserID);
        }

        void OpenPlayerProfile(string userId)
        {
            if (string.IsNullOrEmpty(userId)) return;
            var profile = Navigator.Current.ShowProfileDialog(userId);
            profile?.SetOnDismissAction(d =>
            {
                // A profile dismissed with a non-zero result also closes this dialog with Profile;
                // a result of 0 leaves the table open.
                if (d.Alive() && Navigator.ResultOf(d) != 0)
                {
                    Result = DialogResult.Profile;
                    Close();
                }
            });
        }

        IEnumerator TickerTask(DateTime resetTime)
        {
            // A tick is 100 ns, so dividing by 10,000,000 gives whole seconds with the fraction
            // cut off: 90.7 s left becomes 90. The clock is read once here; after that the loop
            // counts down by itself.
            long s = (resetTime - GameContext.CurrentUtcNow()).Ticks / 10_000_000L;
            var template = LocalizationUtils.ToText(StringID.nLeft);
            while (true)
            {
                // The clamp keeps a very distant reset time from overflowing the cast to int.
                var text = ViewDataMapper.MapLeaderboardTimeToString((int)Math.Clamp(s, int.MinValue, int.MaxValue));
                // The "[n] left" wording is applied from one second upwards; at zero or below the
                // mapper's own text stands alone.
                if (s >= 1 && !string.IsNullOrEmpty(template)) text = template.Replace("[n]", text);
                TickerValues.Add(s);
                if (SHDuration.Alive()) SHDuration.Text = text;
                yield return new WaitRealtime(1f);
                // The count runs one step past zero before it ends: a start of 2 shows 2, 1, 0 and
                // -1. A start that is already negative is shown once, and the coroutine ends a
                // second later.
                if (s >= 0) s--;
                else yield break;
            }
        }

        /// <summary>
        /// Builds the rows once the dialog has opened, then scrolls, hides the loader and plays the
        /// move. A place of -1 means there is no such row.
        /// </summary>
        IEnumerator ProccessData(List<LeaderboardUser> users, int oldPosition, int newPosition)
        {
            yield return new WaitSeconds(MinOpenningTime);
            while (MainInAnimator.Alive() && MainInAnimator.IsPlaying) yield return null;
            MinOpenningTime = 0;
            var content = ScrollView.Content.Node;
            for (int i = 0; i < users.Count; i++)
            {
                var node = Instantiate(ItemViewRef.Node, content, false);
                node.SetActive(true);
                var item = node.GetComponent<ActiveTournamentItemView>();
                ItemViews.Add(item);
                ItemBinder.BindView(-1, item.LeaderboardRow, users[i]);
                // Gives a frame back after each tenth row so that a long table does not stall the
                // screen; 25 rows pause after the 10th and the 20th.
                if ((i + 1) % 10 == 0) yield return null;
            }
            // ShowMe reads row positions, which are valid only after the new rows have been laid
            // out.
            LayoutRebuilder.ForceRebuildLayoutImmediate(ScrollView.Content);
            // With equal places the player's row is looked up by IsMe instead. If nobody matches,
            // FindIndex gives -1 and ShowMe leaves the scroll alone.
            if (oldPosition == newPosition)
                ShowMe(users.FindIndex(u => u.User != null && u.User.IsMe), newPosition);
            else ShowMe(oldPosition, newPosition);
            if (PBLoader.Alive()) PBLoader.SetActive(false);
            if (!IsContentVisible)
            {
                if (ContentEnterAnimation.Alive()) ContentEnterAnimation.Play();
                IsContentVisible = true;
            }
            // Other values must be valid row indexes, since ProgressAnimation indexes ItemViews
            // with them unchecked.
            if (oldPosition != -1 && newPosition != -1) yield return ProgressAnimation(oldPosition, newPosition);
        }

        /// <summary>The scroll position of a row: 1 at the first row, 0 at the last; a list of one row sits at the top.</summary>
        public static float RowPosition(int row, int rows) => rows <= 1 ? 1f : Math.Clamp(1f - row / (float)(rows - 1), 0f, 1f);

        /// <summary>
        /// Scrolls so that row me is in view. When the places differ, ProccessData passes the old
        /// place as me and the new place as oldMe, so the view opens where the flight begins.
        /// </summary>
        void ShowMe(int me, int oldMe)
        {
            int rows = ItemViews.Count;
            if (me < 0 || me >= rows) return;
            // Places at most 6 rows apart are framed together by aiming at their midpoint: 10 and
            // 6 give row 8. Places further apart keep the first row as the aim.
            if (oldMe != -1 && Math.Abs(oldMe - me) <= 6) me = (me + oldMe) / 2;
            float pos = RowPosition(me, rows);
            float correction = 0f;
            // Adds the row's current distance from the viewport centre as a share of the content
            // height; a row above the centre pushes the position up. The height check prevents a
            // division by zero.
            if (ScrollBounds.Alive() && ScrollBounds.Center.Alive() && ContentBounds.Alive() && ContentBounds.Height > 0)
                correction = (ItemViews[me].Transform.Position.Y - ScrollBounds.Center.Transform.Position.Y) / ContentBounds.Height;
            ScrollView.VerticalNormalizedPosition = Math.Clamp(pos + correction, 0f, 1f);
        }

        /// <summary>
        /// Lifts a copy of the old row, flies it to the new place and lands it there, while the gap
        /// at the old place closes and one opens at the new. Scrolling by hand is off from start to
        /// end so that it cannot fight the animated scroll.
        /// </summary>
        IEnumerator ProgressAnimation(int oldItem, int newItem)
        {
            ScrollView.Vertical = false;
            var oldRow = ItemViews[oldItem];
            var newRow = ItemViews[newItem];
            float startScroll = ScrollView.VerticalNormalizedPosition, endScroll = startScroll;
            var one = Vector3.One; var flat = new Vector3(1, 0, 1); var big = new Vector3(1.1f, 1.1f, 1.1f);
            var content = ScrollView.Content;
            // The new row starts flat and hidden, ready to open as the copy travels towards it.
            newRow.Transform.LocalScale = flat;
            newRow.SetVisible(false);
            LayoutRebuilder.ForceRebuildLayoutImmediate(content);
            yield return new WaitSeconds(0.3f);

            // The copy is taken while the old row is still visible, because a copy made after
            // SetVisible(false) would be hidden too.
            var copyNode = Instantiate(oldRow.Node, content.Node, true);
            var copy = copyNode.GetComponent<ActiveTournamentItemView>();
            var le = copyNode.GetComponent<LayoutElement>() ?? copyNode.AddComponent<LayoutElement>();
            // Keeps the vertical layout group from placing the copy as one more row, so its
            // position can be animated freely.
            le.IgnoreLayout = true;
            oldRow.SetVisible(false);
            LayoutRebuilder.ForceRebuildLayoutImmediate(content);
            int rows = ItemViews.Count;
            if (ScrollBounds.Alive() && ScrollBounds.CenterBottom.Alive() && ScrollBounds.CenterTop.Alive())
            {
                // The list scrolls along only if the new row lies beyond the viewport's top or
                // bottom mark; otherwise endScroll keeps the starting position.
                float y = newRow.Transform.Position.Y;
                if (y < ScrollBounds.CenterBottom.Transform.Position.Y || y > ScrollBounds.CenterTop.Transform.Position.Y) endScroll = RowPosition(newItem, rows);
            }
            // Flight time grows with the square root of the distance: 5 places take 1 s and 20
            // places take 2 s, so long climbs do not drag.
            float flight = MathF.Sqrt(Math.Abs(oldItem - newItem) * 0.2f);
            LastFlightTime = flight;
            while (MainInAnimator.Alive() && MainInAnimator.IsPlaying) yield return null;

            yield return Over(0.25f, t => copy.Transform.LocalScale = Vector3.Lerp(one, big, t.InterpolateAccelerateDeccelerate()));
            yield return new WaitSeconds(0.1f);
            LayoutRebuilder.ForceRebuildLayoutImmediate(content);
            // Started without being awaited, so the rows shift during the flight. Rebuilding the
            // layout at each step moves the neighbours along with the changing scales.
            StartTask(Over(0.33f, t =>
            {
                oldRow.Transform.LocalScale = Vector3.Lerp(one, flat, t);
                newRow.Transform.LocalScale = Vector3.Lerp(flat, one, t);
                LayoutRebuilder.ForceRebuildLayoutImmediate(content);
            }));
            // Read again because the layout has been rebuilt since the first reading; an outdated
            // value would make the scroll jump on the first step.
            startScroll = ScrollView.VerticalNormalizedPosition;
            var from = copy.Transform.LocalPosition;
            yield return Over(flight, t =>
            {
                float e = t.InterpolateAccelerateDeccelerate();
                // The target is read at each step, since the new row is itself still moving while
                // the gaps open and close.
                copy.Transform.LocalPosition = Vector3.Lerp(from, newRow.Transform.LocalPosition, e);
                ScrollView.VerticalNormalizedPosition = float.Lerp(startScroll, endScroll, e);
            });
            yield return new WaitSeconds(0.1f);
            yield return Over(0.25f, t => copy.Transform.LocalScale = Vector3.Lerp(big, one, t.InterpolateAccelerateDeccelerate()));
            // The real row takes over where the copy landed, and scrolling by hand is given back.
            newRow.SetVisible(true);
            ScrollView.Vertical = true;
            Destroy(copyNode);
        }

        /// <summary>
        /// Calls step once per frame with the elapsed fraction, starting at 0, and finishes with
        /// exactly 1 even if the last frame overshoots. With 0 seconds the loop is skipped, so
        /// there is no division by zero and step(1) runs alone.
        /// </summary>
        static IEnumerator Over(float seconds, Action<float> step)
        {
            float t = 0f;
            while (t < seconds)
            {
                step(Math.Clamp(t / seconds, 0f, 1f));
                yield return null;
                t += Time.DeltaTime;
            }
            step(1f);
        }

        /// <summary>
        /// Builds the prefab tree in code and stores the nodes in the dialog's fields; BuildFoot
        /// adds the two buttons and the exit slide from the base class.
        /// </summary>
        internal static Node BuildTemplate()
        {
            var b = GameDialogKit.Build<ActiveTournamentDialog>("ActiveTournamentDialog", DialogText.Of(StringID.Tournament, "Tournament"), new Vector2(960, 1560));
            var d = b.Parts.Root.GetComponent<ActiveTournamentDialog>();
            var p = b.Palette;

            var header = new Node("Duration", b.Body);
            header.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(820, 70), new Vector2(0, -225));
            d.SHDuration = header.AddComponent<SectionHeaderView>();
            d.SHDuration.Title = GameDialogKit.Label(header, "Title", "", 40, p.Message, new Vector2(0.5f, 0.5f), new Vector2(820, 70), Vector2.Zero, TextAnchor.MiddleCenter, bold: true);

            var viewport = new Node("Scroll", b.Body);
            viewport.RectTransform.Stretch(40, 290, 40, 290);
            var vpImage = viewport.AddComponent<Image>();
            vpImage.Color = p.Border.WithAlpha(0.18f); vpImage.Sprite = DialogArt.Panel; vpImage.Type = ImageType.Sliced;
            viewport.AddComponent<RectMask2D>();
            var sr = d.ScrollView = viewport.AddComponent<ScrollRect>();
            sr.Horizontal = false;
            var content = new Node("Content", viewport);
            // Anchors and pivot sit at the top edge, so as the size fitter makes the content
            // taller it grows downwards and the first row stays on top.
            content.RectTransform.AnchorMin = new Vector2(0, 1); content.RectTransform.AnchorMax = new Vector2(1, 1);
            content.RectTransform.Pivot = new Vector2(0.5f, 1); content.RectTransform.SizeDelta = Vector2.Zero;
            var vg = content.AddComponent<VerticalLayoutGroup>();
            vg.Spacing = 14; vg.Padding = new RectOffset(20, 20, 20, 20); vg.ChildForceExpandHeight = false; vg.ChildControlHeight = true;
            content.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
            sr.Content = content.RectTransform;
            d.ContentBounds = Bounds(content, "ContentBounds");
            d.ScrollBounds = Bounds(viewport, "ScrollBounds");

            var item = new Node("ItemViewRef", b.Body);
            item.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(840, 150));
            var itemView = item.AddComponent<ActiveTournamentItemView>();
            itemView.Layout = item.AddComponent<LayoutElement>();
            itemView.Layout.PreferredHeight = 150;
            var itemContent = new Node("Content", item);
            itemContent.RectTransform.Stretch();
            itemView.Content = itemContent;
            itemView.LeaderboardRow = WidgetTemplates.BuildLeaderboardRow(itemContent, new Vector2(820, 140), tournament: true);
            // Hidden so that the pattern itself does not show; clones are switched on in
            // ProccessData.
            item.SetActive(false);
            d.ItemViewRef = itemView;

            var loader = d.PBLoader = GameDialogKit.Label(b.Body, "Loader", DialogText.Of(StringID.ProcessingResults, "Processing results..."), 40, p.Message,
                new Vector2(0.5f, 0.5f), new Vector2(800, 90), Vector2.Zero).Node;
            // Stays visible until ProccessData has finished building the rows.
            loader.SetActive(true);
            BuildFoot(b, d);
            return b.Parts.Root;
        }

        /// <summary>
        /// Adds a stretched child with zero-size marks at the centre and the middle of each edge.
        /// The scroll code can then compare world positions of the marks and rows without
        /// converting rectangles.
        /// </summary>
        static UIBounds Bounds(Node target, string name)
        {
            var node = new Node(name, target);
            node.RectTransform.Stretch();
            var bounds = node.AddComponent<UIBounds>();
            Node Mark(string n, Vector2 anchor)
            {
                var m = new Node(n, node);
                m.RectTransform.Place(anchor, Vector2.Zero);
                return m;
            }
            bounds.Center = Mark("Center", new Vector2(0.5f, 0.5f));
            bounds.CenterTop = Mark("CenterTop", new Vector2(0.5f, 1f));
            bounds.CenterBottom = Mark("CenterBottom", new Vector2(0.5f, 0f));
            bounds.CenterLeft = Mark("CenterLeft", new Vector2(0f, 0.5f));
            bounds.CenterRight = Mark("CenterRight", new Vector2(1f, 0.5f));
            return bounds;
        }
    }
}
