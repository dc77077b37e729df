using System.Collections;
using Kavlo.Game.Model;
using Kavlo.Presentation.Model;
using Kavlo.Presentation.Model.Game;
using Kavlo.Runtime;
using E = Kavlo.Game.Model.Serializable;
using CombinationVariant = Kavlo.Presentation.Model.Game.CombinationVariant;
using GameActionVariant = Kavlo.Presentation.Model.Game.GameActionVariant;

namespace Kavlo.Presentation.Game
{
    public partial class GameViewModel
    {
        // ------------------------------------------------------------ the own player's commands

        public void ToggleDice(int index) => Server.ConfirmMove(MainPlayerID, E.GameActionVariant.ToggleDice, index, 0, E.CombinationVariant.None);
        public void Roll() => Server.ConfirmMove(MainPlayerID, E.GameActionVariant.Roll, 0, 0, E.CombinationVariant.None);

        public void Play(int boardIndex, CombinationVariant combination) =>
            Server.ConfirmMove(MainPlayerID, E.GameActionVariant.Play, 0, boardIndex, Mapper.MapCombinationVariant(combination));

        public void BonusRoll()
        {
            if (PaidExtraRoll(E.GameActionVariant.BonusRoll, Config.Application.BonusRollPrice))
                Services.Analytics.LogUseBonusRoll();
        }

        public void ReRoll()
        {
            if (PaidExtraRoll(E.GameActionVariant.ReRoll, Config.Application.ReRollPrice))
                Services.Analytics.LogUseReRoll();
        }

        /// <summary>
        /// An extra roll for coins. The price is read afresh at each call. The coins go only when the
        /// engine accepts the move (its action event arrives inside ConfirmMove): a refused move (not
        /// the player's turn, already used, all dice held, a double tap) costs nothing.
        /// </summary>
        bool PaidExtraRoll(E.GameActionVariant action, int price)
        {
            if (Repository.GetUserBalance() < price)
            {
                OnNotEnoughBalanceEmitter.Accept(BooleanState.None);
                return false;
            }
            _pendingExtraRoll = action;
            _pendingExtraRollAccepted = false;
            try { Server.ConfirmMove(MainPlayerID, action, 0, 0, E.CombinationVariant.None); }
            finally { _pendingExtraRoll = null; }
            if (!_pendingExtraRollAccepted) return false;
            Repository.SetUserBalance(Math.Max(0, Repository.GetUserBalance() - price));
            // The coins and the roll they bought, in one write: a kill now resumes the game with the roll.
            SaveGame();
            Repository.SaveNow();
            return true;
        }

        /// <summary>The own seat's bot finishes the own turn (the turn timer ran out).</summary>
        public void CompleteMove() => MainAgent?.ExecuteAuto();

        public bool IsOpponentMove() => OpponentAgent != null && OpponentAgent.IsActive;

        /// <summary>One bot step for the opponent 0.1 s of game time later, when it is still to move and no room is connected.</summary>
        public void CompleteOpponentMove()
        {
            if (!Handler.Alive()) return;
            Handler.StartTask(OpponentStep(OpponentAgent));
        }

        IEnumerator OpponentStep(Kavlo.Game.AI.Agent agent)
        {
            yield return new WaitSeconds(OpponentStepDelay);
            // A new game meanwhile has new agents: the step belonged to the old one.
            if (agent == null || !ReferenceEquals(agent, OpponentAgent)) yield break;
            if (agent.IsActive && !Services.Room.IsConnected) agent.Execute();
        }

        // ------------------------------------------------------------ engine events

        bool IsEventGame => !string.IsNullOrEmpty(LiveEventLevelId);
        bool IsMultiplayerResult => LastResult != null && !LastResult.BotGame;

        GameEventData Map(GameEvent gameEvent) =>
            Mapper.MapGameEvent(gameEvent, BestGameResult, MainPlayerID, OpponentPlayerID, Services.Room.IsConnected, IsEventGame);

        public void OnGameStart(GameEvent gameEvent)
        {
            var data = Map(gameEvent);
            var snapshot = gameEvent?.DataSnapshot;
            Services.Analytics.LogGameStart((snapshot?.Game ?? E.GameVariant.None).ToString(), !(snapshot?.IsSavedGame ?? false), IsMultiplayerResult);
            GameEventsDistributionChannel.Accept(data);
        }

        public void OnGameAction(GameEvent gameEvent)
        {
            var action = gameEvent?.InstigatorAction;
            if (_pendingExtraRoll.HasValue && action != null && action.ActionVariant == _pendingExtraRoll.Value
                && string.Equals(action.InstigatorID, MainPlayerID, StringComparison.Ordinal))
                _pendingExtraRollAccepted = true;

            // A booked box is saved at once: a killed game resumes at its last box, not at its last pause.
            if (action != null && action.ActionVariant == E.GameActionVariant.Play && Server.IsGameStarted())
            {
                SaveGame();
                Repository?.SaveNow();
            }

            var data = Map(gameEvent);
            GameEventsDistributionChannel.Accept(data);

            var mapped = data.Action;
            if (mapped == null || !mapped.IsMe) return;
            if (mapped.ActionVariant != GameActionVariant.Roll && mapped.ActionVariant != GameActionVariant.BonusRoll) return;
            PlayerData me = null;
            foreach (var p in data.PlayersData)
                if (p.IsMe) { me = p; break; }
            if (me?.RollResults == null) return;
            foreach (var r in me.RollResults)
            {
                if (r.Combination == CombinationVariant.Kavlo && r.Score > 0)
                {
                    Services.Analytics.LogKavlo();
                    return;
                }
            }
        }
    }
}
