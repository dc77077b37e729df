/*
 * Turns game events into animated steps on the screen. OnGameEvent sorts an event into start,
 * action or game over and posts a coroutine to GameActionsThread, so a step can wait as long as it
 * needs without a later event overtaking it. A step reads its event through GameViewData, then
 * moves the controls, the dice and the sheet. When the opponent is to move, ExecuteOpponentAction
 * asks the view model to go on, which keeps a bot's turn running. The sheet updates share
 * _boardState, so each one fills it before showing it.
 */
using System.Collections;
using Vesk.Dialogs;
using Kavlo.Presentation.Model.Game;
using Kavlo.Runtime;
using Kavlo.UI.Mapper;
using Kavlo.UI.Model;
using Kavlo.UI.View;
using Kavlo.UI.View.Kavlo;
using Vesk.Actions;

namespace Kavlo.UI.Game
{
    // Every game event becomes one action on the queue; actions play strictly one after another.
    public partial class GameScene
    {
        /// <summary>Seconds the dice spin on a roll.</summary>
        public const float RollSeconds = 0.3f;
        /// <summary>Seconds a thrown die flies to its box; they start this far apart.</summary>
        public const float ProjectileSeconds = 0.6f, ProjectileInterval = 0.1f;
        /// <summary>Random source of the bot's think times: the game's.</summary>
        static RandomSource Random => GameContext.Current?.Random ?? Rng.Shared;

        /// <summary>
        /// A null event, or a kind other than these three, is dropped without queueing anything.
        /// </summary>
        public void OnGameEvent(GameEventData e)
        {
            if (e == null) return;
            switch (e.GameEvent)
            {
                case GameEventVariant.GameStart: OnGameStart(e); break;
                case GameEventVariant.GameOver: OnGameOver(e); break;
                case GameEventVariant.GameAction: OnGameAction(e); break;
            }
        }

        void OnGameStart(GameEventData e)
        {
            GameStartedWithOnlineSupport = ViewModel?.IsSupportOnlineGame() == true;
            // The wait is a job of its own, posted ahead of the start, so the start step begins
            // only once the scene has opened.
            Post(WaitForSceneOpening());
            Post(GameStartAction(e));
        }

        void OnGameOver(GameEventData e) => Post(GameOverAction(e));
        void OnGameAction(GameEventData e) => Post(PlayerAction(e));

        /// <summary>
        /// An iterator's body does not run until it is first advanced. The jobs therefore build
        /// their GameViewData when their turn on the queue comes, not when the event arrives.
        /// </summary>
        void Post(IEnumerator job) => GameActionsThread.Post(new IEnumeratorAction(this, job, null));

        PlayerCoreView FirstOpponentView => OpponentPlayerView;

        IEnumerator WaitForSceneOpening()
        {
            yield return null;
            // The minimum open time is used up once: it is set to 0 after the wait, so a later
            // start in the same scene waits only one frame and for an enter animation still
            // playing.
            if (SceneMinOpenTime > 0)
            {
                yield return new WaitSeconds(SceneMinOpenTime);
                SceneMinOpenTime = 0;
            }
            while (EnterAnimation.Alive() && EnterAnimation.IsPlaying) yield return null;
        }

