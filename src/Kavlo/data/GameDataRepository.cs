/*
 * Gives the game one place to read and save its data, over a local store and a backend. Setup must
 * supply both halves before any other call, and Initialize then starts them. Most of the longer
 * operations are coroutines that have to be run by StartTask or yielded on, and they answer
 * through a callback. Profiles, achievements and leaderboards start a local and a remote read
 * together, answer from the local one, save what the backend sent, and read the local store again
 * for the second answer. The short methods at the end hand their call to the local store.
 */
using System.Collections;
using Kavlo.Core.Data.Immutables;
using Kavlo.Core.Data.Local;
using Kavlo.Core.Data.Local.Entities;
using Kavlo.Core.Data.Local.Entities.Embed;
using Kavlo.Core.Data.Mappers;
using Kavlo.Core.Data.Model;
using Kavlo.Core.Data.Remote;
using Kavlo.Core.Data.Remote.Model;
using Kavlo.Core.DB;
using Kavlo.Runtime;
using Quillbrook.LiveOps.Core.Data.Local.Entities;
using Quillbrook.LiveOps.Data.Mappers;
using Quillbrook.LiveOps.Data.Model;
using Vesk.Flow;

namespace Kavlo.Core.Data
{
    /// <summary>
    /// Routes every data operation to the device store or the backend. Coins, styles, counters and
    /// flags stay on the device; statistics go to the backend only; profiles, awards and boards are
    /// read cache first and then refreshed from the backend, answering twice.
    /// </summary>
    public sealed class GameDataRepository : Component, IDataRepository
    {
        /// <summary>
        /// Null until one of the Setup overloads has run, as is RemoteData; the methods below use
        /// both without checking.
        /// </summary>
        public ILocalDataRepository LocalData { get; private set; }
        public IRemoteDataRepository RemoteData { get; private set; }
        /// <summary>
        /// May be null: Initialize and GetRandomName both check for it.
        /// </summary>
        public IBackendNames BackendNames { get; private set; }

        /// <summary>Builds the repository on a persistent object with its database component as a child.</summary>
        public static GameDataRepository Create(IRemoteDataRepository remote, IBackendNames backend)
        {
            // The order below matters: the database template is registered before it is
            // instantiated by its path, and Setup comes last because it needs the database
            // component found on the new child.
            var node = new Node("GameDataRepository");
            var repository = node.AddComponent<GameDataRepository>();
            TavlorinDbManager.RegisterTemplate();
            var dbNode = Resources.Instantiate(TavlorinDbManager.TemplatePath, node);
            var db = dbNode?.GetComponent<TavlorinDbManager>();
            node.KeepAcrossScenes();
            repository.Setup(db, remote, backend);
            return repository;
        }

        /// <summary>
        /// Wraps the database in a new LocalDataRepository, so calling it again replaces the local
        /// half.
        /// </summary>
        public void Setup(TavlorinDbManager dbManager, IRemoteDataRepository remote, IBackendNames backend)
        {
            RemoteData = remote;
            BackendNames = backend;
            LocalData = new LocalDataRepository(dbManager);
        }

        /// <summary>For tests and tools: a repository over given halves.</summary>
        public void Setup(ILocalDataRepository local, IRemoteDataRepository remote, IBackendNames backend)
        {
            LocalData = local;
            RemoteData = remote;
            BackendNames = backend;
        }

        /// <summary>
        /// Waits for the local store but only starts the backend. When this coroutine ends, local
        /// data can be used while the backend may still be initialising.
        /// </summary>
        public IEnumerator Initialize()
        {
            var name = LocalData.GetDefaultName();
            // The name is handed over before the backend starts, so it is already in place when
            // RemoteData.Initialize runs.
            if (BackendNames != null) BackendNames.DefaultName = name;
            yield return LocalData.Initialize();
            // Started as its own task and not yielded on, so a slow connection does not hold up
            // the caller.
            StartTask(RemoteData.Initialize());
        }

