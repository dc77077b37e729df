/*
 * Stores the player's balance, owned styles, counters, gift days and flags as single preference
 * entries, with defaults for those never written. Most setters only change the preference and
 * leave saving to the periodic flush. Balance changes also ask for a save and update
 * UserBalanceState, which the constructor fills from the stored balance. Purchases go through one
 * shared method that takes the coins, adds the style and saves both at once.
 */
using Vesk.Core;
using Vesk.Flow;
using Vesk.Flow.Generic;
using Prefs = Kavlo.Runtime.PlayerPrefs;

namespace Kavlo.Core.Data.Local
{
    /// <summary>The preference half: values that exist only on the device, read and written at every call.</summary>
    public sealed partial class LocalDataRepository
    {
        /// <summary>
        /// These texts identify data already saved on devices. Changing one makes the stored value
        /// unreachable, and the getter falls back to its default.
        /// </summary>
        public static class PrefsKeys
        {
            public const string ActiveDBVersion = "tcdl-ldr-db-version";
            public const string DBInitialized = "tcdl-ldr-db-initialized";
            public const string DefaultNickname = "tcdl-ldr-default-nickname";
            public const string PlayerBalance = "tcdl-ldr-player-balance";
            public const string PlayerApplicationStyles = "tcdl-ldr-player-app-styles";
            public const string PlayerDicesStyles = "tcdl-ldr-player-dices-styles";
            public const string APlayerTotalGames = "tcdl-ldr-a-players-games";
            public const string AppFirstOpenTime = "tcdl-ldr-app-first-open-time";
            public const string APlayerTotalWins = "tcdl-ldr-a-total-wins";
            public const string APlayerAppRating = "tcdl-ldr-app-rating";
            public const string APlayerRateLastWinsCount = "tcdl-ldr-rate-last-wins-count";
            public const string APlayerShowLastChangeNameDialog = "tcdl-ldr-show-last-change-name-dialog";
            public const string APlayerShowDarkZone = "tcdl-ldr-show-dark-zone";
            public const string APlayerRewardCoinsResetTime = "tcdl-ldr-reward-coins-reset-time";
            public const string APlayerRewardCoinsActivePhase = "tcdl-ldr-reward-coins-active-phase";
            public const string APlayerLastGiftDay = "tcdl-ldr-last-gift-day";
            public const string APlayerLastExtraGiftDay = "tcdl-ldr-last-extra-gift-day";
            /// <summary>
            /// Used by the LastDailyGiftDialog getter and setter, despite the constant's name.
            /// </summary>
            public const string APlayerGiftCollectionDay = "tcdl-ldr-show-last-daily-gift-dialog";
            public const string APlayerDailyGiftOpenDay = "tcdl-ldr-daily-gift-open-day";
            public const string APlayerGiftMarksLog = "tcdl-ldr-gift-marks-log";
            public const string APlayerPrefsTakeCoinsBoost = "tcdl-ldr-taken-coins-boost";
            public const string APlayerSeenLiveEventTutorial = "tcdl-ldr-seen-live-event-tutorial";
            public const string APlayerStartLiveEvent = "tcdl-ldr-start-live-event";
            public const string APlayerEndLiveEvent = "tcdl-ldr-end-live-event";
        }

        /// <summary>
        /// Mirrors the stored balance for those who follow it. Change the balance through
        /// SetPlayerBalance, since accepting a value here directly would not store it.
        /// </summary>
        public DataSource<int> UserBalanceState { get; }

        /// <summary>
        /// Only a stored 1 counts as true; a missing key or any other number reads as false.
        /// </summary>
        static bool GetFlag(string key) => Prefs.GetInt(key, 0) == 1;
        static void SetFlag(string key, bool value) => Prefs.SetInt(key, value ? 1 : 0);

        public string GetDefaultName()
        {
            // The name is made once and stored, so later calls return the same one. An empty
            // stored name counts as missing. A hash of -5, for example, gives "Guest5".
            var name = Prefs.GetString(PrefsKeys.DefaultNickname, null);
            if (!string.IsNullOrEmpty(name)) return name;
            name = GuestName.Create();
            Prefs.SetString(PrefsKeys.DefaultNickname, name);
            return name;
        }

        public IDataSource<int> GetPlayerBalanceState() => UserBalanceState;
        /// <summary>
        /// Reads the preference and not UserBalanceState, because the constructor calls this to
        /// give that state its first value.
        /// </summary>
        public int GetPlayerBalance() => Prefs.GetInt(PrefsKeys.PlayerBalance, 0);