        IEnumerator GameStartAction(GameEventData e)
        {
            var d = new GameViewData(e, this);
            var controls = d.ActivePlayerView?.PlayerControlls;
            var dice = d.ActivePlayerDices;

            // A placement kept from leaving wins over the usual start placement. Without one, a
            // Classic game starts with no ad, while other types ask for InterGameStart. The kept
            // placement is cleared only after the ad break has run, so when no ad is available it
            // remains for ExitAnimationAction to try.
            var placement = !string.IsNullOrEmpty(OnLeaveAdPlacement) ? OnLeaveAdPlacement : AdPlacements.InterGameStart;
            if ((!string.IsNullOrEmpty(OnLeaveAdPlacement) || RequestedGameType != GameVariant.Classic)
                && ViewModel?.IsInterstitialAdAvailable(placement) == true)
            {
                yield return WaitForPlayersDialogs();
                yield return AdBreakAction(placement);
                yield return ClearAdBreakAction();
                OnLeaveAdPlacement = null;
            }

            SetScores(d);
            ShowBoard(e, true);
            foreach (var c in PlayableColumns) c.SetPlayable(d.MainPlayerData?.IsActivePlayer == true);
            yield return DisplayPlayerGameControlls(d.ActivePlayerData?.PlayerID);

            if (controls.Alive())
            {
                if (controls.DicesCombination.Alive()) controls.DicesCombination.SetCombination(dice);
                var gc = controls.GameControlls;
                if (gc.Alive())
                {
                    gc.SetState(d.ActivePlayerControllsState);
                    gc.SetRollRemains(d.ActivePlayerData?.RollsRemains ?? 0);
                    if (gc.BtnRoll.Alive()) gc.BtnRoll.SetInteractable(true);
                }
            }
            yield return new WaitSeconds(Step);
            // The turn timer starts further down, so a dialog that is still open does not use up
            // the player's time.
            yield return WaitForActiveDialog();

            CanShowBannerAd = true;
            ShowBanner();
            if (ChatPannel.Alive() && ChatPannel.BtnOpen.Alive()) ChatPannel.BtnOpen.SetVisible(e.Game == GameVariant.Classic);
            if (d.ActivePlayerData != null)
            {
                StartTurnTimer(d.ActivePlayerData.PlayerID);
                // The timer runs for whoever is active, but the reminder is only for the main
                // player.
                if (d.ActivePlayerData.PlayerID == MainPlayerID) StartTurnReminder();
            }
            // When the opponent opens the game, no earlier action leads to that move, so the first
            // one is asked for here.
            if (d.OpponentPlayerData?.IsActivePlayer == true) yield return ExecuteOpponentAction();
        }

        IEnumerator PlayerAction(GameEventData e)
        {
            var d = new GameViewData(e, this);
            // An event without an action counts as None, which the switch below treats like a
            // roll.
            var variant = e.Action?.ActionVariant ?? GameActionVariant.None;
            bool isTurnEnd = variant == GameActionVariant.Play;

            // Imitates thinking, for the other side's moves in offline games only. Each ToggleDice
            // event waits 0.15 to 0.3 seconds, so three in a row add 0.45 to 0.9; the other
            // actions draw from BotTurnTime.
            if (!d.IsCompletedByMe && !e.IsOnlineGame)
            {
                var range = variant == GameActionVariant.ToggleDice ? new System.Numerics.Vector2(0.15f, 0.3f) : BotTurnTime;
                yield return new WaitSeconds(Random.Range(range.X, range.Y));
            }
            // Only Play ends a turn, so rolls and holds leave the timer running. It stops before
            // the animation and starts again for the next player after it, so the animation costs
            // neither of them time.
            if (isTurnEnd) StopTurnTimer();
            if (d.IsCompletedByMe) CancelTurnReminder();

            switch (variant)
            {
                case GameActionVariant.Play: yield return PlayerActionPlay(e, d); break;
                case GameActionVariant.ReRoll: yield return PlayerActionReRoll(e, d); break;
                case GameActionVariant.ToggleDice: yield return PlayerActionToggleDice(e, d); break;
                default: yield return PlayerActionRoll(e, d); break;
            }

            if (d.IsActivePlayerChanged && !d.IsNoActivePlayers) yield return ActivePlayerChangedAction(e, d);
            SetScores(d);
            if (isTurnEnd && !d.IsNoActivePlayers && d.ActivePlayerData != null)
            {
                StartTurnTimer(d.ActivePlayerData.PlayerID);
                if (d.ActivePlayerData.PlayerID == MainPlayerID) StartTurnReminder();
            }
            // With nobody active there is no turn to continue; the end panel comes with the
            // separate game over event.
            if (d.IsNoActivePlayers) yield break;
            if (d.OpponentPlayerData?.IsActivePlayer == true) yield return ExecuteOpponentAction();
        }

