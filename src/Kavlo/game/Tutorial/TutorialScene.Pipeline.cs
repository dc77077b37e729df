/*
 * Turns the tutorial's game events and script steps into coroutines that animate the screen.
 * OnGameEvent and OnTutorialStep are the subscribed entry points, and they post to two separate
 * queues, so a step may run while a game animation is still in progress. The queues meet in shared
 * state: StepAction writes IsTutorialCompleted, which SetPlayableColumns reads after board
 * updates, and the pointers it places are removed by HoldAnimation or by a box selection. The last
 * game event leads to the completion dialog and out of the scene.
 */
using System.Collections;
using Vesk.Dialogs;
using Kavlo.Presentation.Model;
using Kavlo.Presentation.Model.Game;
using Kavlo.Runtime;
using Kavlo.UI.Game;
using Kavlo.UI.Mapper;
using Kavlo.UI.View;
using Kavlo.UI.View.Kavlo;
using Vesk.Actions;

namespace Kavlo.UI.Tutorial
{
    // Game events and script steps each become actions on their own queue.
    public partial class TutorialScene
    {
        /// <summary>A box is far shorter than a die: its pointer hangs this much lower (design pixels).</summary>
        const float CellPointerDrop = 40f;

        /// <summary>
        /// Null events and event kinds without a case are dropped. The handler itself only queues
        /// work; the views change when the queue reaches the job.
        /// </summary>
        public void OnGameEvent(GameEventData e)
        {
            if (e == null) return;
            switch (e.GameEvent)
            {
                case GameEventVariant.GameStart:
                    // Posted as a job of its own ahead of the start action, so the board is first
                    // filled after the screen has opened.
                    PostGame(WaitForSceneOpening());
                    PostGame(GameStartAction(e));
                    break;
                case GameEventVariant.GameOver: PostGame(GameOverAction()); break;
                case GameEventVariant.GameAction: PostGame(PlayerAction(e)); break;
            }
        }

        public void OnTutorialStep(TutorialStepData step) =>
            TutorialActionsThread.Post(new IEnumeratorAction(this, StepAction(step), null));

        void PostGame(IEnumerator job) => GameActionsThread.Post(new IEnumeratorAction(this, job, null));

        /// <summary>
        /// These three look the views up on each use and give null when the controls are gone,
        /// which is why callers test with Alive before touching them.
        /// </summary>
        PlayerControllsView Controls => MainPlayerView.PlayerControlls;
        DicesCombinationView DiceRow => Controls.Alive() ? Controls.DicesCombination : null;
        GameControllsView Buttons => Controls.Alive() ? Controls.GameControlls : null;

        IEnumerator WaitForSceneOpening()
        {
            yield return null;
            if (SceneMinOpenTime > 0)
            {
                // The minimum opening time is spent once: setting it to 0 lets a later GameStart
                // skip the wait. The loop after it holds the queue while the entry fade is
                // playing.
                yield return new WaitSeconds(SceneMinOpenTime);
                SceneMinOpenTime = 0;
            }
            while (EnterAnimation.Alive() && EnterAnimation.IsPlaying) yield return null;
        }

        void SetPlayableColumns()
        {
            // Opens the columns for free play once the tutorial is completed and locks them before
            // that; single boxes are opened by StepAction.
            foreach (var c in PlayableColumns) c.SetPlayable(IsTutorialCompleted);
        }

        void ShowScore(GameViewData d)
        {
            if (MainPlayerView.Score.Alive()) MainPlayerView.Score.SetScore(d.MainPlayerScore);
        }

        void ShowControls(GameViewData d, GameControllsView.GameControllsState state)
        {
            var b = Buttons;
            if (!b.Alive()) return;
            b.SetState(state);
            // The state is applied before the roll count; a missing active player counts as 0
            // rolls left.
            b.InvalidateState();
            b.SetRollRemains(d.ActivePlayerData?.RollsRemains ?? 0);
        }

        IEnumerator GameStartAction(GameEventData e)
        {
            var d = new GameViewData(e);
            ShowScore(d);
            if (Board.Alive()) Board.SetState(ViewDataMapper.GetBoardState(e, false));
            SetPlayableColumns();
            if (Controls.Alive()) Controls.SetVisible(true);
            if (DiceRow.Alive()) DiceRow.SetCombination(d.ActivePlayerDices);
            ShowControls(d, d.ActivePlayerControllsState);
            // Comes after ShowControls so that the Roll button is enabled at the start whatever
            // state was just applied.
            if (Buttons.Alive() && Buttons.BtnRoll.Alive()) Buttons.BtnRoll.SetInteractable(true);
            yield return new WaitSeconds(OpenDelay);
        }

