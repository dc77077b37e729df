/*
 * Builds the screens' view of a game from engine events and stored games. MapGameEvent is the
 * widest entry point: it converts the snapshot's variant, the action and the result, then goes
 * through MapPlayersData and MapPlayerData to MapBoard for each player's dice, sheets and possible
 * scores. MapBestResult and CreateBestResult produce the same kind of player record for the score
 * to beat, which MapGameResult compares with the own score. The only instance state is the box
 * order list, filled in the constructor, so the methods need no particular call order. Missing
 * input becomes defaults or empty lists.
 */
using Kavlo.Presentation.Model.Game;
using EngineEvent = Kavlo.Game.Model.GameEvent;
using EngineResult = Kavlo.Game.Model.GameResult;
using E = Kavlo.Game.Model.Serializable;

namespace Kavlo.Presentation.Mapper
{
    /// <summary>
    /// Turns the rules engine's events into the screens' records, seen from the own player, and
    /// converts the enumerations both ways. Every conversion is total: a value outside its table
    /// maps to a fixed fallback instead of throwing, since the values may come from a peer or a save.
    /// </summary>
    public class GameDataMapper
    {
        /// <summary>Box order on a sheet: Kavlo before Chance, unlike the enumeration numbers.</summary>
        public readonly List<CombinationVariant> DicesCombinations;

        /// <summary>
        /// Compared with &gt;=, so a sum of exactly 63 earns the bonus. It is also the divisor of
        /// the progress value, so it must stay above zero.
        /// </summary>
        public const int UpperSectionBonusThreshold = 63;
        /// <summary>
        /// Added by MapBestResult only; the live scores are read from the snapshot's maps as they
        /// are.
        /// </summary>
        public const int UpperSectionBonus = 35;

        public GameDataMapper()
        {
            // MapBoard walks this list, so its order and length decide those of a live sheet's
            // Results. A box left out here would not be shown even when it is booked.
            DicesCombinations = new List<CombinationVariant>
            {
                CombinationVariant.One, CombinationVariant.Two, CombinationVariant.Three, CombinationVariant.Four,
                CombinationVariant.Five, CombinationVariant.Six, CombinationVariant.ThreeKind, CombinationVariant.FourKind,
                CombinationVariant.FullHouse, CombinationVariant.SmallStraight, CombinationVariant.LargeStraight,
                CombinationVariant.Kavlo, CombinationVariant.Chance,
            };
        }

        /// <summary>
        /// A null event still yields a full record: variant Classic, event GameOver, a manager
        /// action, a default result and the own player alone. The same bestResult object is both
        /// compared with the score and handed on, not copied.
        /// </summary>
        public GameEventData MapGameEvent(EngineEvent gameEvent, PlayerData bestResult, string mainPlayerId, string opponentPlayerId, bool isOnlineGame, bool isEventGame)
        {
            var data = gameEvent?.DataSnapshot;
            return new GameEventData
            {
                IsOnlineGame = isOnlineGame,
                IsEventGame = isEventGame,
                Game = MapGameVariant(data?.Game ?? E.GameVariant.None),
                GameEvent = MapGameEventVariant(gameEvent?.EventVariant ?? E.GameEventVariant.GameOver),
                Action = MapGameAction(gameEvent?.InstigatorAction, mainPlayerId),
                GameResult = MapGameResult(data, gameEvent?.Result, bestResult, mainPlayerId),
                PlayersData = MapPlayersData(gameEvent, mainPlayerId, opponentPlayerId),
                BestResult = bestResult,
            };
        }

        /// <summary>
        /// The own player is added even without a snapshot, so the list has one or two entries and
        /// index 0 is the own player.
        /// </summary>
        public List<PlayerData> MapPlayersData(EngineEvent gameEvent, string mainPlayerId, string opponentPlayerId)
        {
            var players = new List<PlayerData>(2) { MapPlayerData(gameEvent, mainPlayerId, true) };
            var ids = gameEvent?.DataSnapshot?.PlayersID;
            // An opponent id alone is not enough: the snapshot must list it too, otherwise an
            // empty record would stand for a player who is not in the game.
            if (!string.IsNullOrEmpty(opponentPlayerId) && ids != null && ids.Contains(opponentPlayerId))
                players.Add(MapPlayerData(gameEvent, opponentPlayerId, false));
            return players;
        }