        /// <summary>
        /// The sheet is drawn without roll values first, the dice spin for RollSeconds, and only
        /// then do the values appear, so the sheet does not give the result away early.
        /// </summary>
        IEnumerator PlayerActionRoll(GameEventData e, GameViewData d)
        {
            ShowBoard(e, false);
            bool ownRoll = d.ActivePlayerData?.IsMe == true;
            // Pairs with RollEnded after the spin. Both depend on the same ownRoll flag, so one
            // must not be called without the other.
            if (ownRoll) BoxTapDuringRoll.RollStarted();
            yield return DisplayPlayerGameControlls(d.ActivePlayerData?.PlayerID);
            int rolls = d.ActivePlayerData?.RollsRemains ?? 0;
            var controls = d.ActivePlayerView?.PlayerControlls;
            if (controls.Alive())
            {
                if (controls.DicesCombination.Alive()) controls.DicesCombination.RollTo(d.ActivePlayerDices, RollSeconds);
                if (controls.GameControlls.Alive() && d.ActivePlayerData != null)
                {
                    controls.GameControlls.SetState(ViewDataMapper.GetGameControllsState(rolls, d.ActivePlayerData.IsCanBonusRoll, d.ActivePlayerData.IsCanReRoll));
                    controls.GameControlls.SetRollRemains(rolls);
                }
            }
            yield return new WaitSeconds(RollSeconds);
            if (ownRoll)
            {
                // ShowRollValues reads this field, which is null again right after the call. The
                // callback therefore has to be invoked inside RollEnded and cannot be kept for
                // later.
                _rollEvent = e;
                BoxTapDuringRoll.RollEnded(_showRollValues ??= ShowRollValues);
                _rollEvent = null;
            }
            else ShowBoard(e, true);
            // With no rolls left the button is turned off here; a play, a re-roll or a new game
            // start turns it on again.
            if (controls.Alive() && controls.GameControlls.Alive() && controls.GameControlls.BtnRoll.Alive())
                controls.GameControlls.BtnRoll.SetInteractable(rolls > 0);
            if (d.IsCompletedKavlo)
            {
                if (OnKavloAnimation.Alive()) OnKavloAnimation.Play();
                yield return new WaitSeconds(0.7f);
            }
        }

        IEnumerator PlayerActionToggleDice(GameEventData e, GameViewData d)
        {
            yield return DisplayPlayerGameControlls(d.ActivePlayerData?.PlayerID);
            var controls = d.ActivePlayerView?.PlayerControlls;
            // A hold changes only which dice are frozen, so neither the faces nor the sheet are
            // redrawn.
            if (controls.Alive() && controls.DicesCombination.Alive()) controls.DicesCombination.SetFrozen(d.ActivePlayerDices);
        }

        IEnumerator PlayerActionReRoll(GameEventData e, GameViewData d)
        {
            ShowBoard(e, false);
            yield return DisplayPlayerGameControlls(d.ActivePlayerData?.PlayerID);
            var controls = d.ActivePlayerView?.PlayerControlls;
            if (!controls.Alive()) yield break;
            // No new faces are shown in this step: the row is emptied and the roll button opened,
            // whatever the remaining count, and the faces have to come with a roll event.
            if (controls.DicesCombination.Alive()) controls.DicesCombination.Clear();
            var gc = controls.GameControlls;
            if (gc.Alive())
            {
                gc.SetState(GameControllsView.GameControllsState.Roll);
                if (gc.BtnRoll.Alive()) gc.BtnRoll.SetInteractable(true);
                gc.SetRollRemains(d.ActivePlayerData?.RollsRemains ?? 0);
            }
        }

        IEnumerator PlayerActionPlay(GameEventData e, GameViewData d)
        {
            // One's own play goes to the column the action names, the other side's to column 1. A
            // column outside the board leaves the cell null: no dice or score are thrown, but the
            // rest of the step goes on. e.Action is read without a null check because the variant
            // can only be Play when the event has an action.
            int column = d.IsCompletedByMe ? e.Action.BoardIndex : 1;
            yield return DisplayPlayerGameControlls(e.Action.InstigatorID);

            BoardCellView cell = null;
            if (Board.Alive() && column >= 0 && column < Board.Columns.Length)
                cell = Board.GetCombinationCell(column, ToSheet(e.Action.ResultCombination));
            var instigator = d.InstigatorPlayerView?.PlayerControlls;
            // The throw is handed the dice before their row is hidden below, and it is not
            // awaited: the score, the hiding and the sheet update follow at once.
            if (instigator.Alive() && instigator.DicesCombination.Alive() && cell.Alive())
                DiceProjectileView.ThrowDice(instigator.DicesCombination.Dices, cell.Transform, () => CreateDiceProjectile(AnimationLayer), ProjectileSeconds, ProjectileInterval);
            // The booked score flies beside the dice into its box.
            if (ScoreProjectile.Alive() && cell.Alive() && BookedScore(d.InstigatorPlayerData, e.Action) is int booked)
                ScoreProjectile.Launch(booked, cell.Transform.Position);
            if (instigator.Alive())
            {
                if (instigator.DicesCombination.Alive()) instigator.DicesCombination.SetVisible(false);
                var gc = instigator.GameControlls;
                if (gc.Alive())
                {
                    if (gc.BtnRoll.Alive()) gc.BtnRoll.SetInteractable(false);
                    gc.SetState(GameControllsView.GameControllsState.Roll);
                    gc.SetRollRemains(d.InstigatorPlayerData?.RollsRemains ?? 0);
                }
            }
            if (Board.Alive())
            {
                var state = ViewDataMapper.FillBoardState(_boardState, e, false);
                // Marks the played column only when there is a single playable one; with two, no
                // column is marked. This has to stay between filling the state and showing it,
                // because the next fill replaces it.
                for (int i = 0; i < state.ColumnStates.Length; i++)
                    state.ColumnStates[i].IsActiveColumn = i == column && PlayableColumns.Count == 1;
                Board.SetState(state);
            }
            yield return new WaitSeconds(0.7f);

            SetScores(d);
            var active = d.ActivePlayerView?.PlayerControlls;
            if (active.Alive() && active.GameControlls.Alive() && active.GameControlls.BtnRoll.Alive()) active.GameControlls.BtnRoll.SetInteractable(true);
            // After the pause the sheet is filled from the event again without the mark set above,
            // and the columns can be played only if the turn is now the main player's.
            ShowBoard(e, false);
            foreach (var c in PlayableColumns) c.SetPlayable(d.MainPlayerData?.IsActivePlayer == true);
        }

