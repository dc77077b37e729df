/*
 * Contract for what the game keeps on the device, in two groups. Methods that return IEnumerator
 * do nothing until they are stepped, and hand what they read to a callback instead of returning
 * it. The other methods work on the preferences and answer at once. Initialize has to run to its
 * end before the cache methods are used, since it prepares the tables they query.
 */
using System.Collections;
using Kavlo.Core.Data.Local.Entities;
using Kavlo.Core.Data.Local.Entities.Embed;
using Quillbrook.LiveOps.Core.Data.Local.Entities;
using Vesk.Flow;

namespace Kavlo.Core.Data.Local
{
    /// <summary>The device-side store: the cache database (frame tasks) and the preference-backed player values.</summary>
    public interface ILocalDataRepository
    {
        // Cache database.
        IEnumerator Initialize();
        /// <summary>
        /// The callback gets null when no row matches, when there is no cache and when the read
        /// fails, so null does not prove that the player is unknown.
        /// </summary>
        IEnumerator GetPlayerProfile(string remoteId, Action<UserEntity> callback);
        /// <summary>
        /// No stored rows gives null, not an empty list.
        /// </summary>
        IEnumerator GetPlayerAchievements(string remoteId, Action<List<AchievementEntity>> callback);
        IEnumerator SetPlayerProfile();
        IEnumerator SetPlayerAchievements();
        /// <summary>
        /// The board may be null, but the member list is an object in every case, empty when
        /// nothing was found.
        /// </summary>
        IEnumerator GetLeaderboard(string id, Action<LeaderboardEntity, List<LeaderboardUserEntity>> callback);
        /// <summary>
        /// Replaces the member links stored for this board; null crossRefs leaves it with none.
        /// </summary>
        IEnumerator SaveLeaderboardData(LeaderboardEntity leaderboard, List<UserEntity> users, List<LeaderboardUsersCrossRefEntity> crossRefs);
        IEnumerator SaveUserData(UserEntity user);
        IEnumerator SaveAchievements(string userId, List<AchievementEntity> achievements);
        IEnumerator GetLiveEventLevelProgress(Action<List<LiveEventLevelProgressEntity>> callback);
        IEnumerator SaveLiveEventLevelProgress(LiveEventLevelProgressEntity levelProgress);

        // Player values.
        string GetDefaultName();
        /// <summary>
        /// Live view of the balance, fed by SetPlayerBalance.
        /// </summary>
        IDataSource<int> GetPlayerBalanceState();
        int GetPlayerBalance();
        void SetPlayerBalance(int value);
        int GetAppFirstOpenTime();
        void SetAppFirstOpenTime(int timestamp);
        HashSet<string> GetPlayerApplicationStyles();
        HashSet<string> GetPlayerTavlorinStyles();
        void SetPlayerApplicationStyles(List<string> backgrounds);
        void SetPlayerTavlorinStyles(List<string> dices);
        /// <summary>
        /// True means the style is owned afterwards, whether bought now or earlier; an owned style
        /// is not charged again.
        /// </summary>
        bool PurchaseApplicationStyle(int price, string itemId);
        bool PurchaseTavlorinStyle(int price, string itemId);

        int AGetTotalGames();
        void ASetTotalGames(int value);
        void ASetTotalWins(int value);
        int AGetTotalWins();
        int AGetUserRatedApp();
        void ASetUserRatedApp(int value);
        int AGetLastRateWinGamesCount();
        void ASetLstRateWinGamesCount(int value);
        /// <summary>
        /// Answers -1 when nothing was stored, as the gift day getters below do.
        /// </summary>
        int AGetLastChangeNameDialog();
        void ASetLastChangeNameDialog(int value);
        bool ASeenDarkZone();
        void ASetSeenDarkZone(bool value);
        bool AIsCoinsBoostRecieved();
        void ASetCoinsBoostRecieved(bool value);
        string AGetRewardCoinsResetTime();
        void ASetRewardCoinsResetTime(string value);
        int AGetRewardCoinsActivePhase();
        void ASetRewardCoinsActivePhase(int value);
        int AGetLastGiftDay();
        void ASetLastGiftDay(int value);
        int AGetLastExtraGiftDay();
        void ASetLastExtraGiftDay(int value);
        List<string> AGetGiftMarksLog();
        void ASetGiftMarksLog(List<string> value);
        int AGetLastDailyGiftDialog();
        void ASetLastDailyGiftDialog(int value);
        int AGetDailyGiftOpenDay();
        void ASetDailyGiftOpenDay(int value);
        bool ASeenLiveEventTutorial();
        void ASetSeenLiveEventTutorial(bool value);
        bool APlayerStartLiveEvent();
        void ASetPlayerStartLiveEvent(bool value);
        bool APlayerEndLiveEvent();
        void ASetPlayerEndLiveEvent(bool value);
    }
}
