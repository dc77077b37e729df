/*
 * Sets the contract through which the game reads and changes profiles, achievements, styles,
 * leaderboards, live-event progress, the coin balance and many small stored marks. Methods that
 * return IEnumerator are meant to be stepped by the caller and hand any answer to a callback,
 * while the others answer directly. SaveNow has a default body that saves the preferences store,
 * so an implementation that keeps its data elsewhere must supply its own.
 */
using System.Collections;
using Kavlo.Core.Data.Model;
using Quillbrook.LiveOps.Data.Model;
using Vesk.Flow;

namespace Kavlo.Core.Data
{
    /// <summary>The game's single data API. Cache-first reads may answer twice: cached, then refreshed.</summary>
    public interface IDataRepository
    {
        IEnumerator Initialize();
        string GetRandomName();
        /// <summary>
        /// The variant is chosen by the method and not by an argument. Four ints follow one
        /// another, so the compiler cannot catch swapped values; named arguments help.
        /// </summary>
        IEnumerator SaveClassicGameResult(bool win, int score, int kavloCount, int upperSectionCount, int logScore);
        IEnumerator SaveSoloGameResult(bool win, int score, int kavloCount, int upperSectionCount, int logScore);
        IEnumerator SaveTriplesGameResult(bool win, int score, int kavloCount, int upperSectionCount, int logScore);
        IEnumerator GetUserProfile(Action<UserProfileModel> callback);
        IEnumerator GetUserProfile(string userId, Action<UserProfileModel> callback);
        /// <summary>
        /// As a read may answer twice, a callback should replace the list it shows, not append to
        /// it, or entries appear double.
        /// </summary>
        IEnumerator GetUserAchievements(Action<List<AchievementModel>> callback);
        IEnumerator GetUserAchievements(string userId, Action<List<AchievementModel>> callback);
        IEnumerator SetUserName(string name, Action<bool> callback);
        IEnumerator SetUserAvatar(string avatar, Action<bool> callback);
        IEnumerator GetUserApplicationStyles(Action<List<string>> callback);
        IEnumerator GetUserTavlorinStyles(Action<List<string>> callback);
        /// <summary>
        /// The price comes from the caller, and the outcome arrives only through the callback's
        /// bool, so wait for it before showing the style as owned.
        /// </summary>
        IEnumerator PurchaseApplicationStyle(string styleId, int price, Action<bool> callback);
        IEnumerator PurchaseTavlorinStyle(string styleId, int price, Action<bool> callback);
        IEnumerator WriteGameResult();
        IEnumerator GetWeeklyLeaderboard(Action<LeaderboardDataModel> callback);
        IEnumerator GetMonthlyLeaderboard(Action<LeaderboardDataModel> callback);
        IEnumerator GetAllTimeLeaderboard(Action<LeaderboardDataModel> callback);
        IEnumerator GetRushHourLeaderboard(Action<LeaderboardDataModel> callback);
        IEnumerator GetDailyRaceLeaderboard(Action<LeaderboardDataModel> callback);
        IEnumerator GetLiveEventLevelProgress(Action<List<LiveEventLevelProgressModel>> callback);
        IEnumerator SaveLiveEventLevelProgress(LiveEventLevelProgressModel levelProgress);
        /// <summary>
        /// Gives a source to observe for balance changes, where GetUserBalance gives just the
        /// number at the moment of the call.
        /// </summary>
        IDataSource<int> GetUserBalanceState();
        int GetUserBalance();
        /// <summary>Sets the balance; it is written at the end of the frame at the latest.</summary>
        void SetUserBalance(int balance);
        /// <summary>
        /// Writes what an operation changed, now and in one durable write: the coins together with
        /// what they paid for or what paid them (a purchase, a gift's mark, a saved game).
        /// </summary>
        void SaveNow() => Kavlo.Runtime.PlayerPrefs.Save();
        /// <summary>
        /// A 32-bit int holds present-day Unix seconds but not milliseconds, which would overflow
        /// it.
        /// </summary>
        int GetAppFirstOpenTime();
        void SetAppFirstOpenTime(int timestamp);
        /// <summary>
        /// The counters have only a getter and a setter, so adding one game is a read followed by a
        /// write: 41 is read, 42 is set. Two such sequences that interleave lose a count.
        /// </summary>
        int AGetTotalGames();
        void ASetTotalGames(int value);
        void ASetTotalWins(int value);
        int AGetTotalWins();
        int AGetUserRatedApp();
        void ASetUserRatedApp(int value);
        int AGetLastRateWinGamesCount();
        /// <summary>
        /// Spelled differently from its getter AGetLastRateWinGamesCount, so a text search for one
        /// name misses the other.
        /// </summary>
        void ASetLstRateWinGamesCount(int value);
        int AGetLastChangeNameDialog();
        void ASetLastChangeNameDialog(int value);
        bool ASeenDarkZone();
        void ASetSeenDarkZone(bool value);
        bool AIsCoinsBoostRecieved();
        void ASetCoinsBoostRecieved(bool value);
        /// <summary>
        /// Kept as text, and the contract fixes no format, so the code that writes it and the code
        /// that parses it must agree.
        /// </summary>
        string AGetRewardCoinsResetTime();
        void ASetRewardCoinsResetTime(string value);
        int AGetRewardCoinsActivePhase();
        void ASetRewardCoinsActivePhase(int value);
        int AGetLastGiftSDay();
        void ASetLastGiftSDay(int value);
        int AGetLastExtraGiftSDay();
        void ASetLastExtraGiftSDay(int value);
        int AGetGiftCollectionDay();
        void ASetGiftCollectionDay(int value);
        int AGetDailyGiftOpenDay();
        void ASetDailyGiftOpenDay(int value);
        /// <summary>The daily gift's marks as written on each of the last few dates (null: none kept yet).</summary>
        List<string> AGetGiftMarksLog();
        /// <summary>
        /// Takes the whole list, so adding a mark means reading the log, starting a new list if it
        /// is null, and passing everything back.
        /// </summary>
        void ASetGiftMarksLog(List<string> value);
        bool ASeenLiveEventTutorial();
        void ASetSeenLiveEventTutorial(bool value);
        bool APlayerStartLiveEvent();
        void ASetPlayerStartLiveEvent(bool value);
        bool APlayerEndLiveEvent();
        void ASetPlayerEndLiveEvent(bool value);
        string GetRemoteUserID();
    }
}
