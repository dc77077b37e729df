using System.Collections;
using Kavlo.Presentation.MainMenu;
using Kavlo.Presentation.Model;
using Kavlo.Presentation.Model.Game;
using Kavlo.Runtime;
using Kavlo.Runtime.UI;
using Kavlo.UI.Launcher;
using Kavlo.UI.Mapper;
using Kavlo.UI.Rate;
using Kavlo.UI.UpdateApp;
using Kavlo.UI.View;
using Quillbrook.LiveOps.Presentation.Model;
using Quillbrook.LiveOps.UI.View;
using Vesk;
using Vesk.Animations.Generic;
using Vesk.Dialogs;
using Vesk.Flow;
using Vesk.Scenes;
using Vesk.UIKit;

namespace Kavlo.UI.MainMenu
{
    /// <summary>
    /// The hub: the three game buttons, the player, the balance, the rush-hour card, the live
    /// event, the daily gift and the buttons to the other screens; shows the one start-up popup
    /// the view model chooses and starts games.
    /// </summary>
    [VeskScene(SceneName)]
    public partial class MainMenuScene : SceneController, ISceneAnimation
    {
        public const string SceneName = "MainMenu";

        public AvatarView AVUser;
        public Button BtnAvatar;
        public VeskMainButton BtnPlayClassic, BtnPlayTriples, BtnPlaySolo;
        public Button BtnLeaderboard, BtnTournaments, BtnSettings, BtnShareApp, BtnDailyGift, BtnLiveEvent;
        public CardTournamentView TournamentView;
        public DarkZoneView DarkZoneView;
        public BalanceView Balance;
        public Node Logo;
        public LiveEventCardView LiveEventView;
        public AnimationGroup EnterAnimation, ExitAnimation;
        public Text TVUserName;

        public IMainMenuViewModel ViewModel;
        public CompositeDisposable Disposables;
        public DialogController ActiveDialog;
        public TaskHandle TournamentTimerTask;
        public DateTime StartEventDate;

        /// <summary>The UTC time of the live-event and tournament checks, from the game's clock.</summary>
        static DateTime UtcNow() => GameContext.CurrentUtcNow();

        /// <summary>Opens the main menu (animated, on the back stack); every screen returns this way.</summary>
        public static bool OpenScene() =>
            VeskScenesManager.OpenScene(SceneTransition.OpenSceneTransaction<MainMenuScene>(true), null, true);

        /// <summary>Whether a dialog opened from a guarded path is still alive.</summary>
        public bool IsActiveDialogOpen => ActiveDialog.Alive();

        /// <summary>
        /// A start-up popup opens only over the menu itself: while it is the active scene and is not
        /// being left (the backend may answer after the player moved on).
        /// </summary>
        public bool CanShowPopup => IsOnScreen;

        /// <summary>
        /// Whether this visit's start-up popup has been shown, or none was due (or it was dropped
        /// because the player left): the menu opens nothing more by itself.
        /// </summary>
        public bool StartUpDone => ViewModel == null || ViewModel.StartUpDone && !_eventStartPending;

        bool _eventStartPending;
        TaskHandle _eventStartWait;

        protected override void Awake()
        {
            var vm = GameContext.Current.ViewModels.Get<MainMenuViewModel>(this);
            ViewModel = vm;
            // Nor over a dialog the player opened meanwhile: the popup waits until it is answered.
            if (vm != null)
            {
                vm.CanShowStartAction = () => CanShowPopup && !DialogManager.HasOpenDialog;
                vm.StartActionWait = () => DialogManager.HasOpenDialog ? DialogManager.WaitForNoDialog() : null;
            }
            WireViews();
            if (ViewModel != null) Subscribe();
        }

        protected override void Start()
        {
            ViewModel?.LoadData();
            ViewModel?.TrackMainMenuOpen();
        }

        protected override void OnDestroy()
        {
            Disposables?.Dispose();
            Disposables = null;
            StopCountdown();
            if (ViewModel != null) GameContext.Current?.ViewModels.Release<MainMenuViewModel>(this);
            ViewModel = null;
        }

        public void PlaySceneAnimIn(Action callback, string previousScene) => LauncherDialog.EnterScene(EnterAnimation, callback);

        public void PlaySceneAnimOut(Action callback, string nextScene)
        {
            if (!ExitAnimation.Alive() || !ExitAnimation.IsActiveAndEnabled) { callback?.Invoke(); return; }
            ExitAnimation.Play(this, callback);
        }

