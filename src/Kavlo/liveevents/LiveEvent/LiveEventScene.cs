/*
 * Runs the live event screen: postcard pages in a slider, a countdown and one action button. Awake
 * takes the view model and subscribes, then Start asks for the load, whose answers come back
 * through those subscriptions. BuildPages rebuilds the pages and restarts the countdown;
 * UpdateAction turns IsEventOver and the page on screen into CurrentAction, which OnAction later
 * carries out. A completed postcard goes through ShowReward, which waits for a free moment before
 * its dialog opens, and the event's completion is chained behind that dialog through _rewardWait,
 * _completionDue and ActiveDialog.
 */
using System.Collections;
using Kavlo.Presentation.LiveEvent;
using Kavlo.Presentation.Model;
using Kavlo.Presentation.Model.Game;
using Kavlo.Runtime;
using Kavlo.Runtime.UI;
using Kavlo.UI.Game;
using Kavlo.UI.MainMenu;
using Quillbrook.LiveOps.Data.Mappers;
using Quillbrook.LiveOps.Presentation.Model;
using Quillbrook.LiveOps.UI.View;
using Vesk;
using Vesk.Animations.Generic;
using Vesk.Dialogs;
using Vesk.Flow;
using Vesk.Localizations;
using Vesk.Scenes;
using Vesk.UIKit;

namespace Kavlo.UI.LiveEvent
{
    /// <summary>
    /// The live event: its postcards as pages, the playable one with its levels, the countdown to
    /// the end and one action button that follows the page on screen.
    /// </summary>
    [VeskScene(SceneName)]
    public partial class LiveEventScene : SceneController, ISceneAnimation
    {
        public const string SceneName = "LiveEvent";
        public enum ActionState { None = 0, Next = 1, Play = 2, Previous = 3, CompleteEvent = 4 }

        public Button BtnBack, BtnInfo, BtnAction;
        public Text ActionBtnTV;
        public Text TVNameEvent;
        public EventTimerView EventTimerView;
        public SliderView SliderView;
        public Node PostcardViewRef;
        public Node Content;
        public AnimationGroup EnterAnimation, ExitAnimation;
        public ILiveEventViewModel ViewModel;
        public CompositeDisposable Disposables;
        public TaskHandle TimerTask;
        public DialogController ActiveDialog;
        public List<PostcardView> PostcardViews = new List<PostcardView>();
        /// <summary>
        /// Null when no postcard in the data is active; Next, Previous and Play then do nothing.
        /// </summary>
        public PostcardView ActivePostcardView;
        public ActionState CurrentAction;
        /// <summary>
        /// Set from the data in BuildPages and by the countdown when it runs out; while true it
        /// overrides the page in UpdateAction.
        /// </summary>
        public bool IsEventOver;

        /// <summary>The UTC clock of the countdown (tests set their own).</summary>
        public Func<DateTime> UtcNow = GameContext.CurrentUtcNow;

        public static bool OpenScene() =>
            VeskScenesManager.OpenScene(new SceneTransition { ToSceneName = SceneName, Animate = true }, null, true);

        /// <summary>
        /// The subscriptions have to stand before Start calls LoadData, since the load reports the
        /// tutorial request and the completion as events.
        /// </summary>
        protected override void Awake()
        {
            ViewModel = GameContext.Current.ViewModels.Get<LiveEventViewModel>(this);
            CurrentAction = ActionState.Play;
            if (BtnBack.Alive()) BtnBack.OnClick.AddListener(() => MainMenuScene.OpenScene());
            if (BtnInfo.Alive()) BtnInfo.OnClick.AddListener(() => LiveEventTutorialDialog.Show(true));
            if (BtnAction.Alive()) BtnAction.OnClick.AddListener(OnAction);
            if (SliderView.Alive()) SliderView.ValueChanged.AddListener(UpdateAction);
            // Without a view model the buttons stay wired, but no data arrives and the later calls
            // on it are skipped.
            if (ViewModel == null) return;
            Disposables = new CompositeDisposable(
                ViewModel.RequestShowTutorial().Subscribe(_ => LiveEventTutorialDialog.Show(false)),
                ViewModel.GetLiveEventDataState().Subscribe(BuildPages),
                ViewModel.RequestShowCompleteEvent().Subscribe(_ => ChainCompletion()),
                ViewModel.GetCompletedPostcardDataState().Subscribe(ShowReward));
        }

        protected override void Start()
        {
            ViewModel?.LoadData();
            ViewModel?.TrackLiveEventStart();
        }

