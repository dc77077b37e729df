/*
 * Runs the tournaments screen: four boards, each with its own page, adapter, loading state and
 * countdown. Awake wires the buttons, adapters and subscriptions, then Start asks the view model
 * to load, and the boards arrive through the subscriptions. Each arrival fills its page through
 * SetPageData and replaces its countdown through Restart. Page numbers are shared with the layout
 * and the footer: 0 rush hour, 1 daily race, 2 week, 3 month. OnDestroy ends the subscriptions
 * before the timers and then releases the view model.
 */
using System.Collections;
using Kavlo.Presentation.Model;
using Kavlo.Presentation.Tournaments;
using Kavlo.Runtime;
using Kavlo.Runtime.UI;
using Kavlo.UI.MainMenu;
using Kavlo.UI.Mapper;
using Kavlo.UI.Profile;
using Kavlo.UI.View;
using Vesk;
using Vesk.Animations.Generic;
using Vesk.Flow;
using Vesk.Localizations;
using Vesk.Scenes;
using Vesk.UIKit;

namespace Kavlo.UI.Tournaments
{
    /// <summary>The four running competitions, a page each: top rows, a podium around the player, and the time left.</summary>
    [VeskScene(SceneName)]
    public partial class TournamentsScene : SceneController, ISceneAnimation
    {
        public const string SceneName = "Tournaments";
        /// <summary>
        /// Prize limits go both to the adapter, for the rows, and to SetPageData, for the podium; a
        /// board must get the same one in both places or its badges would disagree.
        /// </summary>
        public const int RushHourPrizeLimit = 4;
        public const int PrizeLimit = 11;

        public LeaderboardRowItemView LeaderboardRowItemViewRef;
        public Button BtnBack;
        public VeskViewPager ViewPager;
        public LeaderboardPageView[] Pages = new LeaderboardPageView[4];
        public LeaderboardFooterButtonView BtnRushHour, BtnDailyRace, BtnWeek, BtnMonth;
        public AnimationGroup EnterAnimation, ExitAnimation;

        public ITournamentsViewModel ViewModel;
        /// <summary>
        /// ViewDisposables holds the pager listener, which exists even without a view model;
        /// Disposables holds the view model subscriptions.
        /// </summary>
        public CompositeDisposable Disposables, ViewDisposables;
        public LeaderboardUsersAdapter RushHourAdapter, DailyRaceAdapter, WeeklyAdapter, MonthlyAdapter;
        /// <summary>
        /// Handles of the running countdowns, kept so that Restart can stop the old one when new
        /// data comes.
        /// </summary>
        public TaskHandle RushHourTimer, DailyRaceTimer, WeekTimer, MonthTimer;

        /// <summary>The UTC clock of the countdowns (tests set their own).</summary>
        public Func<DateTime> UtcNow = GameContext.CurrentUtcNow;

        public static bool OpenScene() =>
            VeskScenesManager.OpenScene(SceneTransition.OpenSceneTransaction<TournamentsScene>(true), null, true);

        public static void OpenProfile() => ProfileScene.OpenScene();

        protected override void Awake()
        {
            ViewModel = GameContext.Current.ViewModels.Get<TournamentsViewModel>(this);
            if (BtnBack.Alive()) BtnBack.OnClick.AddListener(ProfileScene.GoBack);
            Footer(BtnWeek, 2); Footer(BtnMonth, 3); Footer(BtnRushHour, 0); Footer(BtnDailyRace, 1);
            // Created before the subscriptions below, whose callbacks hand these adapters to
            // SetPageData.
            RushHourAdapter = Adapter(Pages[0], RushHourPrizeLimit);
            DailyRaceAdapter = Adapter(Pages[1], PrizeLimit);
            WeeklyAdapter = Adapter(Pages[2], PrizeLimit);
            MonthlyAdapter = Adapter(Pages[3], PrizeLimit);
            if (ViewPager.Alive()) ViewDisposables = new CompositeDisposable(ViewPager.AddOnPageOpenListener(OnPageOpen));
            // The back button, tabs and pager are already wired, so they work without a view
            // model.
            if (ViewModel == null) return;
            // In the board callbacks the page is filled first and the countdown started second, so
            // the ticker takes over the season header from SetPageData.
            Disposables = new CompositeDisposable(
                ViewModel.GetRushHourLoadingState().Subscribe(s => Loader(Pages[0], s)),
                ViewModel.GetDailyRaceLoadingState().Subscribe(s => Loader(Pages[1], s)),
                ViewModel.GetWeeklyLeaderboardLoadingState().Subscribe(s => Loader(Pages[2], s)),
                ViewModel.GetMonthlyLeaderboardLoadingState().Subscribe(s => Loader(Pages[3], s)),
                ViewModel.GetRushHourState().Subscribe(d => { SetPageData(Pages[0], RushHourAdapter, d, RushHourPrizeLimit); RushHourTimer = Restart(RushHourTimer, Pages[0], d); }),
                ViewModel.GetDailyRaceState().Subscribe(d => { SetPageData(Pages[1], DailyRaceAdapter, d, PrizeLimit); DailyRaceTimer = Restart(DailyRaceTimer, Pages[1], d); }),
                ViewModel.GetWeeklyLeaderboardState().Subscribe(d => { SetPageData(Pages[2], WeeklyAdapter, d, PrizeLimit); WeekTimer = Restart(WeekTimer, Pages[2], d); }),
                ViewModel.GetMonthlyLeaderboardState().Subscribe(d => { SetPageData(Pages[3], MonthlyAdapter, d, PrizeLimit); MonthTimer = Restart(MonthTimer, Pages[3], d); }));
        }

