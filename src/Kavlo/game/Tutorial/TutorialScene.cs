/*
 * Runs the tutorial screen: it binds the views to the view model, passes taps on, and takes the
 * player out to the menu or a real game. Awake fetches the view model, then BindView sets up
 * queues, buttons and columns, and BindViewModel subscribes the handlers that feed those queues.
 * Taps go to the view model, and what they cause comes back as events and steps. ActiveDialog and
 * IsLeaving coordinate the ways out: the first prevents a second skip offer, the second stops the
 * game-over job from opening a dialog after the player has left.
 */
using System.Collections;
using Kavlo.Presentation.Model;
using Kavlo.Presentation.Model.Game;
using Kavlo.Presentation.Tutorial;
using Kavlo.Runtime;
using Kavlo.Runtime.UI;
using Kavlo.UI.Game;
using Kavlo.UI.Launcher;
using Kavlo.UI.Mapper;
using Kavlo.UI.View;
using Kavlo.UI.View.Kavlo;
using Vesk;
using Vesk.Actions;
using Vesk.Animations.Generic;
using Vesk.Dialogs;
using Vesk.Flow;
using Vesk.Scenes;
using GameVariant = Kavlo.Presentation.Model.Game.GameVariant;

namespace Kavlo.UI.Tutorial
{
    /// <summary>
    /// The tutorial's screen: the scripted Solo game on the game screen's views. Game events and
    /// script steps each have a queue of their own, so a step's words may come while dice still
    /// roll, and every step gets its bubble, its pointers and, where it asks, the Next button.
    /// </summary>
    [VeskScene(SceneName)]
    public partial class TutorialScene : SceneController, ISceneAnimation
    {
        public const string SceneName = "Tutorial";
        /// <summary>
        /// Used twice: as the minimum opening time set in BindView and as the pause at the end of
        /// GameStartAction.
        /// </summary>
        public const float OpenDelay = 0.33f;
        /// <summary>
        /// Passed to the dice row as the roll's length and also waited for in RollAnimation, so
        /// both end together.
        /// </summary>
        public const float RollSeconds = 0.3f;
        public const float KavloSeconds = 0.7f;
        public const float ProjectileSeconds = 0.6f, ProjectileInterval = 0.1f, BookingSeconds = 0.7f;

        // Set in the scene (built in code).
        public DiceProjectileView DiceProjectileViewRef;
        public TargetPointerView TargetPointerViewRef;
        public Button BtnClose, BtnSkip, BtnNext;
        public BoardView Board;
        public PlayerCoreView MainPlayerView = new PlayerCoreView();
        public AnimationGroup OnKavloAnimation;
        public Node AnimationLayer;
        public ChatFlowMessageView MasterChatMessage;
        public AnimationGroup EnterAnimation, ExitAnimation;
        /// <summary>What the entry and exit fade.</summary>
        public CanvasGroup ScreenGroup;

        [NonSerialized] public ITutorialViewModel ViewModel;
        [NonSerialized] public CompositeDisposable Disposables;
        [NonSerialized] public ActionThread GameActionsThread;
        [NonSerialized] public ActionThread TutorialActionsThread;
        /// <summary>
        /// The columns the player may use. BindView puts column 0 here, and BookingAnimation relies
        /// on the count being 1.
        /// </summary>
        [NonSerialized] public List<BoardView.BoardColumn> PlayableColumns = new List<BoardView.BoardColumn>();
        public float SceneMinOpenTime { get; set; }
        public bool IsTutorialCompleted { get; set; }
        public string CurrentTutorialMessage { get; set; }
        public DialogController ActiveDialog { get; set; }
        public TargetPointerView CellPointer { get; set; }
        /// <summary>
        /// Slot i belongs to die i; a slot is null while that die has no pointer. HoldAnimation
        /// expects a length of 5.
        /// </summary>
        [NonSerialized] public TargetPointerView[] DicesPointers = new TargetPointerView[5];

        public string MainPlayerID => ViewModel?.GetMainPlayerID();
        public string OpponentPlayerID => ViewModel?.GetOpponentPlayerID();

        /// <summary>Opens the tutorial with an animated step that goes on the back stack.</summary>
        public static bool OpenScene() =>
            VeskScenesManager.OpenScene(SceneTransition.OpenSceneTransaction<TutorialScene>(true), null, true);

