/*
 * Settles a finished game: statistics, coins, best game, achievements, leaderboard and live-event
 * progress. OnGameOver is the entry point; it clears the saved game, has HandleGameResult book the
 * result, saves, leaves the room and only then publishes the event to the screens.
 * HandleGameResult changes the local figures directly and starts the slower work as tasks on
 * Handler, which it does not wait for. Those tasks report through observable states and through
 * session entries under the keys declared here.
 */
using System.Collections;
using Kavlo.Core.GameSaver;
using Kavlo.Game.Model;
using Kavlo.Presentation.Game.Services;
using Kavlo.Presentation.Mapper;
using Kavlo.Presentation.Model;
using Kavlo.Runtime;
using E = Kavlo.Game.Model.Serializable;

namespace Kavlo.Presentation.Game
{
    public partial class GameViewModel
    {
        /// <summary>
        /// Session key of the list of newly gained achievements; LoadAchievementsTask adds to it
        /// and ClearGrantedAchievements empties it.
        /// </summary>
        public const string GrantedAchievementsKey = "granted-achievements";
        /// <summary>
        /// Session entry for the postcard finished by the last stored level; an empty text means
        /// that level finished none.
        /// </summary>
        public const string CompletedPostcardIdKey = "completed-postcard-id";
        public const string CompletedLiveEventKey = "completed-live-event";
        /// <summary>The stored twin of the run's completed-event flag: the live-event screen shows the completion even after a restart.</summary>
        public const string CompletedLiveEventMarkKey = "qblo-ldr-completed-live-event";

        /// <summary>The figures of a finished game that go to the statistics, for the own sheets only.</summary>
        public readonly struct GameFigures
        {
            public readonly bool Won;
            public readonly int Score;
            public readonly int KavloCount;
            public readonly int UpperSectionCount;
            public readonly int LogScore;

            public GameFigures(bool won, int score, int kavloCount, int upperSectionCount, int logScore)
            {
                Won = won;
                Score = score;
                KavloCount = kavloCount;
                UpperSectionCount = upperSectionCount;
                LogScore = logScore;
            }
        }

        /// <summary>
        /// Reads the figures from the final snapshot without changing anything. Missing parts of
        /// the event count as not won and as zeros, so a null event gives a valid result.
        /// </summary>
        public static GameFigures FiguresOf(GameEvent gameEvent, string mainPlayerId)
        {
            var data = gameEvent?.DataSnapshot;
            // The null check on the ID matters: string.Equals takes two nulls as equal, so a game
            // without a winner would otherwise count as won by a player without an ID.
            bool won = mainPlayerId != null && string.Equals(gameEvent?.Result?.WinnerID, mainPlayerId, StringComparison.Ordinal);
            int score = data?.PlayersScore != null && mainPlayerId != null && data.PlayersScore.TryGetValue(mainPlayerId, out var s) ? s : 0;
            int kavlo = 0, upper = 0;
            if (data?.PlayersBoardResults != null)
            {
                foreach (var board in data.PlayersBoardResults)
                {
                    // A player may own several boards, so the counts below add up over all of
                    // them, while boards of others are skipped.
                    if (board == null || !string.Equals(board.OwnerID, mainPlayerId, StringComparison.Ordinal)) continue;
                    // The limit is strict: a sum of 62 does not count, 63 does.
                    if (board.UpperSectionSum > 62) upper++;
                    if (board.CompletedCombinations == null) continue;
                    // Counts by score alone, whatever the combination is: 50 counts, 49 does not.
                    foreach (var c in board.CompletedCombinations)
                        if (c != null && c.Score >= 50) kavlo++;
                }
            }
            // Triples scores are halved and the cast drops the fraction: 301 gives 150.5 and then
            // 150. Other variants keep the full score.
            int logScore = (int)(data?.Game == E.GameVariant.Triples ? score / 2f : score);
            return new GameFigures(won, score, kavlo, upper, logScore);
        }

        /// <summary>Books the finished game before the screens see its game-over event.</summary>
        public void OnGameOver(GameEvent gameEvent)
        {
            var variant = gameEvent?.DataSnapshot?.Game ?? E.GameVariant.None;
            // Without a known variant there is no save slot to clear; the rest of the booking
            // still runs.
            if (variant != E.GameVariant.None) Services.GameSaver.Clear(variant);
            HandleGameResult(gameEvent);
            // The game's coins and the cleared save in one write: the game is paid once, never resumed after.
            Repository.SaveNow();
            LeaveRoomAfterGameOver();
            Server.SetMasterServer(true);
            // Published last, so screens reacting to it find the balance, the totals and the best
            // score already updated.
            GameEventsDistributionChannel.Accept(Map(gameEvent));
        }