        IEnumerator PlayerAction(GameEventData e)
        {
            var d = new GameViewData(e);
            // An event without an action becomes None and lands in the default branch, so it is
            // animated as a roll.
            switch (e.Action?.ActionVariant ?? GameActionVariant.None)
            {
                case GameActionVariant.Play: yield return BookingAnimation(e, d); break;
                case GameActionVariant.ToggleDice: yield return HoldAnimation(e, d); break;
                default: yield return RollAnimation(e, d); break;
            }
            ShowScore(d);
        }

        IEnumerator RollAnimation(GameEventData e, GameViewData d)
        {
            // The board is mapped with false while the dice roll and with true once they have
            // landed, in the callback given to RollEnded below.
            if (Board.Alive()) Board.SetState(ViewDataMapper.GetBoardState(e, false));
            // RollStarted and RollEnded must enclose the wait, because OnBoardSelectedCellChanged
            // reports box selections to the same object in between.
            BoxTapDuringRoll.RollStarted();
            if (DiceRow.Alive()) DiceRow.RollTo(d.ActivePlayerDices, RollSeconds);
            int rolls = d.ActivePlayerData?.RollsRemains ?? 0;
            // Without data for the active player the controls fall back to the Roll state;
            // otherwise the mapper decides from the rolls left and the bonus and re-roll flags.
            var state = d.ActivePlayerData != null
                ? ViewDataMapper.GetGameControllsState(rolls, d.ActivePlayerData.IsCanBonusRoll, d.ActivePlayerData.IsCanReRoll)
                : GameControllsView.GameControllsState.Roll;
            ShowControls(d, state);
            yield return new WaitSeconds(RollSeconds);
            BoxTapDuringRoll.RollEnded(() => { if (Board.Alive()) Board.SetState(ViewDataMapper.GetBoardState(e, true)); });
            if (d.IsCompletedKavlo)
            {
                if (OnKavloAnimation.Alive()) OnKavloAnimation.Play();
                yield return new WaitSeconds(KavloSeconds);
            }
        }

        IEnumerator HoldAnimation(GameEventData e, GameViewData d)
        {
            if (DiceRow.Alive()) DiceRow.SetFrozen(d.ActivePlayerDices);
            yield return null;
            // -1 stands for a missing action and fails the range test below, so no pointer is
            // touched.
            int i = e.Action?.DiceIndex ?? -1;
            if (DicesPointers.Length == 5 && i >= 0 && i < 5 && DicesPointers[i].Alive())
            {
                // The die has been toggled, so its pointer has done its job. Clearing the slot
                // lets a later step place a new one, since StepAction skips slots whose pointer is
                // alive.
                Destroy(DicesPointers[i].Node);
                DicesPointers[i] = null;
            }
        }

        IEnumerator BookingAnimation(GameEventData e, GameViewData d)
        {
            // A booking not made by the main player is mapped to column 1, which BindView hides
            // and leaves out of PlayableColumns.
            int column = d.IsCompletedByMe ? e.Action.BoardIndex : 1;
            var state = ViewDataMapper.GetBoardState(e, false);
            for (int i = 0; i < state.ColumnStates.Length; i++)
                state.ColumnStates[i].IsActiveColumn = i == column && PlayableColumns.Count == 1;

            // Stays null when the column is out of range, as with index 1 on a one-column board;
            // the throw is then skipped and the booking continues.
            BoardCellView cell = null;
            if (Board.Alive() && column >= 0 && column < Board.Columns.Length)
                cell = Board.GetCombinationCell(column, GameScene.ToSheet(e.Action.ResultCombination));
            // Has to start before the row is hidden below, as the throw takes its dice from that
            // row.
            if (DiceRow.Alive() && cell.Alive())
                DiceProjectileView.ThrowDice(DiceRow.Dices, cell.Transform, () => CreateDiceProjectile(AnimationLayer), ProjectileSeconds, ProjectileInterval);
            if (DiceRow.Alive())
            {
                DiceRow.SetVisible(false);
                // The next turn starts with every die free: no stale held mark may keep a pointer away.
                DiceRow.SetFrozen(d.ActivePlayerDices);
            }
            var b = Buttons;
            if (b.Alive())
            {
                b.SetState(GameControllsView.GameControllsState.Roll);
                b.InvalidateState();
                // Takes the rolls from the player who made the booking, whereas ShowControls takes
                // them from the active player.
                b.SetRollRemains(d.InstigatorPlayerData?.RollsRemains ?? 0);
            }
            if (Board.Alive()) Board.SetState(state);
            yield return new WaitSeconds(BookingSeconds);

            ShowScore(d);
            // Maps the event afresh after the wait, which replaces the state carrying the
            // active-column mark. The playable flags are then set again on top of it.
            if (Board.Alive()) Board.SetState(ViewDataMapper.GetBoardState(e, false));
            SetPlayableColumns();
        }