        protected override void Awake()
        {
            ViewModel = GameContext.Current?.TutorialViewModels.Get(this);
            // The view is bound before the view model because the subscribed handlers post to the
            // queues BindView creates. Without a view model the screen still binds, and taps that
            // need it do nothing.
            BindView();
            if (ViewModel != null) BindViewModel();
            // Covers a scene that wakes while the application is in the background;
            // OnApplicationFocus handles later changes and sets the scale back to 1.
            if (!Application.IsFocused) Time.TimeScale = 0f;
        }

        protected override void OnApplicationFocus(bool focused) => Time.TimeScale = focused ? 1f : 0f;

        protected override void OnDestroy()
        {
            // A screen left without a transition must not leave the game frozen.
            if (Time.TimeScale == 0f) Time.TimeScale = 1f;
            // Pairs with the Get in Awake and is skipped if that gave nothing. Disposing
            // afterwards ends the event and step subscriptions.
            if (ViewModel != null) GameContext.Current?.TutorialViewModels.Release(this);
            Disposables?.Dispose();
        }

        public override void OnCollapseScene() => StopAllTasks();

        public void UnbindViewModel() => Disposables?.Dispose();

        /// <summary>First after the launcher, the splash overlay fades out over the screen instead of the screen's own entry.</summary>
        public void PlaySceneAnimIn(Action callback, string previousScene)
        {
            var overlay = LauncherDialog.Instance;
            if (overlay.Alive() && !overlay.Sleeping)
            {
                // The screen has to be opaque at once, since the overlay fades out over it.
                // EnterScene receives the callback, so this path returns without starting the
                // scene's own entry task.
                if (ScreenGroup.Alive()) ScreenGroup.Alpha = 1f;
                LauncherDialog.EnterScene(EnterAnimation, callback);
                return;
            }
            StartTask(EnterAnimationAction(callback));
        }
        public void PlaySceneAnimOut(Action callback, string nextScene) => StartTask(ExitAnimationAction(callback));

        // ---- binding ----

        void BindView()
        {
            SceneMinOpenTime = OpenDelay;
            DicesPointers = new TargetPointerView[5];
            GameActionsThread = new ActionThread(this);
            TutorialActionsThread = new ActionThread(this);
            if (BtnClose.Alive()) BtnClose.OnClick.AddListener(OnBtnCloseClick);
            if (BtnSkip.Alive()) BtnSkip.OnClick.AddListener(OnBtnSkipClick);
            if (BtnNext.Alive()) BtnNext.OnClick.AddListener(OnBtnNextClick);

            PlayableColumns.Clear();
            if (Board.Alive())
            {
                for (int i = 0; i < Board.Columns.Length; i++)
                {
                    var column = Board.Columns[i];
                    // Only column 0 is shown and listed as playable. It still starts locked;
                    // StepAction unlocks single boxes or, at the end, the column.
                    if (i == 0) PlayableColumns.Add(column);
                    column.SetPlayable(false);
                    column.SetVisible(i == 0);
                }
                Board.OnSelectedCellChanged = OnBoardSelectedCellChanged;
            }
            var controls = MainPlayerView.PlayerControlls;
            if (controls.Alive() && controls.GameControlls.Alive())
            {
                var c = controls.GameControlls;
                if (c.BtnRoll.Alive()) c.BtnRoll.OnClick = _ => OnBtnRollClick();
                if (c.BtnPlay.Alive()) c.BtnPlay.OnClick = _ => OnBtnPlayClick();
            }
            if (controls.Alive() && controls.DicesCombination.Alive()) controls.DicesCombination.OnClick = OnDiceClick;
        }

        void BindViewModel()
        {
            // Both subscriptions are kept in one disposable, so UnbindViewModel or OnDestroy ends
            // them together.
            Disposables = new CompositeDisposable(
                ViewModel.OnGameEvent().Subscribe(OnGameEvent),
                ViewModel.OnTutorialStep().Subscribe(OnTutorialStep));
            IsTutorialCompleted = false;
        }

        // ---- taps ----

        void OnDiceClick(DicesCombinationView row, DiceView die, int index) => ViewModel?.ToggleDice(index);

        void OnBtnRollClick() => ViewModel?.Roll();

        void OnBtnPlayClick()
        {
            if (!Board.Alive() || ViewModel == null) return;
            var (column, cell) = Board.SelectedCell;
            // Play needs both a column and a cell selected; without them the tap is ignored.
            if (column == null || cell == null) return;
            ViewModel.Play(GameScene.ToPresentation(cell.CombinationTarget));
        }

        [NonSerialized] BoxTapDuringRoll _boxTapDuringRoll;
        BoxTapDuringRoll BoxTapDuringRoll => _boxTapDuringRoll ??= new BoxTapDuringRoll();