        protected override void Start()
        {
            // The subscriptions were made in Awake, so they are in place before loading begins.
            ViewModel?.LoadData();
            ViewModel?.TrackTournamentsOpen();
        }

        protected override void OnDestroy()
        {
            // Subscriptions end before the tasks are stopped; in the other order a late board
            // could start a new countdown after StopAllTasks.
            ViewDisposables?.Dispose();
            Disposables?.Dispose();
            ViewDisposables = Disposables = null;
            StopAllTasks();
            // Released under the same key, this scene, that Awake used to get it.
            if (ViewModel != null) GameContext.Current?.ViewModels.Release<TournamentsViewModel>(this);
            ViewModel = null;
        }

        void Footer(LeaderboardFooterButtonView button, int page)
        {
            // The tab asks the pager to open the page and does not mark itself; the marking
            // follows in OnPageOpen.
            if (button.Alive() && button.SelfButton.Alive()) button.OnClick.AddListener(() => { if (ViewPager.Alive()) ViewPager.OpenPage(page); });
        }

        LeaderboardUsersAdapter Adapter(LeaderboardPageView page, int prizeLimit)
        {
            var a = new LeaderboardUsersAdapter(LeaderboardRowItemViewRef) { LastPrizePlace = prizeLimit, OnClick = OnLeaderboardUserClick };
            // Without a live page the adapter still exists but has no containers, and SetPageData
            // returns early for such a page.
            if (page.Alive()) a.SetContainers(page.EmptyViewLeaderboardUsers, page.LeaderboardScrollContent);
            return a;
        }

        static void Loader(LeaderboardPageView page, ProcessingState state)
        {
            // States other than InProgress hide the loader, whether the load succeeded or not.
            if (page.Alive() && page.PBLoader.Alive()) page.PBLoader.SetActive(state == ProcessingState.InProgress);
        }

        void OnPageOpen(int page)
        {
            // Each tab is compared with the opened page, so selecting one also clears the others.
            if (BtnRushHour.Alive()) BtnRushHour.SetSelected(page == 0);
            if (BtnDailyRace.Alive()) BtnDailyRace.SetSelected(page == 1);
            if (BtnWeek.Alive()) BtnWeek.SetSelected(page == 2);
            if (BtnMonth.Alive()) BtnMonth.SetSelected(page == 3);
            // The pages' own animations may be missing: the opened page is the one shown.
            for (int i = 0; i < Pages.Length; i++)
                if (Pages[i].Alive() && Pages[i].Content.Alive()) Pages[i].Content.SetActive(i == page);
        }

        TaskHandle Restart(TaskHandle timer, LeaderboardPageView page, LeaderboardData data)
        {
            // Two countdowns on one page would write to the same header in turn. With null data
            // the old one stops and null is stored as the handle.
            if (timer != null) StopTask(timer);
            if (data == null || !page.Alive()) return null;
            return StartTask(TickerJob(page, data.ResetTime));
        }