        IEnumerator GameOverAction()
        {
            yield return null;
            // The skip offer the player opened during the last booking is answered first; taken, it left the tutorial.
            yield return DialogManager.WaitUntilFree(() => !this.Alive() || IsLeaving || IsSceneCollapsed, () => ActiveDialog.Alive());
            // Checked again after the wait, because the wait also ends when the player leaves or
            // the scene goes away, and no dialog may open then.
            if (!this.Alive() || IsLeaving || IsSceneCollapsed) yield break;
            var dialog = TutorialCompleteDialog.Show();
            // Without a dialog there would be no dismiss action to lead the player out, so the
            // menu opens directly.
            if (dialog == null)
            {
                OpenMainMenu();
                yield break;
            }
            dialog.SetOnDismissAction(d =>
            {
                if (d.GetResult(TutorialCompleteDialog.DialogResult.None) == TutorialCompleteDialog.DialogResult.ReadyToPlay) StartGame();
                else OpenMainMenu();
            });
        }

        // ---- steps ----

        IEnumerator StepAction(TutorialStepData step)
        {
            // A null step counts as None, and None marks the tutorial as completed, which opens
            // the columns for free play below.
            var action = step?.CompleteAction ?? TutorialStepCompleteAction.None;
            string message = step?.Message;
            // Null and empty are treated as the same text, so going from one to the other does not
            // replay the bubble animation.
            bool textChanged = !string.Equals(message ?? "", CurrentTutorialMessage ?? "", StringComparison.Ordinal);
            bool wantsPointers = action != TutorialStepCompleteAction.None && action != TutorialStepCompleteAction.NextAction;
            CurrentTutorialMessage = message;
            IsTutorialCompleted = step == null || action == TutorialStepCompleteAction.None;
            if (BtnNext.Alive()) BtnNext.Node.SetActive(action == TutorialStepCompleteAction.NextAction);
            // Unlocks just the box this step wants, before the bubble animates, so the player can
            // tap it without waiting for the text.
            if (action == TutorialStepCompleteAction.PlayCombination)
            {
                var target = TargetCell(step);
                if (target.Alive()) target.SetPlayable(true);
            }
            if (IsTutorialCompleted) foreach (var c in PlayableColumns) c.SetPlayable(true);

            yield return null;

            if (textChanged && MasterChatMessage.Alive())
            {
                if (MasterChatMessage.ExitAnimation.Alive()) yield return MasterChatMessage.ExitAnimation.PlayStepByStep();
                // The text is swapped between the exit and entry animations. An empty message
                // plays the exit without an entry.
                MasterChatMessage.SetMessage(message ?? "");
                if (!string.IsNullOrEmpty(message))
                {
                    MasterChatMessage.Node.SetActive(true);
                    if (MasterChatMessage.EnterAnimation.Alive()) yield return MasterChatMessage.EnterAnimation.PlayStepByStep();
                }
            }

            if (!IsTutorialCompleted && wantsPointers)
            {
                var dice = DiceRow.Alive() ? DiceRow.Dices : Array.Empty<DiceView>();
                if (step.IsRequireSelectedDices && action != TutorialStepCompleteAction.PlayCombination)
                {
                    for (int i = 0; i < 5 && i < dice.Length && i < step.RequiredSelectedDices.Count; i++)
                    {
                        // Skips dice that already have a pointer, are held, or are not wanted.
                        // With dice 0 and 1 required and die 0 already held, only die 1 gets a
                        // pointer.
                        if (DicesPointers[i].Alive() || dice[i].IsFrozen || !step.RequiredSelectedDices[i]) continue;
                        DicesPointers[i] = CreatePointer(dice[i].Transform);
                    }
                }
                if (action == TutorialStepCompleteAction.PlayCombination)
                {
                    var target = TargetCell(step);
                    // This pointer is destroyed in OnBoardSelectedCellChanged as soon as a box is
                    // selected.
                    if (target.Alive()) CellPointer = CreatePointer(target.Transform, CellPointerDrop);
                }
            }

            // Comes last so that the step's text and pointers are in place before the offer covers
            // the screen. From here on Skip stays available to reopen it.
            if (step?.Step == TutorialStep.StartRollToStraight)
            {
                if (BtnSkip.Alive()) BtnSkip.Node.SetActive(true);
                OpenSkipOffer();
            }
        }

        /// <summary>
        /// Looks in column 0, the one BindView leaves visible; gives null when there is no board or
        /// it has no columns.
        /// </summary>
        BoardCellView TargetCell(TutorialStepData step)
        {
            if (!Board.Alive() || Board.Columns.Length == 0) return null;
            return Board.GetCombinationCell(0, GameScene.ToSheet(step.TargetCombination));
        }
    }
}