        void OnBoardSelectedCellChanged(BoardView board, BoardView.BoardColumn column, BoardCellView cell)
        {
            // Selections are reported on each change, including null when nothing is selected, so
            // a tap made while the dice roll is known when RollEnded is called.
            BoxTapDuringRoll.Selected(cell);
            var c = MainPlayerView.PlayerControlls;
            if (c.Alive() && c.GameControlls.Alive() && c.GameControlls.BtnPlay.Alive())
                c.GameControlls.BtnPlay.SetInteractable(column != null && cell != null);
            // Selecting any box removes the pointer, not just the target one. Clearing a selection
            // keeps it.
            if (cell != null && CellPointer.Alive())
            {
                Destroy(CellPointer.Node);
                CellPointer = null;
            }
        }

        void OnBtnNextClick() => ViewModel?.Next();

        void OnBtnSkipClick() => OpenSkipOffer();

        void OnBtnCloseClick()
        {
            ViewModel?.LogTutorialClose();
            OpenMainMenu();
        }

        public void OpenMainMenu()
        {
            // Set before navigating, so a waiting GameOverAction sees it and ends without showing
            // its dialog.
            IsLeaving = true;
            Navigator.Current.OpenMainMenu();
        }

        /// <summary>The player took a road out (menu or game): nothing more opens here by itself.</summary>
        public bool IsLeaving { get; private set; }

        /// <summary>Switches off the turn ring of the player's avatar (the tutorial has no turn timer).</summary>
        public void DisableActivePlayerIndicator()
        {
            if (MainPlayerView.Avatar.Alive()) MainPlayerView.Avatar.ToggleActivePlayerIndicator(false);
        }

        // ---- the skip offer and the roads out ----

        public void OpenSkipOffer()
        {
            // Both the Skip button and the StartRollToStraight step come here, so an offer that is
            // still open must block a second one.
            if (ActiveDialog.Alive()) return;
            var dialog = ReadyToPlayDialog.Show();
            ActiveDialog = dialog;
            dialog?.SetOnDismissAction(d =>
            {
                var result = d.GetResult(ReadyToPlayDialog.DialogResult.KeepPracticing);
                // Cleared before the result is examined, so Skip can open the offer again after
                // the player chooses to keep practising.
                ActiveDialog = null;
                if (result != ReadyToPlayDialog.DialogResult.ReadyToPlay) return;
                ViewModel?.LogTutorialSkip();
                StartGame();
            });
        }

        /// <summary>Online play when the game mode allows it (or nothing is known), else an offline Classic game.</summary>
        public void StartGame()
        {
            // Also set when the completion dialog leads here, so both roads into a game count as
            // leaving.
            IsLeaving = true;
            if (ViewModel == null || ViewModel.IsSupportOnlineGame()) Navigator.Current.OpenSearchingMatch(GameVariant.Classic);
            else GameScene.OpenScene(GameVariant.Classic, GameScene.GameSceneMode.Resume, "");
        }

        IEnumerator EnterAnimationAction(Action callback)
        {
            if (EnterAnimation.Alive()) yield return EnterAnimation.PlayStepByStep();
            // Runs even when there is no animation, so the caller waiting for the transition is
            // not left hanging. The exit does the same.
            callback?.Invoke();
        }

        IEnumerator ExitAnimationAction(Action callback)
        {
            if (ExitAnimation.Alive()) yield return ExitAnimation.PlayStepByStep();
            callback?.Invoke();
        }

        public DiceProjectileView CreateDiceProjectile(Node owner) => DiceProjectileView.Spawn(DiceProjectileViewRef, owner);

        /// <summary>A pointer over the target; <paramref name="drop"/> lowers it so its tip reaches a short target's top.</summary>
        TargetPointerView CreatePointer(Transform at, float drop = 0f)
        {
            // Gives null when the template or target is missing; callers store that as "no
            // pointer".
            if (!TargetPointerViewRef.Alive() || at == null) return null;
            var node = EngineObject.Instantiate(TargetPointerViewRef.Node, AnimationLayer, false);
            node.SetActive(true);
            // The position is set first and the drop subtracted from the result; the other way
            // round, this assignment would wipe out the drop. The pointer is placed once and does
            // not follow its target.
            node.Transform.Position = at.Position;
            if (drop != 0f) node.RectTransform.AnchoredPosition -= new System.Numerics.Vector2(0, drop);
            return node.GetComponent<TargetPointerView>();
        }
    }
}