        public void SetPlayerBalance(int value)
        {
            // Stored before the state is updated, so code that reacts to the new value and calls
            // GetPlayerBalance reads the same number.
            Prefs.SetInt(PrefsKeys.PlayerBalance, value);
            // Coins are not left for the periodic flush; an operation that moves them saves itself at its end.
            Prefs.RequestSave();
            UserBalanceState.Accept(value);
        }

        /// <summary>
        /// 0 means that no time was recorded yet.
        /// </summary>
        public int GetAppFirstOpenTime() => Prefs.GetInt(PrefsKeys.AppFirstOpenTime, 0);
        public void SetAppFirstOpenTime(int timestamp) => Prefs.SetInt(PrefsKeys.AppFirstOpenTime, timestamp);

        /// <summary>
        /// Callers get an empty set instead of null when nothing is stored. Adding to that new set
        /// stores nothing; use the setter or a purchase for that.
        /// </summary>
        public HashSet<string> GetPlayerApplicationStyles() => VeskPlayerPrefs.GetStringSet(PrefsKeys.PlayerApplicationStyles) ?? new HashSet<string>(StringComparer.Ordinal);
        public HashSet<string> GetPlayerTavlorinStyles() => VeskPlayerPrefs.GetStringSet(PrefsKeys.PlayerDicesStyles) ?? new HashSet<string>(StringComparer.Ordinal);
        /// <summary>
        /// Writes the whole list in place of the old one, whereas a purchase appends a single id.
        /// </summary>
        public void SetPlayerApplicationStyles(List<string> backgrounds) => VeskPlayerPrefs.SetArray(PrefsKeys.PlayerApplicationStyles, backgrounds);
        public void SetPlayerTavlorinStyles(List<string> dices) => VeskPlayerPrefs.SetArray(PrefsKeys.PlayerDicesStyles, dices);

        /// <summary>
        /// Both kinds of style are paid from the same balance; only the key of the owned list
        /// differs.
        /// </summary>
        public bool PurchaseApplicationStyle(int price, string itemId) => Purchase(PrefsKeys.PlayerApplicationStyles, price, itemId);
        public bool PurchaseTavlorinStyle(int price, string itemId) => Purchase(PrefsKeys.PlayerDicesStyles, price, itemId);

        /// <summary>
        /// Returns true when the style is owned at the end, and false for an unusable id or too few
        /// coins. With a balance of 100, buying "x" for 30 leaves 70; buying "x" again returns true
        /// and still leaves 70; a new style for 80 is refused and changes nothing.
        /// </summary>
        bool Purchase(string key, int price, string itemId)
        {
            // An id that the list format cannot hold would be split or lost on reading.
            if (string.IsNullOrEmpty(itemId) || itemId.Contains(VeskPlayerPrefs.Divider))
            {
                Kavlo.Foundation.Log.Warning("LocalDataRepo: refused style id \"" + itemId + "\"");
                return false;
            }
            var owned = VeskPlayerPrefs.GetStringSet(key) ?? new HashSet<string>(StringComparer.Ordinal);
            int balance = GetPlayerBalance();
            // Checked before the price, so an owned style succeeds without a charge even when the
            // balance is below its price.
            if (owned.Contains(itemId)) return true;
            // A price equal to the balance is accepted and leaves 0.
            if (balance < price) return false;
            // Nothing between here and the save below may return early, or the coins would be gone
            // without the style.
            SetPlayerBalance(balance - price);
            VeskPlayerPrefs.Append(key, itemId);
            // The coins and the style in one write: a purchase is whole or absent.
            Prefs.Save();
            return true;
        }