        /// <summary>
        /// Null data swaps the body for the empty view and leaves the old rows and avatars bound
        /// but hidden. Otherwise the podium, the header and the rows are filled from the board.
        /// </summary>
        public void SetPageData(LeaderboardPageView page, LeaderboardUsersAdapter adapter, LeaderboardData data, int prizeLimit)
        {
            if (!page.Alive()) return;
            if (page.Body.Alive()) page.Body.SetActive(data != null);
            if (page.EmptyView.Alive()) page.EmptyView.SetActive(data == null);
            if (data == null) return;
            // A board without neighbours gets an empty holder, so places with no user are hidden
            // instead of failing on null.
            var nearby = data.NearbyPlayers ?? new LeaderboardUserNearbyPlayers();
            BindLeaderboardAvatar(nearby.Main, page.AvatarMain, prizeLimit);
            BindLeaderboardAvatar(nearby.Left, page.AvatarLeft, prizeLimit);
            BindLeaderboardAvatar(nearby.Right, page.AvatarRight, prizeLimit);
            if (page.SeasonHeader.Alive())
                page.SeasonHeader.Text = data.ResetTime.Year > 2000
                    ? ViewDataMapper.MapLeaderboardTimeToString(SecondsUntil(data.ResetTime))
                    : LocalizationUtils.ToText(StringID.AllTime);
            // A null user list is passed on as an empty one.
            adapter.SetDataAsync(this, data.Users ?? new List<LeaderboardUser>());
        }

        int SecondsUntil(DateTime reset)
        {
            // The fraction is cut off, so 59.9 seconds left gives 59. Clamping as long before the
            // cast keeps a very distant date from wrapping into a wrong int; the upper limit is
            // about 68 years.
            var s = (long)(reset - UtcNow()).TotalSeconds;
            return (int)Math.Clamp(s, int.MinValue, int.MaxValue);
        }

        void BindLeaderboardAvatar(LeaderboardUser user, LeaderboardAvatarView view, int prizeLimit)
        {
            if (!view.Alive()) return;
            // The view may still show a player from an earlier board, so a missing neighbour hides
            // the whole place.
            if (user == null) { view.Node.SetActive(false); return; }
            view.Node.SetActive(true);
            var profile = user.User ?? new UserProfile();
            // Assigned rather than added, so binding again replaces the previous player's handler.
            // A user without a profile has no usable ID, and OpenPlayerProfile ignores an empty
            // one.
            view.OnClickListener = _ => OpenPlayerProfile(profile.ID);
            if (view.Avatar.Alive())
            {
                view.Avatar.Mode = profile.IsMe ? AvatarView.DisplayMode.Main : AvatarView.DisplayMode.Other;
                view.Avatar.SetAvatarPath(profile.AvatarUrl);
            }
            if (view.UserName.Alive()) view.UserName.Value = profile.UserName ?? "";
            if (view.UserScore.Alive()) view.UserScore.Value = LocalizationUtils.ToText(StringID.Score) + ": " + user.Score.ToString(System.Globalization.CultureInfo.InvariantCulture);
            view.SetPosition(user.Position, prizeLimit);
        }

        IEnumerator TickerJob(LeaderboardPageView page, DateTime resetTime)
        {
            // The clock is read once at the start; after that the count drops by one per tick.
            long s = (long)(resetTime - UtcNow()).TotalSeconds;
            var template = LocalizationUtils.ToText(StringID.nLeft);
            while (true)
            {
                var text = ViewDataMapper.MapLeaderboardTimeToString((int)Math.Clamp(s, int.MinValue, int.MaxValue));
                // The "[n]" pattern is filled while at least one second is left. At 0 and below,
                // or without a usable pattern, the mapped text stands alone.
                if (s >= 1 && !string.IsNullOrEmpty(template) && template.Contains("[n]")) text = template.Replace("[n]", text);
                if (page.Alive() && page.SeasonHeader.Alive()) page.SeasonHeader.Text = text;
                yield return new WaitRealtime(1f);
                s--;
                // Starting from 2, the header is written for 2, 1, 0 and -1, and then the task
                // ends. A reset time long past is written once and ends after the first wait.
                if (s < -1) yield break;
            }
        }

        void OnLeaderboardUserClick(LeaderboardRowItemView view)
        {
            // Rows without a user ID do not react to taps.
            if (view != null && view.UserID != null) OpenPlayerProfile(view.UserID);
        }

        void OpenPlayerProfile(string userId)
        {
            if (string.IsNullOrEmpty(userId)) return;
            ProfileDialog.Show(userId)?.SetOnDismissAction(d =>
            {
                // A result other than None moves on to the profile scene; a plain dismissal stays
                // on the tournaments.
                if (((ProfileDialog)d).GetResult(ProfileDialog.DialogResult.None) != ProfileDialog.DialogResult.None) ProfileScene.OpenScene();
            });
        }

        public void PlaySceneAnimIn(Action callback, string previousScene) => PlayableAnimation.PlayOrFinish(EnterAnimation, this, callback);
        public void PlaySceneAnimOut(Action callback, string nextScene) => PlayableAnimation.PlayOrFinish(ExitAnimation, this, callback);
    }
}