        /// <summary>
        /// Without backend names, a guest name is made on the device.
        /// </summary>
        public string GetRandomName() => BackendNames != null ? BackendNames.GetRandomName() : GuestName.Create();

        /// <summary>
        /// Builds the statistics when called, but sending them takes place in the returned
        /// coroutine, which the caller has to run.
        /// </summary>
        public IEnumerator SaveClassicGameResult(bool win, int score, int kavloCount, int upperSectionCount, int logScore) =>
            RemoteData.AppendPlayerStatistics(ClassicStatistics(win, score, kavloCount, upperSectionCount, logScore));

        /// <summary>
        /// The solo statistics have no win or loss entries, so win is not passed on.
        /// </summary>
        public IEnumerator SaveSoloGameResult(bool win, int score, int kavloCount, int upperSectionCount, int logScore) =>
            RemoteData.AppendPlayerStatistics(SoloStatistics(score, kavloCount, upperSectionCount, logScore));

        /// <summary>
        /// As with solo games, win is not used here.
        /// </summary>
        public IEnumerator SaveTriplesGameResult(bool win, int score, int kavloCount, int upperSectionCount, int logScore) =>
            RemoteData.AppendPlayerStatistics(TriplesStatistics(score, kavloCount, upperSectionCount, logScore));

        /// <summary>
        /// The part common to all three game modes. One logScore goes into all five score
        /// statistics, and the values describe this single game, so TotalGames is 1 and not a
        /// running total.
        /// </summary>
        static Dictionary<string, int> ScoreStatistics(int logScore) => new Dictionary<string, int>
        {
            [Backend.Stats.ScoreHourly] = logScore,
            [Backend.Stats.ScoreDaily] = logScore,
            [Backend.Stats.Score] = logScore,
            [Backend.Stats.ScoreMonthly] = logScore,
            [Backend.Stats.ScoreWeekly] = logScore,
            [Backend.Stats.TotalGames] = 1,
        };

        /// <summary>
        /// A won game with score 250 and one kavlo gives TotalWins 1, TotalLosses 0, MultiWins 1,
        /// MultiLosses 0, Kavlo 1 and MultiBestScore 250. A lost game swaps the ones and zeros of
        /// the win and loss entries.
        /// </summary>
        public static Dictionary<string, int> ClassicStatistics(bool win, int score, int kavloCount, int upperSectionCount, int logScore)
        {
            var s = ScoreStatistics(logScore);
            s[Backend.Stats.TotalWins] = win ? 1 : 0;
            s[Backend.Stats.TotalLosses] = win ? 0 : 1;
            s[Backend.Stats.Kavlo] = kavloCount;
            s[Backend.Stats.UpperSection] = upperSectionCount;
            s[Backend.Stats.MultiGames] = 1;
            s[Backend.Stats.MultiWins] = win ? 1 : 0;
            s[Backend.Stats.MultiLosses] = win ? 0 : 1;
            // The plain score of this game; it is not compared here with an earlier best.
            s[Backend.Stats.MultiBestScore] = score;
            return s;
        }

        /// <summary>
        /// Sets no win or loss entry at all, neither as 1 nor as 0, so a solo game adds only to the
        /// game count, the scores and the two dice counters.
        /// </summary>
        public static Dictionary<string, int> SoloStatistics(int score, int kavloCount, int upperSectionCount, int logScore)
        {
            var s = ScoreStatistics(logScore);
            s[Backend.Stats.Kavlo] = kavloCount;
            s[Backend.Stats.UpperSection] = upperSectionCount;
            s[Backend.Stats.SingleGames] = 1;
            s[Backend.Stats.SingleBestScore] = score;
            return s;
        }