        /// <summary>
        /// The counters are plain stored numbers: setters overwrite and do not add, so the caller
        /// reads, increases and writes back.
        /// </summary>
        public int AGetTotalGames() => Prefs.GetInt(PrefsKeys.APlayerTotalGames, 0);
        public void ASetTotalGames(int value) => Prefs.SetInt(PrefsKeys.APlayerTotalGames, value);
        public void ASetTotalWins(int value) => Prefs.SetInt(PrefsKeys.APlayerTotalWins, value);
        public int AGetTotalWins() => Prefs.GetInt(PrefsKeys.APlayerTotalWins, 0);
        public int AGetUserRatedApp() => Prefs.GetInt(PrefsKeys.APlayerAppRating, 0);
        public void ASetUserRatedApp(int value) => Prefs.SetInt(PrefsKeys.APlayerAppRating, value);
        public int AGetLastRateWinGamesCount() => Prefs.GetInt(PrefsKeys.APlayerRateLastWinsCount, 0);
        public void ASetLstRateWinGamesCount(int value) => Prefs.SetInt(PrefsKeys.APlayerRateLastWinsCount, value);
        /// <summary>
        /// The default is -1 and not 0, so a stored 0 can be told from a value never written. The
        /// gift day getters below follow the same rule.
        /// </summary>
        public int AGetLastChangeNameDialog() => Prefs.GetInt(PrefsKeys.APlayerShowLastChangeNameDialog, -1);
        public void ASetLastChangeNameDialog(int value) => Prefs.SetInt(PrefsKeys.APlayerShowLastChangeNameDialog, value);
        public bool ASeenDarkZone() => GetFlag(PrefsKeys.APlayerShowDarkZone);
        public void ASetSeenDarkZone(bool value) => SetFlag(PrefsKeys.APlayerShowDarkZone, value);
        public bool AIsCoinsBoostRecieved() => GetFlag(PrefsKeys.APlayerPrefsTakeCoinsBoost);
        public void ASetCoinsBoostRecieved(bool value) => SetFlag(PrefsKeys.APlayerPrefsTakeCoinsBoost, value);
        /// <summary>
        /// The text is stored and returned as given, without parsing; "" means that none was set.
        /// </summary>
        public string AGetRewardCoinsResetTime() => Prefs.GetString(PrefsKeys.APlayerRewardCoinsResetTime, "");
        public void ASetRewardCoinsResetTime(string value) => Prefs.SetString(PrefsKeys.APlayerRewardCoinsResetTime, value);
        public int AGetRewardCoinsActivePhase() => Prefs.GetInt(PrefsKeys.APlayerRewardCoinsActivePhase, 0);
        public void ASetRewardCoinsActivePhase(int value) => Prefs.SetInt(PrefsKeys.APlayerRewardCoinsActivePhase, value);
        public int AGetLastGiftDay() => Prefs.GetInt(PrefsKeys.APlayerLastGiftDay, -1);
        public void ASetLastGiftDay(int value) => Prefs.SetInt(PrefsKeys.APlayerLastGiftDay, value);
        public int AGetLastExtraGiftDay() => Prefs.GetInt(PrefsKeys.APlayerLastExtraGiftDay, -1);
        public void ASetLastExtraGiftDay(int value) => Prefs.SetInt(PrefsKeys.APlayerLastExtraGiftDay, value);
        public int AGetLastDailyGiftDialog() => Prefs.GetInt(PrefsKeys.APlayerGiftCollectionDay, -1);
        public void ASetLastDailyGiftDialog(int value) => Prefs.SetInt(PrefsKeys.APlayerGiftCollectionDay, value);
        public int AGetDailyGiftOpenDay() => Prefs.GetInt(PrefsKeys.APlayerDailyGiftOpenDay, -1);
        public void ASetDailyGiftOpenDay(int value) => Prefs.SetInt(PrefsKeys.APlayerDailyGiftOpenDay, value);
        public List<string> AGetGiftMarksLog() => VeskPlayerPrefs.GetStringList(PrefsKeys.APlayerGiftMarksLog);
        public void ASetGiftMarksLog(List<string> value) => VeskPlayerPrefs.SetArray(PrefsKeys.APlayerGiftMarksLog, value);
        public bool ASeenLiveEventTutorial() => GetFlag(PrefsKeys.APlayerSeenLiveEventTutorial);
        public void ASetSeenLiveEventTutorial(bool value) => SetFlag(PrefsKeys.APlayerSeenLiveEventTutorial, value);
        /// <summary>
        /// The start and end flags are independent. Setting one leaves the other as it was, so a
        /// caller that begins anew has to reset both.
        /// </summary>
        public bool APlayerStartLiveEvent() => GetFlag(PrefsKeys.APlayerStartLiveEvent);
        public void ASetPlayerStartLiveEvent(bool value) => SetFlag(PrefsKeys.APlayerStartLiveEvent, value);
        public bool APlayerEndLiveEvent() => GetFlag(PrefsKeys.APlayerEndLiveEvent);
        public void ASetPlayerEndLiveEvent(bool value) => SetFlag(PrefsKeys.APlayerEndLiveEvent, value);
    }
}