        void WireViews()
        {
            Listen(BtnPlayClassic?.SelfButton, () => ViewModel?.StartGame(GameVariant.Classic));
            Listen(BtnPlayTriples?.SelfButton, () => ViewModel?.StartGame(GameVariant.Triples));
            Listen(BtnPlaySolo?.SelfButton, () => ViewModel?.StartGame(GameVariant.Solo));
            Listen(BtnAvatar, () => Navigator.Current.OpenProfile());
            Listen(BtnDailyGift, OnDailyGiftTapped);
            Listen(BtnTournaments, OpenTournaments);
            if (TournamentView.Alive()) TournamentView.OnClick = OpenTournaments;
            Listen(BtnLeaderboard, () => Navigator.Current.OpenLeaderboard());
            Listen(BtnSettings, OnSettingsTapped);
            Listen(BtnShareApp, () => ViewModel?.ShareApp());
            Listen(Balance?.SelfButton, OnBalanceTapped);
            if (DarkZoneView.Alive()) DarkZoneView.OnClick = () => DarkZoneView.SetVisible(false);
            Listen(BtnLiveEvent, OnLiveEventTapped);
            if (LiveEventView.Alive())
            {
                LiveEventView.UtcNow = () => UtcNow();
                LiveEventView.StartToActionAnimation?.AnimationEnd.AddListener(ShowStartLiveEventDialog);
            }
        }

        static void Listen(Button button, Action action)
        {
            if (button.Alive()) button.OnClick.AddListener(action);
        }

        void Subscribe()
        {
            Disposables = new CompositeDisposable(
                ViewModel.GetUserProfileState().Subscribe(OnUserProfile),
                ViewModel.OnStartGameDataReady().Subscribe(OnStartGameData),
                ViewModel.GetDailyTournamentState().Subscribe(OnRushHourBoard),
                ViewModel.GetUserBalanceState().Subscribe(b => { if (Balance.Alive()) Balance.SetBalance(b); }),
                ViewModel.OnRequestAction().Subscribe(OnRequestAction),
                ViewModel.GetDailyGiftState().Subscribe(s => { if (BtnDailyGift.Alive()) BtnDailyGift.Node.SetActive(s == BooleanState.True); }),
                ViewModel.GetLiveEventState().Subscribe(OnLiveEvent),
                ViewModel.GetMainMenuOrder().Subscribe(OnButtonOrder));
        }

        void OpenTournaments() => Navigator.Current.OpenTournaments();

        void OnUserProfile(UserProfile profile)
        {
            if (profile == null) return;
            if (AVUser.Alive()) AVUser.SetAvatarPath(profile.AvatarUrl);
            if (TVUserName.Alive()) TVUserName.Value = profile.UserName ?? "";
        }

        /// <summary>Each game button takes the place of its variant in the order (−1 when the order lacks it: last).</summary>
        void OnButtonOrder(List<GameVariant> order)
        {
            if (order == null) return;
            Place(BtnPlayClassic, order.IndexOf(GameVariant.Classic));
            Place(BtnPlayTriples, order.IndexOf(GameVariant.Triples));
            Place(BtnPlaySolo, order.IndexOf(GameVariant.Solo));
        }

        static void Place(VeskMainButton button, int index)
        {
            if (!button.Alive()) return;
            var parent = button.Node.Parent;
            if (parent == null) return;
            button.Node.SiblingIndex = index < 0 ? parent.ChildCount - 1 : index;
        }

        internal void OnRushHourBoard(LeaderboardData board)
        {
            if (board == null) return;
            long ticks = (board.ResetTime - UtcNow()).Ticks;
            int seconds = (int)Math.Clamp(ticks / TimeSpan.TicksPerSecond, int.MinValue, int.MaxValue);
            StopCountdown();
            TournamentTimerTask = StartTask(Countdown(seconds));
            var main = board.NearbyPlayers?.Main;
            if (main?.User != null && TournamentView.Alive())
            {
                TournamentView.SetUserName(main.User.UserName ?? "");
                TournamentView.SetScore(main.Score);
                TournamentView.SetPlace(main.Position);
            }
        }

        IEnumerator Countdown(int seconds)
        {
            while (seconds >= -1)
            {
                if (TournamentView.Alive()) TournamentView.SetTimeRemains(ViewDataMapper.MapLeaderboardTimeToString(seconds));
                yield return new WaitRealtime(1f);
                seconds--;
            }
        }

        void StopCountdown()
        {
            if (TournamentTimerTask != null) StopTask(TournamentTimerTask);
            TournamentTimerTask = null;
        }

        internal void OnLiveEvent(LiveEventData liveEvent)
        {
            if (liveEvent == null)
            {
                // No event (or none any more): the logo takes the card's place again.
                if (Logo.Alive()) Logo.SetActive(true);
                if (LiveEventView.Alive()) LiveEventView.SetVisible(false);
                if (BtnLiveEvent.Alive()) BtnLiveEvent.Interactable = false;
                return;
            }
            bool over = UtcNow() > liveEvent.EndDate;
            if (Logo.Alive()) Logo.SetActive(over);
            if (LiveEventView.Alive())
            {
                LiveEventView.SetVisible(!over);
                LiveEventView.SetupCard(liveEvent);
            }
            StartEventDate = liveEvent.StartDate;
            if (BtnLiveEvent.Alive()) BtnLiveEvent.Interactable = !over;
        }

        void OnLiveEventTapped()
        {
            if (UtcNow() < StartEventDate) Navigator.Current.ShowAboutLiveEvent();
            else Navigator.Current.OpenLiveEvent();
        }
    }
}