        /// <summary>
        /// The solo set with the Triples game and best score keys in place of the Single ones.
        /// </summary>
        public static Dictionary<string, int> TriplesStatistics(int score, int kavloCount, int upperSectionCount, int logScore)
        {
            var s = ScoreStatistics(logScore);
            s[Backend.Stats.Kavlo] = kavloCount;
            s[Backend.Stats.UpperSection] = upperSectionCount;
            s[Backend.Stats.TriplesGames] = 1;
            s[Backend.Stats.TriplesBestScore] = score;
            return s;
        }

        /// <summary>
        /// Takes the id that the backend reports at the moment of the call, and goes to the task
        /// without the empty id check of the overload below.
        /// </summary>
        public IEnumerator GetUserProfile(Action<UserProfileModel> callback) => GetUserProfileTask(RemoteData.GetRemoteUserID(), callback);

        /// <summary>
        /// Not an iterator itself, so the check, the warning and the null answer happen at once
        /// during the call, before the returned coroutine is run.
        /// </summary>
        public IEnumerator GetUserProfile(string userId, Action<UserProfileModel> callback)
        {
            if (string.IsNullOrEmpty(userId))
            {
                Log.Warning("call IDataRepository.GetUserProfile with null user id");
                callback?.Invoke(null);
                // An ended coroutine instead of null, so the caller can yield on the result in
                // either case.
                return Empty();
            }
            return GetUserProfileTask(userId, callback);
        }

        /// <summary>
        /// Calls back once or twice: first with the cached profile or a placeholder carrying the
        /// default name, then with the stored row after the backend has answered. The second answer
        /// is left out when the store has no row.
        /// </summary>
        IEnumerator GetUserProfileTask(string userId, Action<UserProfileModel> callback)
        {
            // Flags, because null is a valid result of either read and cannot show whether it has
            // finished.
            bool localDone = false, remoteDone = false;
            UserEntity cached = null;
            BackendPlayerProfile remote = null;
            // Both reads start now, so the backend request is already under way while the cached
            // answer is being delivered.
            StartTask(LocalData.GetPlayerProfile(userId, u => { cached = u; localDone = true; }));
            StartTask(RemoteData.GetPlayerProfile(userId, p => { remote = p; remoteDone = true; }));
            while (!localDone) yield return null;
            callback?.Invoke(cached != null
                ? GeneralDataMapper.MapLocalUserToUserProfile(RemoteData.GetRemoteUserID(), cached)
                : new UserProfileModel { Nickname = LocalData.GetDefaultName() });
            while (!remoteDone) yield return null;
            // The row is saved under the id the backend returned, so the second read must look for
            // that id, which need not be the text passed in.
            var id = userId;
            if (remote != null)
            {
                var row = GeneralDataMapper.MapBackendProfileToUser(remote);
                id = row.ID;
                Log.Info("remote user id " + id);
                yield return LocalData.SaveUserData(row);
            }
            // The second answer comes from the store and not from the remote object, so it shows
            // what was really saved. If the backend gave nothing, a cached profile is simply
            // delivered again.
            UserEntity fresh = null;
            yield return LocalData.GetPlayerProfile(id, u => fresh = u);
            if (fresh != null) callback?.Invoke(GeneralDataMapper.MapLocalUserToUserProfile(RemoteData.GetRemoteUserID(), fresh));
        }

        /// <summary>
        /// Uses the id the backend reports at the moment of the call.
        /// </summary>
        public IEnumerator GetUserAchievements(Action<List<AchievementModel>> callback) => GetUserAchievementsTask(RemoteData.GetRemoteUserID(), callback);

        /// <summary>
        /// Handles an empty id like GetUserProfile: a warning and a null answer during the call,
        /// then an ended coroutine.
        /// </summary>
        public IEnumerator GetUserAchievements(string userId, Action<List<AchievementModel>> callback)
        {
            if (string.IsNullOrEmpty(userId))
            {
                Log.Warning("call IDataRepository.GetUserAchievements with null user id");
                callback?.Invoke(null);
                return Empty();
            }
            return GetUserAchievementsTask(userId, callback);
        }