        /// <summary>
        /// Picks one player's share out of the snapshot by ordinal id comparison; isMe is taken
        /// from the caller and not checked against the id.
        /// </summary>
        public PlayerData MapPlayerData(EngineEvent gameEvent, string playerId, bool isMe)
        {
            var data = gameEvent?.DataSnapshot;
            // The snapshot holds roll counts and re-roll rights for the active player only. This
            // flag therefore guards those fields below, and the waiting player gets 0 and false.
            // It also implies that data is not null there.
            bool active = data != null && playerId != null && string.Equals(data.ActivePlayerID, playerId, StringComparison.Ordinal);
            var player = new PlayerData
            {
                PlayerID = playerId,
                IsMe = isMe,
                IsActivePlayer = active,
                Score = ScoreOf(data?.PlayersScore, playerId),
                RollsRemains = active ? data.ActivePlayerRollsRemains : 0,
                IsCanReRoll = active && data.IsActivePlayerCanReRoll,
                IsCanBonusRoll = active && data.IsActivePlayerCanBonusRoll,
            };

            // The first entry with the player's id wins; later ones for the same owner are
            // ignored. With no match, dice stays null and the player gets an empty dice list.
            E.DicesCombination dice = null;
            if (data?.PlayersCombination != null)
                foreach (var c in data.PlayersCombination)
                    if (c != null && string.Equals(c.OwnerID, playerId, StringComparison.Ordinal)) { dice = c; break; }
            player.DicesCombination = MapDicesCombination(dice?.Dices, dice?.Locked);

            // BoardsCount only sizes the list in advance. The sheets come from the loop, in
            // snapshot order, and their number may differ from it.
            var sheets = new List<BoardResults>(data?.BoardsCount > 0 ? data.BoardsCount : 1);
            if (data?.PlayersBoardResults != null)
                foreach (var b in data.PlayersBoardResults)
                    if (b != null && string.Equals(b.OwnerID, playerId, StringComparison.Ordinal)) sheets.Add(MapBoard(b, isMe));
            player.BoardsResults = sheets;

            // What the current dice would score is kept on the event, not in its snapshot, hence
            // the separate lookup. No match gives an empty RollResults, never null.
            List<E.CombinationResult> potential = null;
            if (gameEvent?.PlayersCombinationResults != null)
                foreach (var r in gameEvent.PlayersCombinationResults)
                    if (r != null && string.Equals(r.OwnerID, playerId, StringComparison.Ordinal)) { potential = r.Results; break; }
            player.RollResults = MapCombinationResults(potential);
            return player;
        }

        /// <summary>
        /// Does not filter by owner: every sheet passed in gets the same isMe, so callers should
        /// pass the sheets of one player.
        /// </summary>
        public List<BoardResults> MapBoardResults(List<E.PlayerBoardResults> boards, bool isMe)
        {
            var list = new List<BoardResults>(boards?.Count ?? 0);
            if (boards == null) return list;
            foreach (var board in boards)
                if (board != null) list.Add(MapBoard(board, isMe));
            return list;
        }