        protected override void OnDestroy()
        {
            GameContext.Current?.ViewModels.EndHold<LiveEventViewModel>(this, ViewModel, ref Disposables);
            ViewModel = null;
        }

        // Opened straight after the start-up, the screen closes the launcher's splash itself.
        public void PlaySceneAnimIn(Action callback, string previousScene) => Kavlo.UI.Launcher.LauncherDialog.EnterScene(EnterAnimation, callback);
        public void PlaySceneAnimOut(Action callback, string nextScene) => PlayableAnimation.PlayOrFinish(ExitAnimation, this, callback);

        void BuildPages(LiveEventData data)
        {
            if (data == null) return;
            var now = UtcNow();
            // The end instant itself counts as over, and so does an event whose postcards are
            // completed before its end date.
            IsEventOver = data.IsCompleted || now >= data.EndDate;
            if (TVNameEvent.Alive()) TVNameEvent.Value = data.Name ?? "";
            // Data can arrive more than once; a countdown left running would write its own seconds
            // to the same label beside the new one.
            if (TimerTask != null && TimerTask.IsRunning) StopTask(TimerTask);
            TimerTask = StartTask(Countdown(SecondsUntil(data.EndDate, now)));

            foreach (var old in PostcardViews) if (old.Alive()) Destroy(old.Node);
            PostcardViews = new List<PostcardView>();
            // Cleared with the old pages, so that new data without an active postcard does not
            // leave a reference to a destroyed page.
            ActivePostcardView = null;
            int index = 0;
            foreach (var postcard in data.Postcards ?? new List<LiveEventPostcardData>())
            {
                var node = Instantiate(PostcardViewRef, Content);
                node.Name = "Postcard" + index;
                node.SetActive(true);
                // The index is raised after the page is placed, so once the loop ends it equals
                // the number of pages, which SizeContent then gets.
                PlacePage(node, index++);
                var page = node.GetComponent<PostcardView>();
                PostcardViews.Add(page);
                page.InitPostcard(postcard);
                // Should several postcards be active, the last one wins.
                if (postcard.State == LiveEventPostcardState.Active) ActivePostcardView = page;
            }
            SizeContent(index);
            if (!SliderView.Alive()) return;
            SliderView.Init();
            SliderView.SlideTo(ActivePostcardView == null ? -1 : PostcardViews.IndexOf(ActivePostcardView), false);
            // Called directly so that the button matches the new pages even if the slide above
            // raises no ValueChanged.
            UpdateAction();
        }

        /// <summary>
        /// Cuts the fraction and keeps the result within an int: 90.9 seconds left give 90, and a
        /// date already past gives a negative number.
        /// </summary>
        static int SecondsUntil(DateTime date, DateTime now) =>
            (int)Math.Clamp(Math.Truncate((date - now).TotalSeconds), int.MinValue, int.MaxValue);

        /// <summary>
        /// Counts by one-second waits, not by reading the clock again. The end comes when the count
        /// falls below zero, one wait more than the number given: 2.7 seconds left start as 2, show
        /// 2, 1 and 0, and end on the third wait, so the fraction cut by SecondsUntil does not end
        /// the event early. A start at zero or below ends on the first wait.
        /// </summary>
        IEnumerator Countdown(int seconds)
        {
            if (EventTimerView.Alive()) EventTimerView.SetTimeRemains(ViewDataMapper.MapLiveEventTimeToString(seconds));
            while (true)
            {
                yield return new WaitRealtime(1f);
                seconds--;
                if (seconds < 0)
                {
                    IsEventOver = true;
                    // The player may not touch the slider again, so the button is switched here to
                    // lead to the main menu.
                    UpdateAction();
                    yield break;
                }
                if (EventTimerView.Alive()) EventTimerView.SetTimeRemains(ViewDataMapper.MapLiveEventTimeToString(seconds));
            }
        }