        // One state for the sheet, filled afresh from each event.
        readonly BoardState _boardState = new BoardState();

        void ShowBoard(GameEventData e, bool applyRollResults)
        {
            if (Board.Alive()) Board.SetState(ViewDataMapper.FillBoardState(_boardState, e, applyRollResults));
        }

        // The roll whose values show when one's own dice stop (a kept delegate: rolls come every few seconds).
        GameEventData _rollEvent;
        Action _showRollValues;
        void ShowRollValues() => ShowBoard(_rollEvent, true);

        /// <summary>The score a played box holds on the player's sheet (an action carries none of its own).</summary>
        static int? BookedScore(PlayerData player, GameActionData action)
        {
            // Null means there is nothing to throw: no sheet, no matching board or no confirmed
            // result for that box. A booked 0 is still a value, so the caller's "is int" test
            // passes and the 0 flies too.
            if (player?.BoardsResults == null || action == null) return null;
            foreach (var board in player.BoardsResults)
            {
                if (board?.Results == null || board.BoardIndex != action.BoardIndex) continue;
                foreach (var r in board.Results)
                    if (r != null && r.IsConfirmed && r.Combination == action.ResultCombination) return r.Score;
            }
            return null;
        }

        IEnumerator ActivePlayerChangedAction(GameEventData e, GameViewData d)
        {
            var controls = d.ActivePlayerView?.PlayerControlls;
            // Taken from the new active player's own combination, so the row shows that player's
            // dice and not those just played.
            var dice = ViewDataMapper.MapGameCombination(d.ActivePlayerData?.DicesCombination);
            yield return DisplayPlayerGameControlls(d.ActivePlayerData?.PlayerID);
            if (controls.Alive())
            {
                if (controls.DicesCombination.Alive()) controls.DicesCombination.SetCombination(dice);
                if (controls.GameControlls.Alive())
                {
                    controls.GameControlls.SetRollRemains(d.ActivePlayerData?.RollsRemains ?? 0);
                    controls.GameControlls.SetState(d.ActivePlayerControllsState);
                }
            }
            yield return new WaitSeconds(Step);
        }

        IEnumerator DisplayPlayerGameControlls(string playerId)
        {
            var main = MainPlayerView.PlayerControlls;
            var opponent = OpponentPlayerView.PlayerControlls;
            // For the main player's id, shown is main and other is opponent; for the opponent's id
            // it is the reverse. An id that matches neither makes both of them the opponent's
            // controls, so those are shown and, because other equals shown, nothing is hidden.
            var shown = playerId == MainPlayerID ? main : opponent;
            var other = playerId == OpponentPlayerID ? main : opponent;
            // Controls that were already visible return without a wait, so several events in a row
            // from one player add no delay; Step is spent only when the controls change over.
            bool wasVisible = shown.Alive() && shown.IsVisible;
            if (other.Alive() && other != shown) other.SetVisible(false);
            if (wasVisible || !shown.Alive()) yield break;
            shown.SetVisible(true);
            yield return new WaitSeconds(Step);
        }