        /// <summary>
        /// Starts from the box list rather than from the bookings, so a sheet with two bookings
        /// still has all thirteen rows. The board must not be null; both callers check that.
        /// </summary>
        BoardResults MapBoard(E.PlayerBoardResults board, bool isMe)
        {
            var boxes = DicesCombinations;
            var booked = board.CompletedCombinations;
            var results = new List<CombinationResult>(boxes.Count);
            for (int i = 0; i < boxes.Count; i++)
            {
                var box = boxes[i];
                // Bookings carry engine numbers, so the box is converted once here and compared in
                // that numbering.
                var engineBox = MapCombinationVariant(box);
                E.CombinationResult found = null;
                if (booked != null)
                    for (int k = 0; k < booked.Count; k++)
                        if (booked[k] != null && booked[k].Combination == engineBox) { found = booked[k]; break; }
                // IsConfirmed tells a box booked for 0 points from an open one, as both show a
                // Score of 0.
                results.Add(new CombinationResult { Combination = box, IsConfirmed = found != null, Score = found?.Score ?? 0 });
            }
            // The cast to float avoids integer division, which would give 0 for every sum below
            // 63. Progress is not capped: 21 gives about 0.33 and 84 about 1.33.
            return new BoardResults
            {
                OwnerID = board.OwnerID,
                BoardIndex = board.BoardIndex,
                IsMe = isMe,
                UpperSectionSum = board.UpperSectionSum,
                IsUpperSectionCompleted = board.UpperSectionSum >= UpperSectionBonusThreshold,
                UpperSectionProgress = board.UpperSectionSum / (float)UpperSectionBonusThreshold,
                Results = results,
            };
        }

        /// <summary>
        /// Turns possible scores into unconfirmed results, in the order given and skipping null
        /// entries. It must not be used for bookings, since IsConfirmed is always false here.
        /// </summary>
        public List<CombinationResult> MapCombinationResults(List<E.CombinationResult> results)
        {
            var list = new List<CombinationResult>(results?.Count ?? 0);
            if (results == null) return list;
            foreach (var r in results)
            {
                if (r == null) continue;
                list.Add(new CombinationResult { Combination = MapCombinationVariant(r.Combination), Score = r.Score, IsConfirmed = false });
            }
            return list;
        }

        /// <summary>
        /// For a null action only IsGameManagerAction is set, so ResultDicesCombination stays null
        /// and ResultCombination reads as One. Check the flag before using the other fields.
        /// </summary>
        public GameActionData MapGameAction(E.GameAction action, string mainPlayerId)
        {
            // An action with an empty instigator id also counts as the manager's, yet its
            // remaining fields are still filled below.
            var data = new GameActionData { IsGameManagerAction = action == null || string.IsNullOrEmpty(action.InstigatorID) };
            if (action == null) return data;
            data.IsMe = string.Equals(action.InstigatorID, mainPlayerId, StringComparison.Ordinal);
            data.InstigatorID = action.InstigatorID;
            data.ActionVariant = MapGameActionVariant(action.ActionVariant);
            data.ResultScore = action.Score;
            data.ResultCombination = MapCombinationVariant(action.Combination);
            data.ResultDicesCombination = MapDicesCombination(action.CombinationResult, action.CombinationLocked);
            data.DiceIndex = action.DiceIndex;
            data.BoardIndex = action.BoardIndex;
            return data;
        }

        /// <summary>
        /// A null result leaves everything at its defaults, even if the snapshot already holds
        /// scores. Otherwise the winner comes from the result and the points from the snapshot's
        /// maps.
        /// </summary>
        public GameResultData MapGameResult(E.GameData data, EngineResult result, PlayerData bestResult, string mainPlayerId)
        {
            var mapped = new GameResultData();
            if (result == null) return mapped;
            int score = ScoreOf(data?.PlayersScore, mainPlayerId);
            mapped.IsWin = mainPlayerId != null && string.Equals(result.WinnerID, mainPlayerId, StringComparison.Ordinal);
            mapped.ResultScore = score;
            mapped.LowerSectionResult = ScoreOf(data?.PlayersLowerSectionSum, mainPlayerId);
            mapped.UpperSectionResult = ScoreOf(data?.PlayersUpperSectionSum, mainPlayerId);
            // A tie is no record: 76 against a best of 76 gives false. Without a best result any
            // score above 0 counts as one.
            mapped.IsNewRecord = score > (bestResult?.Score ?? 0);
            return mapped;
        }

        /// <summary>
        /// Pairs faces and locks by index and stops at the shorter list: five faces with three
        /// locks give three dice. A null list on either side gives an empty result.
        /// </summary>
        public List<DiceState> MapDicesCombination(List<int> faces, List<bool> locks)
        {
            int n = faces == null || locks == null ? 0 : Math.Min(faces.Count, locks.Count);
            var list = new List<DiceState>(n);
            if (faces == null) return list;
            for (int i = 0; i < faces.Count && locks != null && i < locks.Count; i++)
                list.Add(new DiceState { Side = faces[i], Locked = locks[i] });
            return list;
        }