        /// <summary>
        /// Unlike the profile task, this one skips the first answer when nothing is cached and
        /// always gives the second, so callers can wait for a final list.
        /// </summary>
        IEnumerator GetUserAchievementsTask(string userId, Action<List<AchievementModel>> callback)
        {
            bool localDone = false, remoteDone = false;
            List<AchievementEntity> cached = null;
            string ownerId = null;
            List<BackendInventoryItem> items = null;
            StartTask(LocalData.GetPlayerAchievements(userId, a => { cached = a; localDone = true; }));
            StartTask(RemoteData.GetPlayerAchievements(userId, (o, i) => { ownerId = o; items = i; remoteDone = true; }));
            while (!localDone) yield return null;
            if (cached != null) callback?.Invoke(cached.Select(GeneralDataMapper.MapAchievementEntityToModel).ToList());
            while (!remoteDone) yield return null;
            // Saves only when the backend named an owner and sent a list. An empty list counts as
            // an answer and is passed on to SaveAchievements; a null one leaves the store alone.
            if (!string.IsNullOrEmpty(ownerId) && items != null)
            {
                var rows = items.Select(i => GeneralDataMapper.MapRemoteAchievementToEntity(ownerId, i)).ToList();
                yield return LocalData.SaveAchievements(ownerId, rows);
            }
            List<AchievementEntity> fresh = null;
            yield return LocalData.GetPlayerAchievements(userId, a => fresh = a);
            // No stored achievements become an empty list here, so null reaches a callback only
            // from the empty id check.
            callback?.Invoke(fresh?.Select(GeneralDataMapper.MapAchievementEntityToModel).ToList() ?? new List<AchievementModel>());
        }

        /// <summary>
        /// The true in the callback says that the backend call has ended; its outcome is not
        /// examined. The local profile is not written here, so a cached row takes the new name only
        /// when a later GetUserProfile saves the backend's reply.
        /// </summary>
        public IEnumerator SetUserName(string name, Action<bool> callback)
        {
            yield return null;
            yield return RemoteData.SetPlayerName(name);
            callback?.Invoke(true);
        }

        /// <summary>
        /// Works like SetUserName: true means finished, and the cached profile is left for the next
        /// refresh.
        /// </summary>
        public IEnumerator SetUserAvatar(string avatar, Action<bool> callback)
        {
            yield return null;
            yield return RemoteData.SetPlayerAvatar(avatar);
            callback?.Invoke(true);
        }

        /// <summary>
        /// Waits a frame before reading, so the answer reflects the store at that later moment.
        /// ToList gives the caller a list of its own, which it may change freely.
        /// </summary>
        public IEnumerator GetUserApplicationStyles(Action<List<string>> callback)
        {
            yield return null;
            callback?.Invoke(LocalData.GetPlayerApplicationStyles().ToList());
        }

        public IEnumerator GetUserTavlorinStyles(Action<List<string>> callback)
        {
            yield return null;
            callback?.Invoke(LocalData.GetPlayerTavlorinStyles().ToList());
        }

        /// <summary>
        /// Settled on the device without the backend. Mind the order of arguments: the local store
        /// takes the price first, then the style id.
        /// </summary>
        public IEnumerator PurchaseApplicationStyle(string styleId, int price, Action<bool> callback)
        {
            yield return null;
            bool ok = LocalData.PurchaseApplicationStyle(price, styleId);
            // Passes on the store's own verdict, so false means the purchase was not made and the
            // caller should not apply the style.
            callback?.Invoke(ok);
        }

        /// <summary>
        /// Same path as the application style, including the swapped order of price and id.
        /// </summary>
        public IEnumerator PurchaseTavlorinStyle(string styleId, int price, Action<bool> callback)
        {
            yield return null;
            bool ok = LocalData.PurchaseTavlorinStyle(price, styleId);
            callback?.Invoke(ok);
        }