        IEnumerator ExecuteOpponentAction()
        {
            // A bot step of several events (holds) is asked to go on only once its last event is animated.
            if (ViewModel == null || !ViewModel.IsOpponentMove() || GameActionsThread.ActionsQueue.Count > 0) yield break;
            // After this short pause the view model makes the next move. The event it raises is
            // queued as another action, which ends up here again, until it is no longer the
            // opponent's move.
            yield return new WaitSeconds(0.15f);
            ViewModel.CompleteOpponentMove();
        }

        IEnumerator WaitForActiveDialog()
        {
            while (ActiveDialog.Alive()) yield return null;
        }

        // An ad or the end panel comes by itself: any dialog the player opened (the pause menu, a
        // player card, the history) is answered first rather than covered.
        IEnumerator WaitForPlayersDialogs() => DialogManager.WaitUntilFree(null, () => ActiveDialog.Alive());

        IEnumerator GameOverAction(GameEventData e)
        {
            if (ChatPannel.Alive())
            {
                if (ChatPannel.BtnOpen.Alive()) ChatPannel.BtnOpen.SetVisible(false);
                ChatPannel.SetVisible(false);
            }
            // The banner and the timer are stopped before the waits below, so the clock does not
            // run on behind a dialog the player has left open.
            CanShowBannerAd = false;
            ViewModel?.HideBannerAd();
            StopTurnTimer();
            yield return new WaitSeconds(Step);
            yield return WaitForPlayersDialogs();
            if (ViewModel?.IsInterstitialAdAvailable(AdPlacements.InterGameEnd) == true)
            {
                yield return AdBreakAction(AdPlacements.InterGameEnd);
                yield return ClearAdBreakAction();
            }
            if (GameOverView.Alive())
            {
                GameOverView.SetData(e);
                GameOverView.SetVisible(true);
            }
            yield return new WaitSeconds(Step);
            // If an ad break ran, it was already closed above, and this call then returns at once;
            // it makes sure the step does not end with the cover still up.
            yield return ClearAdBreakAction();
        }

        IEnumerator AdBreakAction(string placement, bool clearView = true)
        {
            // The cover is up for one Step before the ad is requested, and the game view is
            // cleared behind it. Callers close it themselves with ClearAdBreakAction.
            if (AdBreak.Alive()) AdBreak.SetVisible(true);
            yield return new WaitSeconds(Step);
            ViewModel?.ShowInterstitialAd(placement);
            if (clearView) ClearGameView();
            yield return new WaitSeconds(Step);
        }

        IEnumerator ClearAdBreakAction()
        {
            // With nothing to hide it ends without the Step wait, so calling it again costs no
            // time.
            if (!AdBreak.Alive() || !AdBreak.isVisible) yield break;
            AdBreak.SetVisible(false);
            yield return new WaitSeconds(Step);
        }

        // The app-return ad leaves the view as it was: nothing after it shows the end panel, the chat
        // or the turn indicators again, so clearing them would strand the player without them.
        IEnumerator AutoAdBreakAction(string placement)
        {
            yield return AdBreakAction(placement, clearView: false);
            yield return ClearAdBreakAction();
        }

        IEnumerator EnterAnimationAction(Action callback)
        {
            // A missing animation is skipped but the callback still runs, so whoever waits for the
            // scene to open is not left hanging.
            if (EnterAnimation.Alive()) yield return EnterAnimation.PlayStepByStep();
            callback?.Invoke();
        }

        IEnumerator ExitAnimationAction(Action callback)
        {
            if (ExitAnimation.Alive()) yield return ExitAnimation.PlayStepByStep();
            // The leaving ad comes after the fade-out and before the callback. The extra Step is
            // spent only when an ad was requested; otherwise the callback follows the animation
            // directly.
            if (!string.IsNullOrEmpty(OnLeaveAdPlacement) && ViewModel != null && ViewModel.IsInterstitialAdAvailable(OnLeaveAdPlacement))
            {
                ViewModel.ShowInterstitialAd(OnLeaveAdPlacement);
                yield return new WaitSeconds(Step);
            }
            callback?.Invoke();
        }

        /// <summary>
        /// Used as the factory for ThrowDice: each call spawns another view from the inactive
        /// template under the given parent.
        /// </summary>
        public DiceProjectileView CreateDiceProjectile(Node parent) => DiceProjectileView.Spawn(DiceProjectileViewRef, parent);

        void SetScores(GameViewData d)
        {
            if (MainPlayerView.Score.Alive()) MainPlayerView.Score.SetScore(d.MainPlayerScore);
            if (OpponentPlayerView.Score.Alive()) OpponentPlayerView.Score.SetScore(d.OpponentPlayerScore);
        }
    }
}