        /// <summary>
        /// For dice without lock data; all come out unlocked. Passing null locks to the other
        /// overload is not the same, as that returns no dice at all.
        /// </summary>
        public List<DiceState> MapDicesCombination(List<int> faces)
        {
            var list = new List<DiceState>(faces?.Count ?? 0);
            if (faces == null) return list;
            foreach (var face in faces) list.Add(new DiceState { Side = face, Locked = false });
            return list;
        }

        /// <summary>
        /// The best result of a stored finished game. The stored game carries no score maps, so the
        /// score is rebuilt here: each sheet's boxes plus its bonus, times the sheet's multiplier.
        /// </summary>
        public PlayerData MapBestResult(E.GameData data, string mainPlayerId)
        {
            var best = new PlayerData
            {
                PlayerID = mainPlayerId,
                IsMe = true,
                IsBestResult = true,
                Score = 0,
                BoardsResults = new List<BoardResults>(),
            };
            // Without stored sheets the result is a score of 0 and an empty sheet list, not null.
            if (data?.PlayersBoardResults == null) return best;
            foreach (var board in data.PlayersBoardResults)
            {
                if (board == null || !string.Equals(board.OwnerID, mainPlayerId, StringComparison.Ordinal)) continue;
                var multipliers = data.BoardScoreMultipliers;
                // A save without a multiplier for the sheet counts it once rather than failing.
                int multiplier = multipliers != null && board.BoardIndex >= 0 && board.BoardIndex < multipliers.Count ? multipliers[board.BoardIndex] : 1;
                // The bonus joins the total before the multiplier is applied. With an upper sum of
                // 65, boxes worth 200 and a multiplier of 2, the sheet adds (35 + 200) × 2 = 470.
                int total = board.UpperSectionSum >= UpperSectionBonusThreshold ? UpperSectionBonus : 0;
                // Holds the booked boxes only, in stored order, whereas MapBoard lists every box
                // in sheet order.
                var results = new List<CombinationResult>();
                if (board.CompletedCombinations != null)
                    foreach (var c in board.CompletedCombinations)
                    {
                        if (c == null) continue;
                        total += c.Score;
                        results.Add(new CombinationResult { Combination = MapCombinationVariant(c.Combination), Score = c.Score, IsConfirmed = true });
                    }
                best.BoardsResults.Add(new BoardResults
                {
                    Results = results,
                    UpperSectionSum = board.UpperSectionSum,
                    IsUpperSectionCompleted = board.UpperSectionSum >= UpperSectionBonusThreshold,
                    UpperSectionProgress = board.UpperSectionSum / (float)UpperSectionBonusThreshold,
                });
                best.Score += total * multiplier;
            }
            return best;
        }

        /// <summary>The result to beat while no finished game of the variant is stored: 76 points.</summary>
        public PlayerData CreateBestResult(string playerId)
        {
            (CombinationVariant box, int score)[] boxes =
            {
                (CombinationVariant.One, 1), (CombinationVariant.Two, 2), (CombinationVariant.Three, 3),
                (CombinationVariant.Four, 4), (CombinationVariant.Five, 5), (CombinationVariant.Six, 6),
                (CombinationVariant.ThreeKind, 10), (CombinationVariant.FourKind, 10), (CombinationVariant.FullHouse, 25),
                (CombinationVariant.SmallStraight, 0), (CombinationVariant.LargeStraight, 0), (CombinationVariant.Kavlo, 0),
                (CombinationVariant.Chance, 10),
            };
            // The box scores add up to the Score set below: 21 for One to Six, then 10 + 10 + 25 +
            // 10 = 55, together 76. Changing a box means changing that number by hand.
            var results = new List<CombinationResult>(boxes.Length);
            foreach (var (box, score) in boxes) results.Add(new CombinationResult { Combination = box, Score = score, IsConfirmed = true });
            return new PlayerData
            {
                PlayerID = playerId,
                IsMe = true,
                IsBestResult = true,
                Score = 76,
                BoardsResults = new List<BoardResults>
                {
                    new BoardResults
                    {
                        // The sum of 21 is One to Six from the table above; it is below 63, so no
                        // bonus is part of the 76.
                        Results = results,
                        UpperSectionSum = 21,
                        IsUpperSectionCompleted = false,
                        UpperSectionProgress = 21 / (float)UpperSectionBonusThreshold,
                    },
                },
            };
        }