        /// <summary>
        /// Books the totals and the coins, replaces the best game if beaten, then starts the tasks
        /// for statistics, achievements and, in an event game, the level. It does not save the
        /// repository itself; OnGameOver does that right after.
        /// </summary>
        public void HandleGameResult(GameEvent gameEvent)
        {
            var figures = FiguresOf(gameEvent, MainPlayerID);
            var snapshot = gameEvent?.DataSnapshot;
            var variant = snapshot?.Game ?? E.GameVariant.None;

            // The new total includes this game, and the same number goes to the ads property
            // below.
            int games = Repository.AGetTotalGames() + 1;
            Repository.ASetTotalGames(games);
            if (figures.Won) Repository.ASetTotalWins(Repository.AGetTotalWins() + 1);
            // The coins are paid for a finished game whether it was won or lost.
            Repository.SetUserBalance(Repository.GetUserBalance() + Config.Application.BalanceBaseValue);
            Services.Ads.SetUserProperty("games_played", games);
            Services.Analytics.LogGameEnd(variant.ToString(), IsMultiplayerResult, figures.Won);

            // Against the stored best, not against a live-event target that BestGameResult may hold:
            // beating a level must not replace a better best game.
            if (figures.Score > _storedBestScore && snapshot != null)
            {
                // Only a strictly higher score gets here, so a tie keeps the older game. Updating
                // _storedBestScore along with it keeps the next comparison in this view model
                // correct.
                Services.GameSaver.SaveGame(Mapper.MapGameVariantToBestResultSaveKey(variant), MainPlayerID, OpponentPlayerID, WithoutHistory(snapshot));
                _storedBestScore = figures.Score;
            }

            Handler.StartTask(PostGameResult(variant, figures));
            Handler.StartTask(LoadAchievementsTask(null));

            // The score the level has to beat, 0 if there is none. Example: target 200, stored
            // best 250, score 220 wins the level but leaves the best game alone.
            int target = BestGameResult?.Score ?? 0;
            if (IsEventGame && figures.Score > target)
            {
                // A level whose target never loaded would be compared with some other or no
                // target, so its win is only logged as a warning and not stored.
                if (_levelTargetLoaded)
                {
                    Services.Analytics.LogLiveOpsLevelFinish(target, LiveEventLevelId, 0);
                    Handler.StartTask(LoadLiveEvent(LiveEventLevelId));
                }
                else Log.Warning("GameViewModel: live-event level \"" + LiveEventLevelId + "\" never loaded; its progress is not stored");
            }
        }

        /// <summary>
        /// The finished state without its list of moves: only the sheets are read back, and the moves
        /// would make the stored best game several times longer to write and to read at every set-up.
        /// </summary>
        static E.GameData WithoutHistory(E.GameData snapshot)
        {
            var history = snapshot.ActionsHistory;
            // The list is taken off the live snapshot just for the cloning, so the moves are never
            // copied. The finally puts it back even if Clone throws, because the caller's event
            // still uses this snapshot.
            snapshot.ActionsHistory = null;
            try { return snapshot.Clone(); }
            finally { snapshot.ActionsHistory = history; }
        }

        /// <summary>
        /// Sends the figures to the statistics of their variant, waits, and then reloads the
        /// rush-hour board so that it can include this game.
        /// </summary>
        IEnumerator PostGameResult(E.GameVariant variant, GameFigures f)
        {
            switch (variant)
            {
                case E.GameVariant.Solo:
                    yield return Repository.SaveSoloGameResult(f.Won, f.Score, f.KavloCount, f.UpperSectionCount, f.LogScore);
                    break;
                case E.GameVariant.Triples:
                    yield return Repository.SaveTriplesGameResult(f.Won, f.Score, f.KavloCount, f.UpperSectionCount, f.LogScore);
                    break;
                // Classic and any value without a case of its own are stored as classic results.
                default:
                    yield return Repository.SaveClassicGameResult(f.Won, f.Score, f.KavloCount, f.UpperSectionCount, f.LogScore);
                    break;
            }
            // The backend needs a moment to take the new statistics into the boards.
            yield return new WaitSeconds(LeaderboardReloadDelay);
            Handler.StartTask(LoadActiveTournament(null));
        }