        public IEnumerator WriteGameResult() => throw new NotImplementedException();

        /// <summary>
        /// The five boards differ only in the id they pass to the shared task; the rush hour uses
        /// the hourly board and the daily race the daily one.
        /// </summary>
        public IEnumerator GetWeeklyLeaderboard(Action<LeaderboardDataModel> callback) => GetLeaderboardTask(Backend.Leaderboards.WeeklyLeaderboard, callback);
        public IEnumerator GetMonthlyLeaderboard(Action<LeaderboardDataModel> callback) => GetLeaderboardTask(Backend.Leaderboards.MontlyLeaderboard, callback);
        public IEnumerator GetAllTimeLeaderboard(Action<LeaderboardDataModel> callback) => GetLeaderboardTask(Backend.Leaderboards.AllTimeLeaderboard, callback);
        public IEnumerator GetRushHourLeaderboard(Action<LeaderboardDataModel> callback) => GetLeaderboardTask(Backend.Leaderboards.HourlyLeaderboard, callback);
        public IEnumerator GetDailyRaceLeaderboard(Action<LeaderboardDataModel> callback) => GetLeaderboardTask(Backend.Leaderboards.DailyLeaderboard, callback);

        /// <summary>
        /// Answers from the stored board if there is one, then again after the backend attempt.
        /// When the backend fails, the second answer is the stored board again, and it may be null
        /// if nothing is stored.
        /// </summary>
        IEnumerator GetLeaderboardTask(string leaderboardId, Action<LeaderboardDataModel> callback)
        {
            bool localDone = false, remoteDone = false;
            LeaderboardEntity board = null;
            List<LeaderboardUserEntity> members = null;
            StartTask(LocalData.GetLeaderboard(leaderboardId, (b, m) => { board = b; members = m; localDone = true; }));
            // Its result is ignored: the remote task writes the board to the store itself, and the
            // read below picks up whatever is there.
            StartTask(GetRemoteLeaderboard(leaderboardId, _ => remoteDone = true));
            while (!localDone) yield return null;
            // The mapper also takes the player's own backend id; a null model means there is
            // nothing to show yet, so this first answer is skipped.
            var first = GeneralDataMapper.MapLeaderboardEntitiesToModel(RemoteData.GetRemoteUserID(), board, members);
            if (first != null) callback?.Invoke(first);
            while (!remoteDone) yield return null;
            LeaderboardEntity freshBoard = null;
            List<LeaderboardUserEntity> freshMembers = null;
            yield return LocalData.GetLeaderboard(leaderboardId, (b, m) => { freshBoard = b; freshMembers = m; });
            callback?.Invoke(GeneralDataMapper.MapLeaderboardEntitiesToModel(RemoteData.GetRemoteUserID(), freshBoard, freshMembers));
        }

        /// <summary>
        /// Fetches the top of the board and the entries around the player side by side, and waits
        /// for both so that they are saved together in one step.
        /// </summary>
        IEnumerator GetRemoteLeaderboard(string leaderboardId, Action<bool> callback)
        {
            bool topDone = false, nearDone = false;
            BackendLeaderboardResult top = null;
            BackendLeaderboardAroundPlayerResult near = null;
            StartTask(RemoteData.GetLeaderboard(leaderboardId, r => { top = r; topDone = true; }));
            StartTask(RemoteData.GetLeaderboardAroundPlayer(leaderboardId, r => { near = r; nearDone = true; }));
            while (!topDone || !nearDone) yield return null;
            // The top list is required and the nearby list is optional: without the top nothing is
            // saved, without the nearby one the top is saved alone.
            if (top != null) yield return SaveRemoteLeaderboardData(leaderboardId, top, near);
            callback?.Invoke(top != null);
        }