        /// <summary>
        /// Screen numbers 1 to 12 move up by one, so Two (1) becomes engine number 2 and Kavlo (12)
        /// becomes 13. Screen number 0 and anything out of range take the One branch.
        /// </summary>
        public E.CombinationVariant MapCombinationVariant(CombinationVariant combination) =>
            (int)combination >= 1 && (int)combination <= 12 ? (E.CombinationVariant)((int)combination + 1) : E.CombinationVariant.One;

        /// <summary>
        /// Inverse of the overload above: engine numbers 2 to 13 move down by one, and all others
        /// give One. Both ranges must be changed together if a box is added.
        /// </summary>
        public CombinationVariant MapCombinationVariant(E.CombinationVariant combination) =>
            (int)combination >= 2 && (int)combination <= 13 ? (CombinationVariant)((int)combination - 1) : CombinationVariant.One;

        public E.GameVariant MapGameVariant(GameVariant game) => game switch
        {
            GameVariant.Solo => E.GameVariant.Solo,
            GameVariant.Triples => E.GameVariant.Triples,
            _ => E.GameVariant.Classic,
        };

        /// <summary>
        /// The engine's None also ends up as Classic, which is what an event without a snapshot
        /// shows.
        /// </summary>
        public GameVariant MapGameVariant(E.GameVariant game) => game switch
        {
            E.GameVariant.Solo => GameVariant.Solo,
            E.GameVariant.Triples => GameVariant.Triples,
            _ => GameVariant.Classic,
        };

        /// <summary>
        /// Matched by name because the two enumerations are numbered differently. An unknown action
        /// becomes Roll, not None; None is left only on a record built from a null action.
        /// </summary>
        public GameActionVariant MapGameActionVariant(E.GameActionVariant action) => action switch
        {
            E.GameActionVariant.ToggleDice => GameActionVariant.ToggleDice,
            E.GameActionVariant.Roll => GameActionVariant.Roll,
            E.GameActionVariant.BonusRoll => GameActionVariant.BonusRoll,
            E.GameActionVariant.ReRoll => GameActionVariant.ReRoll,
            E.GameActionVariant.Play => GameActionVariant.Play,
            _ => GameActionVariant.Roll,
        };

        /// <summary>
        /// Anything but a start or an action is treated as the end of the game, including the value
        /// MapGameEvent supplies for a null event.
        /// </summary>
        public GameEventVariant MapGameEventVariant(E.GameEventVariant eventVariant) => eventVariant switch
        {
            E.GameEventVariant.GameStart => GameEventVariant.GameStart,
            E.GameEventVariant.GameAction => GameEventVariant.GameAction,
            _ => GameEventVariant.GameOver,
        };

        /// <summary>
        /// Each known variant has its own key, and all other values share the bare one. Changing a
        /// text here changes the key, so results stored under the old key would no longer be found.
        /// </summary>
        public string MapGameVariantToBestResultSaveKey(E.GameVariant game) => game switch
        {
            E.GameVariant.Classic => "best" + "-classic",
            E.GameVariant.Solo => "best" + "-solo",
            E.GameVariant.Triples => "best" + "-triples",
            _ => "best",
        };

        /// <summary>
        /// The null check on the id is needed because TryGetValue throws on a null key. A missing
        /// map or player reads as 0, which callers cannot tell from a real score of 0.
        /// </summary>
        static int ScoreOf(Dictionary<string, int> scores, string playerId) =>
            scores != null && playerId != null && scores.TryGetValue(playerId, out var s) ? s : 0;
    }
}