        /// <summary>
        /// Reloads the rush-hour board (cache, then backend) and keeps both answers as before and after,
        /// the board the main menu shows too.
        /// </summary>
        IEnumerator LoadActiveTournament(Action callback)
        {
            var history = ActiveTournamentHistory.LastData ?? new LeaderboardHistory();
            // The history object is reused and emptied first, so it ends up holding only the
            // boards of this reload.
            history.Clear();
            var boards = new List<LeaderboardData>(2);
            // The callback can run more than once, for the cached and the backend answer. Each
            // board is shown as soon as it comes, while the history is filled only after the whole
            // request has ended, in order of arrival.
            yield return Repository.GetRushHourLeaderboard(model =>
            {
                var board = CoreDataMapper.MapLeaderboardModel(LeaderboardType.RushHour, model, Repository);
                boards.Add(board);
                ActiveTournamentState.Accept(board);
                callback?.Invoke();
            });
            foreach (var board in boards)
            {
                history.RandomUsers = CoreDataMapper.GenerateRandomUsers(Repository);
                history.Add(board);
            }
            ActiveTournamentHistory.Accept(history);
        }

        /// <summary>
        /// Adds the fetched achievement lists to the history, takes the difference between its
        /// entries as newly gained, and publishes those together with the ones not yet cleared.
        /// </summary>
        IEnumerator LoadAchievementsTask(Action callback)
        {
            var answers = new List<List<Achievement>>(2);
            yield return Repository.GetUserAchievements(models =>
            {
                var list = new List<Achievement>();
                if (models != null)
                    foreach (var model in models)
                    {
                        var award = CoreDataMapper.MapAchievementModel(model, RewardsLibrary);
                        // Achievements that cannot be mapped or have reward ID 0 are left out, so
                        // they can never show up as newly gained.
                        if (award != null && award.RewardID != 0) list.Add(award);
                    }
                // A null answer is still kept, as an empty list, so every answer has its entry in
                // the history.
                answers.Add(list);
                callback?.Invoke();
            });
            foreach (var list in answers) AchievementsHistory.Add(list);

            var session = Services.Session?.GetSessionData();
            // Earlier gains are kept in the session, so achievements from several games pile up
            // until ClearGrantedAchievements is called.
            var granted = session?.Get<List<Achievement>>(GrantedAchievementsKey, null);
            if (granted == null)
            {
                granted = new List<Achievement>();
                session?.Set(GrantedAchievementsKey, granted);
            }
            var difference = CoreDataMapper.GetAchievementHistoryDifference(AchievementsHistory);
            // With nothing new the state is not published again, so its observers are not
            // triggered for an unchanged list.
            if (difference != null && difference.Count > 0)
            {
                granted.AddRange(difference);
                AchievementsGranted.Accept(granted);
            }
        }

        /// <summary>
        /// Resets the history, the published state and the session entry together; were one left,
        /// old gains could be compared or shown again.
        /// </summary>
        public void ClearGrantedAchievements()
        {
            AchievementsHistory = new AchievementHistory();
            AchievementsGranted.Accept(new List<Achievement>());
            Services.Session?.GetSessionData().Set(GrantedAchievementsKey, new List<Achievement>());
        }

        /// <summary>After a won level: store it, then note and grant a newly completed postcard and event.</summary>
        IEnumerator LoadLiveEvent(string levelId)
        {
            LiveEventLevelOutcome outcome = null;
            yield return Services.LiveEvents.CompleteLevel(levelId, o => outcome = o);
            var session = Services.Session?.GetSessionData();
            // Both session entries are reset before the outcome is checked, so a level that
            // completes nothing, or returns no outcome, does not show the completion of an earlier
            // one.
            session?.Set(CompletedPostcardIdKey, "");
            session?.Set(CompletedLiveEventKey, false);
            if (outcome == null) yield break;
            var backendId = Services.Grants.BackendId;
            if (!string.IsNullOrEmpty(outcome.CompletedPostcardID))
            {
                session?.Set(CompletedPostcardIdKey, outcome.CompletedPostcardID);
                // The grant runs as its own task with an empty callback: its answer is ignored and
                // the event check below does not wait for it.
                Handler.StartTask(Services.Grants.GrantItemToUser(_ => { }, backendId, new[] { outcome.PostcardRewardID }));
            }
            // Independent of the postcard check: one level can complete both, and then both
            // rewards are granted.
            if (outcome.EventCompleted)
            {
                session?.Set(CompletedLiveEventKey, true);
                // Unlike the session entry, this mark is not reset by the next level; Save writes
                // it out at once so that it outlasts the run.
                PlayerPrefs.SetInt(CompletedLiveEventMarkKey, 1);
                PlayerPrefs.Save();
                Handler.StartTask(Services.Grants.GrantItemToUser(_ => { }, backendId, new[] { outcome.EventRewardID }));
            }
        }
    }
}