        /// <summary>
        /// Runs on a slider change, after the pages are built and when the countdown ends. The
        /// label is written from CurrentAction, the same value OnAction acts on, so the two stay in
        /// step.
        /// </summary>
        public void UpdateAction()
        {
            if (IsEventOver) CurrentAction = ActionState.CompleteEvent;
            else
            {
                int page = SliderView.Alive() ? SliderView.CurrentPage : -1;
                // With no slider, or a page index outside the list, there is no postcard: the
                // action becomes None and the label empty.
                var postcard = page >= 0 && page < PostcardViews.Count ? PostcardViews[page].PostcardData : null;
                CurrentAction = postcard == null ? ActionState.None : postcard.State switch
                {
                    LiveEventPostcardState.Complete => ActionState.Next,
                    LiveEventPostcardState.Active => ActionState.Play,
                    _ => ActionState.Previous,
                };
            }
            if (ActionBtnTV.Alive()) ActionBtnTV.Value = CurrentAction switch
            {
                ActionState.Next or ActionState.Previous => LocalizationUtils.ToText(StringID.liveopsNmToActivePostcard),
                ActionState.Play => LocalizationUtils.ToText(StringID.liveopsNmPlay),
                ActionState.CompleteEvent => LocalizationUtils.ToText(StringID.liveopsNmGoToMainMenu),
                _ => "",
            };
        }

        public void OnAction()
        {
            switch (CurrentAction)
            {
                case ActionState.Next:
                case ActionState.Previous:
                    // Next and Previous differ only in the side the player comes from; both jump
                    // to the active page, which is why they share a label.
                    if (ActivePostcardView != null && SliderView.Alive()) SliderView.SlideTo(PostcardViews.IndexOf(ActivePostcardView), false);
                    break;
                case ActionState.Play:
                    // With no active page or no level on it, the tap neither opens the game nor
                    // logs the onboarding.
                    var level = ActivePostcardView?.CurrentLevelView?.LevelData;
                    if (level == null) break;
                    ViewModel?.TrackLiveEventOnBoard();
                    GameScene.OpenScene(GameVariant.Solo, GameScene.GameSceneMode.Auto, level.ID);
                    break;
                case ActionState.CompleteEvent:
                    MainMenuScene.OpenScene();
                    break;
            }
        }

        /// <summary>
        /// Runs from the moment a reward is accepted until its dialog is shown or given up;
        /// ShowReward and ChainCompletion both test it.
        /// </summary>
        TaskHandle _rewardWait;
        /// <summary>
        /// Remembers a completion that arrived during the reward's wait; ShowRewardWhenFree takes
        /// it over.
        /// </summary>
        bool _completionDue;

        void ShowReward(LiveEventPostcardData postcard)
        {
            // The shared view model keeps its last postcard: a paid one, or one already on screen, is not offered again.
            if (postcard == null || LiveEventViewModel.PaidPostcards().Contains(postcard.ID)) return;
            if (ActiveDialog is RewardPostcardDialog open && open.Alive()) return;
            // One wait at a time: a postcard that arrives during it is not queued.
            if (_rewardWait is { IsRunning: true }) return;
            _rewardWait = StartTask(ShowRewardWhenFree(postcard));
        }

        // The load answers late: a dialog the player opened meanwhile (the tutorial from Info) is answered first.
        IEnumerator ShowRewardWhenFree(LiveEventPostcardData postcard)
        {
            yield return DialogManager.WaitUntilFree(() => !this.Alive() || IsSceneCollapsed);
            // Taken and cleared before the exits below, so a wait that is given up does not leave
            // its completion to a later reward.
            bool completion = _completionDue;
            _completionDue = false;
            // Left unshown and unpaid, it is offered on the next visit.
            if (!this.Alive() || IsSceneCollapsed || LiveEventViewModel.PaidPostcards().Contains(postcard.ID)) yield break;
            // Looked up by ID because new data may have rebuilt the pages during the wait.
            int i = PostcardViews.FindIndex(p => p.PostcardData?.ID == postcard.ID);
            if (i < 0) yield break;
            if (SliderView.Alive()) SliderView.SlideTo(i, false);
            ActiveDialog = RewardPostcardDialog.Show();
            // Called directly and only after ActiveDialog is set: this task still counts as
            // running, so ChainCompletion would merely raise the flag again.
            if (completion) FollowWithCompletion();
        }

        /// <summary>
        /// LoadDataTask sends the due postcard before the completion, so the reward's wait is
        /// usually under way when this runs.
        /// </summary>
        void ChainCompletion()
        {
            // The reward dialog is still waiting: the completion follows it once it is shown.
            if (_rewardWait is { IsRunning: true }) _completionDue = true;
            else FollowWithCompletion();
        }

        void FollowWithCompletion()
        {
            // The completion hangs on the dismissal of the current dialog; with none alive, or one
            // asleep, nothing is attached.
            if (!ActiveDialog.Alive() || ActiveDialog.Sleeping) return;
            ActiveDialog.SetOnStartDismissAction(_ => ActiveDialog = CompleteEventDialog.Show());
        }
    }
}
