/*
 * Connects the game view model to the board, player panels, chat and dialogs, in both directions.
 * Awake fetches the view model and binds views and then subscriptions; Start loads the data and,
 * unless the mode is Match, asks for a bot match. From then on taps become view model calls, while
 * subscribed state and events update the views. ActiveDialog, WatchingAds, CanShowBannerAd and the
 * stored task handles are shared by the handlers to decide whether a dialog, an ad or a timer may
 * start. Leaving goes through LeaveToMainMenu, LeaveToProfile or RestartGame, which set up ads and
 * saving before they navigate.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Kavlo.Presentation.Game;
using Kavlo.Presentation.Model;
using Kavlo.Presentation.Model.Game;
using Kavlo.Runtime;
using Kavlo.Runtime.UI;
using Kavlo.UI.AwardDetails;
using Kavlo.UI.Mapper;
using Kavlo.UI.View;
using Kavlo.UI.View.Kavlo;
using Vesk;
using Vesk.Actions;
using Vesk.Animations.Generic;
using Vesk.Dialogs;
using Vesk.Flow;
using Vesk.Localizations;
using Vesk.Scenes;
using Vesk.UIKit;

namespace Kavlo.UI.Game
{
    /// <summary>
    /// The screen on which every Classic, Solo and Triples game is played. It owns no game logic:
    /// it forwards taps to the game view model and turns every game event into animations played
    /// one after another; it runs the turn timer and reminder, the ads of the screen and the roads
    /// out of it.
    /// </summary>
    [VeskScene(SceneName)]
    public partial class GameScene : SceneController, ISceneAnimation
    {
        public const string SceneName = "Game";
        const float Step = 0.33f;

        /// <summary>
        /// Auto and Resume both make Start create a bot match, and Resume also asks for the last
        /// game to be resumed. With Match, Start only loads data and creates no game.
        /// </summary>
        public enum GameSceneMode { Auto = 0, Match = 1, Resume = 2 }

        /// <summary>
        /// Keys of the scene arguments. OpenScene writes them and the properties further down read
        /// them, so both sides must use these constants.
        /// </summary>
        public static class Args
        {
            public const string RequestedGameType = "requested-game-type";
            public const string GameSceneMode = "game-scene-mode";
            public const string LiveEventLevelID = "live-event-level-id";
        }


        // Set in the scene (built in code).
        public DiceProjectileView DiceProjectileViewRef;
        public Button BtnHome, BtnSettings, BtnBalance;
        public AdBreakView AdBreak;
        public Text TVBalance;
        public BoardView Board;
        public TavlorinGameOverView GameOverView;
        public ScoreProjectileManager ScoreProjectile;
        public ConsoleMessager Messager;
        public PlayerCoreView MainPlayerView = new PlayerCoreView();
        public PlayerCoreView OpponentPlayerView = new PlayerCoreView();
        public ChatPannelView ChatPannel;
        public ChatFlowView ChatFlow;
        public AnimationGroup OnKavloAnimation;
        public Node AnimationLayer;
        public AnimationGroup EnterAnimation, ExitAnimation;

        /// <summary>
        /// Stays null when Awake finds no current GameContext. BindViewModel is then skipped and
        /// Start does nothing, which is why the handlers test for null.
        /// </summary>
        [NonSerialized] public IGameViewModel ViewModel;
        /// <summary>
        /// Holds the subscriptions made in BindViewModel. Disposing it cuts the view model off from
        /// the views, so it must happen no later than OnDestroy.
        /// </summary>
        [NonSerialized] public CompositeDisposable Disposables;
        [NonSerialized] public ActionThread GameActionsThread;
        /// <summary>
        /// Columns the main player may score in, filled by BindView: the first column alone, or the
        /// whole board in Triples.
        /// </summary>
        [NonSerialized] public List<BoardView.BoardColumn> PlayableColumns = new List<BoardView.BoardColumn>();

        /// <summary>
        /// Ad placement recorded just before the screen is left or the game restarted. RestartGame
        /// sets it to null when no ad is requested.
        /// </summary>
        public string OnLeaveAdPlacement { get; set; }
        /// <summary>
        /// Handle of the running turn timer. StartTurnTimer stops the old task before storing a new
        /// one, so two timers never count at once.
        /// </summary>
        public TaskHandle ActivePlayerCoroutine { get; set; }
        public TaskHandle MainPlayerTurnNotificationTask { get; set; }
        /// <summary>
        /// The dialog now covering the game. OpenTracked and the balance button refuse to open
        /// another while it is alive, so dismiss handlers that chain dialogs have to clear it
        /// first.
        /// </summary>
        public DialogController ActiveDialog { get; set; }
        public DialogController TournamentDialog { get; set; }
        public DialogController AwardDialog { get; set; }
        public float SceneMinOpenTime { get; set; }
        /// <summary>
        /// Turn timers run only while this is true. The offline event clears it and stops the timer
        /// already running.
        /// </summary>
        public bool GameStartedWithOnlineSupport { get; set; }
        /// <summary>
        /// Gate for ShowBanner. While false, a dismissed dialog does not bring the banner back.
        /// </summary>
        public bool CanShowBannerAd { get; set; }
        public Vector2 BaseTurnTime { get; set; }
        public Vector2 DeltaTurnTime { get; set; }
        public float PlayerTurnTime { get; set; }
        public bool ShowAchievement { get; set; }
        /// <summary>
        /// Set when a full-screen ad is requested and consumed at the next focus gain, so that
        /// coming back from an ad does not start another one.
        /// </summary>
        public bool WatchingAds { get; set; }
        /// <summary>
        /// UTC moment at which focus was last lost. DateTime.MinValue means it has not been lost
        /// yet, and no restore ad is due.
        /// </summary>
        public DateTime LeaveTime { get; set; }

        public string MainPlayerID => ViewModel?.GetMainPlayerID();
        public string OpponentPlayerID => ViewModel?.GetOpponentPlayerID();
        /// <summary>
        /// Falls back to Classic when the scene was opened without this argument. The variant
        /// decides the score limit, the visible columns and whether the opponent's card can be
        /// opened.
        /// </summary>
        public GameVariant RequestedGameType => GetSceneArgs().Get(Args.RequestedGameType, GameVariant.Classic);
        public GameSceneMode Mode => GetSceneArgs().Get(Args.GameSceneMode, GameSceneMode.Auto);
        public bool AutoCreateGame => Mode == GameSceneMode.Auto || Mode == GameSceneMode.Resume;
        public bool ResumeLastGame => Mode == GameSceneMode.Resume;
        /// <summary>
        /// Empty for an ordinary game. A non-empty id makes RestartGame return to the live event
        /// and keeps the award dialog from replacing the tournament one.
        /// </summary>
        public string LiveEventLevelId => GetSceneArgs().Get(Args.LiveEventLevelID, "") ?? "";
        /// <summary>
        /// Added component by component: a base of (2, 4) with a delta of (1, 3) gives (3, 7). It
        /// is computed on each read, so it follows both subscriptions.
        /// </summary>
        public Vector2 BotTurnTime => BaseTurnTime + DeltaTurnTime;

        /// <summary>Opens the game screen with an animated step that goes on the back stack.</summary>
        public static bool OpenScene(GameVariant game, GameSceneMode mode, string liveEventLevelId)
            => VeskScenesManager.OpenScene(SceneTransition.OpenSceneTransaction<GameScene>(true), args =>
            {
                args.Set(Args.RequestedGameType, game);
                args.Set(Args.GameSceneMode, mode);
                // Null is stored as an empty string, matching the emptiness tests that tell a live
                // event from an ordinary game.
                args.Set(Args.LiveEventLevelID, liveEventLevelId ?? "");
            }, true);

        protected override void Awake()
        {
            // The view model is requested with this scene as the key, and OnDestroy releases it
            // with the same key.
            ViewModel = GameContext.Current?.GameViewModels.Get(this);
            // Views are bound first. BindView switches the messager on, and the settings
            // subscription made afterwards may switch it off; in reverse order the player's
            // setting could be overwritten.
            BindView();
            if (ViewModel != null) BindViewModel();
            // Opened by the match search while the player is in another window: no focus change will come to stop it.
            if (!Application.IsFocused) Time.TimeScale = 0f;
        }

        protected override void Start()
        {
            if (ViewModel == null) return;
            // Runs after Awake has subscribed, so what loading publishes reaches the views.
            // Loading also comes before the match is created.
            ViewModel.LoadData();
            if (AutoCreateGame) ViewModel.CreateBotMatch(RequestedGameType, ResumeLastGame, LiveEventLevelId);
        }

        protected override void OnApplicationPause(bool paused)
        {
            // Saves only on the way into the background; resuming needs no action here.
            if (paused) ViewModel?.SaveGame();
        }

        protected override void OnApplicationFocus(bool focused)
        {
            // Losing focus freezes game time and stamps the moment of leaving. Both are needed on
            // return: the scale to unfreeze, the stamp to measure the absence.
            if (!focused)
            {
                Time.TimeScale = 0f;
                LeaveTime = GameContext.CurrentUtcNow();
                return;
            }
            Time.TimeScale = 1f;
            // Copied before the flag is cleared, because the test below needs the old value.
            // Clearing it at once limits the exemption to a single return.
            bool watched = WatchingAds;
            WatchingAds = false;
            bool available = ViewModel?.IsInterstitialAdAvailable(AdPlacements.InterAppRestore) == true;
            // The absence must be longer than 7 seconds: returning after 10 seconds with an ad
            // available starts the break, returning after exactly 7 does not. A return from a
            // requested full-screen ad is exempt however long it took.
            if (available && LeaveTime > DateTime.MinValue && (GameContext.CurrentUtcNow() - LeaveTime).TotalSeconds > 7.0 && !watched)
                StartTask(AutoAdBreakAction(AdPlacements.InterAppRestore));
        }

        protected override void OnDestroy()
        {
            // A screen left without a transition must not leave the game frozen.
            if (Time.TimeScale == 0f) Time.TimeScale = 1f;
            if (ViewModel != null) GameContext.Current?.GameViewModels.Release(this);
            Disposables?.Dispose();
        }

        public override void OnCollapseScene()
        {
            // Cleared before the rest so that a dialog dismissed during the collapse cannot show
            // the banner again through ShowBanner.
            CanShowBannerAd = false;
            ViewModel?.HideBannerAd();
            // Ends the turn timer and the reminder too, so a collapsed scene cannot time a player
            // out or announce a turn.
            StopAllTasks();
        }

        public void UnbindViewModel() => Disposables?.Dispose();

        public void PlaySceneAnimIn(Action callback, string previousScene) => StartTask(EnterAnimationAction(callback));
        public void PlaySceneAnimOut(Action callback, string nextScene) => StartTask(ExitAnimationAction(callback));

        // ---- binding ----

        void BindView()
        {
            // Marks that focus has not been lost yet, which OnApplicationFocus checks before it
            // measures an absence.
            LeaveTime = DateTime.MinValue;
            SceneMinOpenTime = Step;
            if (Messager.Alive()) Messager.SetEnabled(true);

            if (GameOverView.Alive())
            {
                if (GameOverView.BtnMore.Alive()) GameOverView.BtnMore.OnClick.AddListener(OnBtnMoreClick);
                if (GameOverView.BtnContinue.Alive()) GameOverView.BtnContinue.OnClick.AddListener(OnBtnContinueClick);
            }
            GameActionsThread = new ActionThread(this);
            if (BtnHome.Alive()) BtnHome.OnClick.AddListener(OnBtnHomeClick);
            if (BtnSettings.Alive()) BtnSettings.OnClick.AddListener(OnBtnSettingsClick);
            if (BtnBalance.Alive()) BtnBalance.OnClick.AddListener(OnBtnBalanceClick);
            if (ChatPannel.Alive())
            {
                if (ChatPannel.BtnOpen.Alive()) ChatPannel.BtnOpen.OnClick.AddListener(OnBtnOpenChatPannelClick);
                if (ChatPannel.BtnClose.Alive()) ChatPannel.BtnClose.OnClick.AddListener(OnBtnCloseChatPannelClick);
                if (ChatPannel.Dim.Alive()) ChatPannel.Dim.OnTouch.AddListener(OnBtnCloseChatPannelClick);
                ChatPannel.OnEmojiClickListener = OnEmojiClickListener;
                ChatPannel.OnMessagesClickListener = OnMessageClickListener;
            }
            if (MainPlayerView.BtnDetails.Alive()) MainPlayerView.BtnDetails.OnClick.AddListener(OnMainProfileClick);
            if (OpponentPlayerView.BtnDetails.Alive()) OpponentPlayerView.BtnDetails.OnClick.AddListener(OnOpponentProfileClick);

            // Both score views get the same limit, picked by the requested variant before any
            // score is shown.
            int max = RequestedGameType == GameVariant.Triples ? 9999 : 999;
            if (MainPlayerView.Score.Alive()) MainPlayerView.Score.SetMaxScore(max);
            if (OpponentPlayerView.Score.Alive()) OpponentPlayerView.Score.SetMaxScore(max);

            // Emptied first because the loop below only appends; binding twice would otherwise
            // list columns twice.
            PlayableColumns.Clear();
            if (Board.Alive())
            {
                bool triples = RequestedGameType == GameVariant.Triples;
                for (int i = 0; i < Board.Columns.Length; i++)
                {
                    // Outside Triples, column 0 is listed as playable, columns 0 and 1 are visible
                    // and the rest are hidden. In Triples each column is listed and visible. Every
                    // column starts locked, so being listed does not yet mean it accepts taps.
                    var column = Board.Columns[i];
                    if (i == 0 || triples) PlayableColumns.Add(column);
                    column.SetPlayable(false);
                    column.SetVisible(i <= 1 || triples);
                }
                Board.OnSelectedCellChanged = OnBoardSelectedCellChagned;
            }
            var controls = MainPlayerView.PlayerControlls;
            if (controls.Alive() && controls.GameControlls.Alive())
            {
                var c = controls.GameControlls;
                if (c.BtnRoll.Alive()) c.BtnRoll.OnClick = _ => OnBtnRollClick();
                if (c.BtnBonusRoll.Alive()) c.BtnBonusRoll.OnClick = _ => OnBtnBonusRollClick();
                if (c.BtnReRoll.Alive()) c.BtnReRoll.OnClick = _ => OnBtnReRollClick();
                if (c.BtnPlay.Alive()) c.BtnPlay.OnClick = _ => OnBtnPlayClick();
            }
            if (controls.Alive() && controls.DicesCombination.Alive()) controls.DicesCombination.OnClick = OnDiceClick;
        }

        void BindViewModel()
        {
            var vm = ViewModel;
            // Read once at binding. A turn time changed later in the view model does not reach
            // timers started by this scene.
            PlayerTurnTime = vm.GetPlayerTurnTime();
            // Each subscription goes into one composite, so a new one added here is released
            // together with the others. Handlers check that their view is alive because parts of
            // the scene may be absent or already destroyed.
            Disposables = new CompositeDisposable(
                vm.GetMainPlayerProfileState().Subscribe(p => ShowProfile(MainPlayerView, p)),
                vm.GetOpponentPlayerProfileState().Subscribe(p => ShowProfile(OpponentPlayerView, p)),
                vm.GetGameSettingsState().Subscribe(s => { if (Messager.Alive() && s != null) Messager.SetEnabled(s.ShowingActionHints); }),
                vm.GetMainPlayerReactionState().Subscribe(e => { if (MainPlayerView.MoodView.Alive()) MainPlayerView.MoodView.SetEmoji(e); }),
                vm.GetOpponentPlayerReactionState().Subscribe(e => { if (OpponentPlayerView.MoodView.Alive()) OpponentPlayerView.MoodView.SetEmoji(e); }),
                vm.GetChatDataState().Subscribe(OnChatData),
                vm.GetMainPlayerMessageState().Subscribe(t => { if (!string.IsNullOrEmpty(t) && ChatFlow.Alive()) ChatFlow.ShowMessage(true, t); }),
                vm.GetOpponentPlayerMessageState().Subscribe(t => { if (!string.IsNullOrEmpty(t) && ChatFlow.Alive()) ChatFlow.ShowMessage(false, t); }),
                vm.GetBotDeltaTurnTime().Subscribe(v => DeltaTurnTime = v),
                vm.GetBotBaseTurnTime().Subscribe(v => BaseTurnTime = v),
                vm.OnFullScreenAdVisible().Subscribe(_ => { }),
                vm.GetAchievementHistory().Subscribe(list => ShowAchievement = list != null && list.Count > 0),
                vm.OnGameEvent().Subscribe(OnGameEvent),
                vm.GetReRollPriceState().Subscribe(p => ForBothControls(c => c.SetReRollPrice(p))),
                vm.GetBonusRollPriceState().Subscribe(p => ForBothControls(c => c.SetBonusRollPrice(p))),
                vm.GetUserBalanceState().Subscribe(b => { if (TVBalance.Alive()) TVBalance.Value = b.ToString(CultureInfo.InvariantCulture); }),
                vm.OnNotEnoughBalance().Subscribe(_ => OpenCoinShop()),
                vm.GetOpponentDicesStyleState().Subscribe(s => { if (OpponentPlayerView.PlayerControlls.Alive() && OpponentPlayerView.PlayerControlls.DicesCombination.Alive()) OpponentPlayerView.PlayerControlls.DicesCombination.SetStyle(s); }),
                vm.OnGoOfflineMode().Subscribe(_ => { GameStartedWithOnlineSupport = false; StopTurnTimer(); }),
                vm.OnRequestedFullScreenAd().Subscribe(_ => WatchingAds = true));
        }

        static void ShowProfile(PlayerCoreView view, UserProfile profile)
        {
            // A null profile leaves the avatar and name already on screen untouched.
            if (profile == null) return;
            if (view.Avatar.Alive() && view.Avatar.Avatar.Alive()) view.Avatar.Avatar.SetAvatarPath(profile.AvatarUrl);
            if (view.Name.Alive()) view.Name.Value = profile.UserName ?? "";
        }

        void OnChatData(ChatData data)
        {
            if (data == null || !ChatPannel.Alive()) return;
            ChatPannel.SetEmoji(data.Emojis);
            ChatPannel.SetMessages(data.Messages);
        }

        void ForBothControls(Action<GameControllsView> action)
        {
            // Prices are pushed to both players' controls, skipping a side whose controls are not
            // there.
            foreach (var v in new[] { MainPlayerView, OpponentPlayerView })
                if (v.PlayerControlls.Alive() && v.PlayerControlls.GameControlls.Alive()) action(v.PlayerControlls.GameControlls);
        }

        // ---- taps ----

        void OnBtnRollClick() => ViewModel?.Roll();
        void OnBtnBonusRollClick() => ViewModel?.BonusRoll();
        void OnBtnReRollClick() => ViewModel?.ReRoll();

        void OnBtnPlayClick()
        {
            if (!Board.Alive() || ViewModel == null) return;
            // Column and cell come as a pair, and a move needs both. The view model receives the
            // column index and the box converted from the sheet's numbering to its own.
            var (column, cell) = Board.SelectedCell;
            if (column == null || cell == null) return;
            ViewModel.Play(column.Index, ToPresentation(cell.CombinationTarget));
        }

        /// <summary>The presentation box of a score-sheet cell (One for anything outside the thirteen boxes).</summary>
        public static CombinationVariant ToPresentation(Kavlo.UI.Model.CombinationVariant ui)
        {
            // Sheet cells count from 1 and presentation boxes from 0, hence the shift. Sheet value
            // 13 becomes 12, the last box; 0 becomes -1 and 14 becomes 13, both out of range, so
            // they give One.
            int v = (int)ui - 1;
            return v >= 0 && v <= 12 ? (CombinationVariant)v : CombinationVariant.One;
        }

        /// <summary>The score-sheet cell of a presentation box (One for anything outside the thirteen boxes).</summary>
        public static Kavlo.UI.Model.CombinationVariant ToSheet(CombinationVariant p)
        {
            // Reverse of ToPresentation: box 12 becomes cell 13 and converts back to 12. A box of
            // -1 or 13 falls outside 1 to 13 and gives One.
            int v = (int)p + 1;
            return v >= 1 && v <= 13 ? (Kavlo.UI.Model.CombinationVariant)v : Kavlo.UI.Model.CombinationVariant.One;
        }

        /// <summary>
        /// The tap changes nothing in the row itself; the index goes to the view model, which owns
        /// the dice selection.
        /// </summary>
        void OnDiceClick(DicesCombinationView row, DiceView die, int index) => ViewModel?.ToggleDice(index);

        /// <summary>
        /// Created on first use by the property below, so read the property and not this field.
        /// </summary>
        [NonSerialized] BoxTapDuringRoll _boxTapDuringRoll;
        BoxTapDuringRoll BoxTapDuringRoll => _boxTapDuringRoll ??= new BoxTapDuringRoll();
        /// <summary>Our dice tumble: the roll is set up and its result not yet shown.</summary>
        public bool IsOwnRollAnimating => BoxTapDuringRoll.Rolling;

        void OnBoardSelectedCellChagned(BoardView board, BoardView.BoardColumn column, BoardCellView cell)
        {
            // Told of every selection change, including a cleared one where the cell is null,
            // before the play button is updated.
            BoxTapDuringRoll.Selected(cell);
            var c = MainPlayerView.PlayerControlls;
            // The button is enabled under the same condition that OnBtnPlayClick checks again
            // before it plays.
            if (c.Alive() && c.GameControlls.Alive() && c.GameControlls.BtnPlay.Alive())
                c.GameControlls.BtnPlay.SetInteractable(column != null && cell != null);
        }

        void OnBtnHomeClick() => OpenTracked(() => PauseGameDialog.Show(), OnPauseDismiss);
        void OnBtnSettingsClick() => OpenTracked(() => Navigator.Current.ShowSettings(), OnSettingsDismiss);

        void OnBtnBalanceClick()
        {
            // The check sits here and not in OpenCoinShop, because the not-enough-balance event
            // opens the shop even when another dialog is tracked.
            if (ActiveDialog.Alive()) return;
            OpenCoinShop();
        }

        void OnMainProfileClick() => PlayerCardDialog.Show(true);

        void OnOpponentProfileClick()
        {
            // Opponent details open only in Classic; in the other variants the tap is ignored.
            if (RequestedGameType == GameVariant.Classic) PlayerCardDialog.Show(false);
        }

        void OnBtnOpenChatPannelClick()
        {
            if (!ChatPannel.Alive()) return;
            ChatPannel.SetVisible(true);
            // The open button and the panel take turns: one is hidden while the other shows, and
            // closing reverses it.
            if (ChatPannel.BtnOpen.Alive()) ChatPannel.BtnOpen.SetVisible(false);
            ViewModel?.LogChatPannelOpen();
        }

        void OnBtnCloseChatPannelClick()
        {
            if (!ChatPannel.Alive()) return;
            ChatPannel.SetVisible(false);
            if (ChatPannel.BtnOpen.Alive()) ChatPannel.BtnOpen.SetVisible(true);
        }

        void OnEmojiClickListener(int index)
        {
            // Sends first and then closes the panel through the same path as the close button,
            // which brings the open button back.
            ViewModel?.SendReaction(index);
            OnBtnCloseChatPannelClick();
        }

        void OnMessageClickListener(int index)
        {
            ViewModel?.SendMessage(index);
            OnBtnCloseChatPannelClick();
        }

        void OnBtnMoreClick()
        {
            if (GameOverView.Alive() && GameOverView.Data != null) GameHistoryDialog.Show(GameOverView.Data);
        }

        void OnBtnContinueClick()
        {
            // A second tap while either result dialog is up is ignored, so the two can never be
            // stacked.
            if (TournamentDialog.Alive() || AwardDialog.Alive()) return;
            ClearGameView();
            // Awards are offered only outside live events and only when the achievement history is
            // not empty. Otherwise the tournament dialog follows.
            if (string.IsNullOrEmpty(LiveEventLevelId) && ShowAchievement)
            {
                var d = ActiveAwardDialog.Show();
                AwardDialog = d;
                // Acts when dismissal starts, not when it ends. A dialog closed without a choice
                // counts as MainMenu, so the player always has a road out of the finished game.
                d?.SetOnStartDismissAction(dc =>
                {
                    if (dc.GetResult(ActiveAwardDialog.DialogResult.MainMenu) == ActiveAwardDialog.DialogResult.StartNewGame) RestartGame(true);
                    else LeaveToMainMenu();
                });
            }
            else
            {
                var d = ActiveTournamentDialog.Show();
                TournamentDialog = d;
                d?.SetOnStartDismissAction(dc =>
                {
                    switch (dc.GetResult(ActiveTournamentDialog.DialogResult.MainMenu))
                    {
                        case ActiveTournamentDialog.DialogResult.Profile: LeaveToProfile(); break;
                        case ActiveTournamentDialog.DialogResult.StartNewGame: RestartGame(true); break;
                        // Covers MainMenu and closing without a choice, since MainMenu is the
                        // fallback result.
                        default: LeaveToMainMenu(); break;
                    }
                });
            }
        }

        // ---- dialogs ----

        void ResetAndBanner()
        {
            ActiveDialog = null;
            ShowBanner();
        }

        void OpenTracked(Func<DialogController> show, OnDismiss onDismiss)
        {
            // One tracked dialog at a time: a request made while another is alive is dropped,
            // leaving the banner and the open dialog as they are.
            if (ActiveDialog.Alive()) return;
            ViewModel?.HideBannerAd();
            var d = show();
            ActiveDialog = d;
            // The handler takes over from here. It must either open a follow-up, leave the screen
            // or bring back the banner hidden above.
            d?.SetOnDismissAction(onDismiss);
        }

        void OnPauseDismiss(DialogController d)
        {
            var result = d.GetResult(PauseGameDialog.DialogResult.None);
            // Cleared before the switch because most branches go through OpenTracked, which would
            // refuse while the pause dialog still counted as alive.
            ActiveDialog = null;
            switch (result)
            {
                case PauseGameDialog.DialogResult.MainMenu: OpenTracked(() => QuitGameDialog.Show(), OnQuitDismiss); break;
                case PauseGameDialog.DialogResult.RestartGame: OpenTracked(() => RestartGameDialog.Show(), OnRestartDismiss); break;
                case PauseGameDialog.DialogResult.Settings: OpenTracked(() => Navigator.Current.ShowSettings(), OnSettingsDismiss); break;
                case PauseGameDialog.DialogResult.Styles: OpenTracked(() => Navigator.Current.ShowStyles(), _ => ResetAndBanner()); break;
                case PauseGameDialog.DialogResult.Rules: OpenTracked(() => GameRulesDialog.Show(), OnRulesDismiss); break;
                // Closed without a choice: play goes on, so only the banner has to return.
                default: ShowBanner(); break;
            }
        }

        void OnQuitDismiss(DialogController d)
        {
            // Only an explicit Yes leaves the game; any other way of closing the dialog returns to
            // it.
            if (d.GetResult(QuitGameDialog.DialogResult.None) == QuitGameDialog.DialogResult.Yes) LeaveToMainMenu();
            else ShowBanner();
        }

        void OnRestartDismiss(DialogController d)
        {
            if (d.GetResult(RestartGameDialog.DialogResult.None) == RestartGameDialog.DialogResult.Yes) RestartGame(true);
            else ShowBanner();
        }

        void OnSettingsDismiss(DialogController d)
        {
            // Result 1 opens the tutorial, so the banner is left hidden; other results return to
            // the game.
            if (Navigator.ResultOf(d) == 1) Navigator.Current.OpenTutorial();
            else ResetAndBanner();
        }

        void OnRulesDismiss(DialogController d)
        {
            if (d.GetResult(GameRulesDialog.DialogResult.None) == GameRulesDialog.DialogResult.RequestTutorial) Navigator.Current.OpenTutorial();
            else ResetAndBanner();
        }

        void OpenCoinShop()
        {
            ViewModel?.HideBannerAd();
            var shop = Navigator.Current.ShowCoinShop();
            // Tracked by hand because the shop needs two dismissal handlers, while OpenTracked
            // attaches only one.
            ActiveDialog = shop;
            if (shop == null) return;
            shop.SetOnStartDismissAction(d =>
            {
                // Result 1 moves on to the rewarded coins dialog as the shop starts closing. That
                // dialog becomes the tracked one, and its own dismissal restores the banner.
                if (Navigator.ResultOf(d) != 1) return;
                var coins = Navigator.Current.ShowRewardedCoins(true);
                ActiveDialog = coins;
                coins?.SetOnDismissAction(_ => ResetAndBanner());
            });
            shop.SetOnDismissAction(d =>
            {
                // Resets only on result 0. After result 1 the coins dialog is already in
                // ActiveDialog, and a reset here would lose track of it and show the banner under
                // it.
                if (Navigator.ResultOf(d) == 0) ResetAndBanner();
            });
        }

        void ShowBanner()
        {
            // Every return from a dialog passes through this check, so callers need not know
            // whether banners are currently allowed.
            if (ViewModel != null && CanShowBannerAd) ViewModel.ShowBannerAd(AdPlacements.BannerGame);
        }

        // ---- roads out ----

        void LeaveToMainMenu()
        {
            // The ad placement and the save both come before navigation, while this scene still
            // holds its view model.
            OnLeaveAdPlacement = AdPlacements.InterQuitGame;
            ViewModel?.HideBannerAd();
            ViewModel?.SaveGame();
            Navigator.Current.OpenMainMenu();
        }

        void LeaveToProfile()
        {
            ViewModel?.HideBannerAd();
            ViewModel?.SaveGame();
            Navigator.Current.OpenProfile();
        }

        public void RestartGame(bool requestAds)
        {
            // A live event game is never restarted in place: the player goes back to the event
            // screen, and no ad placement is set.
            if (!string.IsNullOrEmpty(LiveEventLevelId))
            {
                Navigator.Current.OpenLiveEvent();
                return;
            }
            OnLeaveAdPlacement = requestAds ? AdPlacements.InterGameStart : null;
            // Drops the actions still queued from the old game, so that they do not play over the
            // next one.
            GameActionsThread.Clear();
            // With online support the new game starts from the match search. A missing view model
            // takes this road too, which is why the code after it can use ViewModel unchecked.
            if (ViewModel == null || ViewModel.IsSupportOnlineGame())
            {
                ViewModel?.HideBannerAd();
                Navigator.Current.OpenSearchingMatch(RequestedGameType);
                return;
            }
            ClearGameView();
            // Offline the same screen is reused after clearing: a fresh bot match, not resumed and
            // tied to no live event level.
            ViewModel.CreateBotMatch(RequestedGameType, false, "");
        }

        void ClearGameView()
        {
            if (ChatPannel.Alive())
            {
                ChatPannel.SetVisible(false);
                // Unlike closing the panel, this hides the open button as well, so chat cannot be
                // opened from the cleared view.
                if (ChatPannel.BtnOpen.Alive()) ChatPannel.BtnOpen.SetVisible(false);
            }
            if (ChatFlow.Alive()) ChatFlow.Clear();
            ToggleIndicators(false, false);
            if (GameOverView.Alive()) GameOverView.SetVisible(false);
        }

        void ToggleIndicators(bool main, bool opponent)
        {
            if (MainPlayerView.Avatar.Alive()) MainPlayerView.Avatar.ToggleActivePlayerIndicator(main);
            if (OpponentPlayerView.Avatar.Alive()) OpponentPlayerView.Avatar.ToggleActivePlayerIndicator(opponent);
        }

        // ---- turn timer and reminder ----

        void StartTurnTimer(string playerId)
        {
            // The previous player's countdown must end first, or it would run out during this turn
            // and end the multiplayer game.
            if (ActivePlayerCoroutine != null) StopTask(ActivePlayerCoroutine);
            ActivePlayerCoroutine = null;
            // Without online support no timer starts, and a turn may last as long as the player
            // likes.
            if (GameStartedWithOnlineSupport) ActivePlayerCoroutine = StartTask(TurnTimerTask(playerId));
        }

        void StopTurnTimer()
        {
            if (ActivePlayerCoroutine != null) StopTask(ActivePlayerCoroutine);
            // The stopped task gets no chance to switch off its own indicator, so both are turned
            // off here.
            ToggleIndicators(false, false);
        }

        IEnumerator TurnTimerTask(string playerId)
        {
            // Any id other than the main player's is treated as the opponent.
            bool main = playerId == MainPlayerID;
            var view = main ? MainPlayerView : OpponentPlayerView;
            ToggleIndicators(main, !main);
            var indicator = view.Avatar.Alive() ? view.Avatar.ActivePlayerIndicator : null;
            if (indicator.Alive()) indicator.SetProgress(1f);
            float timeToMove = PlayerTurnTime, time = 0f;
            while (time <= timeToMove)
            {
                yield return null;
                time += Time.DeltaTime;
                // The indicator runs down from 1 to 0: with 40 seconds to move, 10 seconds in it
                // shows 1 - 10/40 = 0.75.
                if (indicator.Alive()) indicator.SetProgress(1f - time / timeToMove);
            }
            // Reached only when time runs out, as a stopped task never gets here. The multiplayer
            // game ends whoever was late; the move is completed only for the main player, and only
            // with AutoOfflineMode off.
            ViewModel?.EndMultiplayerGame();
            if (main && !Config.Application.AutoOfflineMode) ViewModel?.CompleteMove();
        }

        void StartTurnReminder()
        {
            // Restarts the wait, so repeated calls give one reminder, counted from the latest.
            if (MainPlayerTurnNotificationTask != null) StopTask(MainPlayerTurnNotificationTask);
            var text = LocalizationUtils.ToText(StringID.ItYourTurn);
            MainPlayerTurnNotificationTask = StartTask(Reminder(text));
        }

        IEnumerator Reminder(string text)
        {
            // Cancelling during these 6.5 seconds means no message appears at all.
            yield return new WaitSeconds(6.5f);
            if (Messager.Alive()) Messager.ShowMessage(text, 1f);
        }

        void CancelTurnReminder()
        {
            if (MainPlayerTurnNotificationTask != null) StopTask(MainPlayerTurnNotificationTask);
        }
    }

    /// <summary>The advertisement placements of the game screen.</summary>
    public static class AdPlacements
    {
        /// <summary>
        /// Ids handed to the view model's ad calls or kept in OnLeaveAdPlacement. They are matched
        /// as plain strings, so changing a value changes which placement is requested.
        /// </summary>
        public const string BannerGame = "banner-game";
        public const string InterGameStart = "inter-game-start";
        public const string InterGameEnd = "inter-game-end";
        public const string InterQuitGame = "inter-quit-game";
        public const string InterAppRestore = "inter-app-restore";
        public const string MrecPauseMenu = "mrec-pause-menu";
        public const string MrecQuitGame = "mrec-quit-game";
        public const string MrecRestartGame = "mrec-restart-game";
    }
}