        /// <summary>
        /// Splits the entries into user rows and rows that link a user to this board. A player
        /// found both in the top and in the nearby list gives two of each, as repeats are not
        /// removed before SaveLeaderboardData.
        /// </summary>
        IEnumerator SaveRemoteLeaderboardData(string id, BackendLeaderboardResult remoteResult, BackendLeaderboardAroundPlayerResult nearbyResult)
        {
            // ResetTime remains 0 when the backend names no next reset.
            var board = new LeaderboardEntity { ResetTime = 0 };
            var users = new List<UserEntity>();
            var crossRefs = new List<LeaderboardUsersCrossRefEntity>();
            // The save stands after this block because C# does not allow a yield return inside a
            // try that has a catch.
            try
            {
                if (remoteResult.NextReset.HasValue) board.ResetTime = GeneralDataMapper.ConvertDateTimeToUnixTimestamp(remoteResult.NextReset.Value);
                var entries = new List<BackendLeaderboardEntry>();
                if (remoteResult.Leaderboard != null) entries.AddRange(remoteResult.Leaderboard);
                if (nearbyResult?.Leaderboard != null) entries.AddRange(nearbyResult.Leaderboard);
                foreach (var entry in entries)
                {
                    var user = GeneralDataMapper.MapBackendProfileToUser(entry.Profile);
                    // The entry's PlayerId replaces the id mapped from the profile, so the user
                    // row and the link row below carry the same key.
                    user.ID = entry.PlayerId;
                    users.Add(user);
                    crossRefs.Add(new LeaderboardUsersCrossRefEntity { UserID = entry.PlayerId, LeaderboardID = id, Score = entry.StatValue, Position = entry.Position });
                }
                board.Id = id;
            }
            catch (Exception e)
            {
                Log.Error("GameDataRepository: can't build leaderboard " + id + ": " + e);
            }
            yield return LocalData.SaveLeaderboardData(board, users, crossRefs);
        }

        /// <summary>
        /// Read from the device only, so there is a single answer; it is null when the store
        /// returns no list.
        /// </summary>
        public IEnumerator GetLiveEventLevelProgress(Action<List<LiveEventLevelProgressModel>> callback)
        {
            List<LiveEventLevelProgressEntity> rows = null;
            yield return LocalData.GetLiveEventLevelProgress(r => rows = r);
            callback?.Invoke(rows?.Select(ModelDataMapper.MapLiveEventLevelProgressEntityToModel).ToList());
        }

        /// <summary>
        /// Being an iterator, it checks for null only when the coroutine first runs, not at the
        /// moment of the call.
        /// </summary>
        public IEnumerator SaveLiveEventLevelProgress(LiveEventLevelProgressModel levelProgress)
        {
            if (levelProgress == null)
            {
                Log.Warning("call IDataRepository.SaveLiveEventLevelProgress with null levelProgressModel");
                yield break;
            }
            yield return LocalData.SaveLiveEventLevelProgress(ModelDataMapper.MapLiveEventLevelProgressModelToEntity(levelProgress));
        }

        /// <summary>
        /// The observable form of the balance; GetUserBalance just below returns the plain number.
        /// </summary>
        public IDataSource<int> GetUserBalanceState() => LocalData.GetPlayerBalanceState();
        public int GetUserBalance() => LocalData.GetPlayerBalance();
        public void SetUserBalance(int balance) => LocalData.SetPlayerBalance(balance);
        public int GetAppFirstOpenTime() => LocalData.GetAppFirstOpenTime();
        public void SetAppFirstOpenTime(int timestamp) => LocalData.SetAppFirstOpenTime(timestamp);
        public int AGetTotalGames() => LocalData.AGetTotalGames();
        public void ASetTotalGames(int value) => LocalData.ASetTotalGames(value);
        public void ASetTotalWins(int value) => LocalData.ASetTotalWins(value);
        public int AGetTotalWins() => LocalData.AGetTotalWins();
        public int AGetUserRatedApp() => LocalData.AGetUserRatedApp();
        public void ASetUserRatedApp(int value) => LocalData.ASetUserRatedApp(value);
        public int AGetLastRateWinGamesCount() => LocalData.AGetLastRateWinGamesCount();
        public void ASetLstRateWinGamesCount(int value) => LocalData.ASetLstRateWinGamesCount(value);
        public int AGetLastChangeNameDialog() => LocalData.AGetLastChangeNameDialog();
        public void ASetLastChangeNameDialog(int value) => LocalData.ASetLastChangeNameDialog(value);
        public bool ASeenDarkZone() => LocalData.ASeenDarkZone();
        public void ASetSeenDarkZone(bool value) => LocalData.ASetSeenDarkZone(value);
        public bool AIsCoinsBoostRecieved() => LocalData.AIsCoinsBoostRecieved();
        public void ASetCoinsBoostRecieved(bool value) => LocalData.ASetCoinsBoostRecieved(value);
        /// <summary>
        /// The time passes through as text in both directions, and nothing here parses or checks
        /// it.
        /// </summary>
        public string AGetRewardCoinsResetTime() => LocalData.AGetRewardCoinsResetTime();
        public void ASetRewardCoinsResetTime(string value) => LocalData.ASetRewardCoinsResetTime(value);
        public int AGetRewardCoinsActivePhase() => LocalData.AGetRewardCoinsActivePhase();
        public void ASetRewardCoinsActivePhase(int value) => LocalData.ASetRewardCoinsActivePhase(value);
        /// <summary>
        /// The local store calls this value LastGiftDay, and the extra gift below LastExtraGiftDay;
        /// search for those names when tracing it.
        /// </summary>
        public int AGetLastGiftSDay() => LocalData.AGetLastGiftDay();
        public void ASetLastGiftSDay(int value) => LocalData.ASetLastGiftDay(value);
        public int AGetLastExtraGiftSDay() => LocalData.AGetLastExtraGiftDay();
        public void ASetLastExtraGiftSDay(int value) => LocalData.ASetLastExtraGiftDay(value);
        /// <summary>
        /// Reads and writes the value that the local store calls LastDailyGiftDialog, so both
        /// methods of this pair must keep pointing to it.
        /// </summary>
        public int AGetGiftCollectionDay() => LocalData.AGetLastDailyGiftDialog();
        public void ASetGiftCollectionDay(int value) => LocalData.ASetLastDailyGiftDialog(value);
        public int AGetDailyGiftOpenDay() => LocalData.AGetDailyGiftOpenDay();
        public void ASetDailyGiftOpenDay(int value) => LocalData.ASetDailyGiftOpenDay(value);
        public List<string> AGetGiftMarksLog() => LocalData.AGetGiftMarksLog();
        public void ASetGiftMarksLog(List<string> value) => LocalData.ASetGiftMarksLog(value);
        public bool ASeenLiveEventTutorial() => LocalData.ASeenLiveEventTutorial();
        public void ASetSeenLiveEventTutorial(bool value) => LocalData.ASetSeenLiveEventTutorial(value);
        public bool APlayerStartLiveEvent() => LocalData.APlayerStartLiveEvent();
        public void ASetPlayerStartLiveEvent(bool value) => LocalData.ASetPlayerStartLiveEvent(value);
        public bool APlayerEndLiveEvent() => LocalData.APlayerEndLiveEvent();
        public void ASetPlayerEndLiveEvent(bool value) => LocalData.ASetPlayerEndLiveEvent(value);
        /// <summary>
        /// Asks the backend half each time and keeps no copy, so a changed id shows at once.
        /// </summary>
        public string GetRemoteUserID() => RemoteData.GetRemoteUserID();

        /// <summary>
        /// Ends on its first step, giving callers of the empty id paths something they can still
        /// run or yield on.
        /// </summary>
        static IEnumerator Empty() { yield break; }
    }
}
