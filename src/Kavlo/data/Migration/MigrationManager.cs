/*
 * Moves counters and analytics flags from old PlayerPrefs keys into the data repository and the
 * analytics recorder. Migrate() compares the stored version with the current one, runs both steps,
 * analytics first, and then stores the version. Migrate(int) runs the same steps on demand,
 * without reading or writing the version. The old keys are only read, never deleted, so a further
 * run finds the same input.
 */
using Kavlo.Core.Data;
using Kavlo.Runtime;
using Vesk.Core;

namespace Kavlo.Core.Migration
{
    /// <summary>The analytics manager's stored sets of retention days and once-logged events.</summary>
    public interface IRetentionRecorder
    {
        void WriteNDays(List<int> nDays);
        void WriteRDays(List<int> rDays);
        void WriteSDays(List<int> sDays);
        void WriteEvents(List<string> events);
    }

    /// <summary>Carries the earlier data layout's counters and analytics flags over, once per installation.</summary>
    public sealed class MigrationManager
    {
        /// <summary>
        /// Compared with the stored version for equality, not for order. Raising it makes Migrate()
        /// run once more on installations that hold 2.
        /// </summary>
        public const int ActualAppVersion = 2;

        public static class Migrations
        {
            public const int v2 = 2;
        }

        public static class PrefsKey
        {
            public const string AppVersion = "tcm-mm-app-version";
        }

        /// <summary>
        /// Only these days are looked up among the old keys; a flag stored for another day is not
        /// carried over.
        /// </summary>
        static readonly int[] RetentionDays = { 3, 5, 7, 10, 14, 21, 28, 30, 60, 90, 120, 150, 180, 250, 360 };
        const string OldSessionPrefix = "GameSession-Id";
        const string OldEndGameEvent = "15EndGame_BeforeD8";

        public IDayTracker DayTracker { get; }
        public IDataRepository DataRepository { get; }
        public IRetentionRecorder Analytics { get; }

        public MigrationManager(IDayTracker dayTracker, IDataRepository dataRepository, IRetentionRecorder analytics)
        {
            DayTracker = dayTracker;
            DataRepository = dataRepository;
            Analytics = analytics;
        }

        public int CurrentAppVersion
        {
            // An installation that never stored a version reads as 0, so it goes through the
            // migration as well, with its missing keys read as zero or as absent.
            get => PlayerPrefs.GetInt(PrefsKey.AppVersion, 0);
            private set => PlayerPrefs.SetInt(PrefsKey.AppVersion, value);
        }

        public void Migrate()
        {
            if (CurrentAppVersion == ActualAppVersion) return;
            // One try covers both steps: if the analytics step throws, the user data step is
            // skipped, and the error is logged instead of reaching the caller.
            try
            {
                MigrateAnalytics();
                MigrateUserData();
            }
            catch (Exception e)
            {
                Log.Error("MigrationManager: migration to " + ActualAppVersion + " failed: " + e);
            }
            // Stored also after a failure, so it never runs twice.
            CurrentAppVersion = ActualAppVersion;
        }

        /// <summary>
        /// Any target other than 2 does nothing. Exceptions reach the caller here, unlike in
        /// Migrate().
        /// </summary>
        public void Migrate(int to)
        {
            if (to != Migrations.v2) return;
            MigrateAnalytics();
            MigrateUserData();
        }

        void MigrateAnalytics()
        {
            var n = new List<int>();
            var r = new List<int>();
            var s = new List<int>();
            foreach (var day in RetentionDays)
            {
                // Only the key's presence counts, not its value. For day 3 the key is
                // "GameSession-Idn_day_3", with no separator after the prefix.
                if (PlayerPrefs.HasKey(OldSessionPrefix + "n_day_" + day)) n.Add(day);
                if (PlayerPrefs.HasKey(OldSessionPrefix + "r_day_" + day)) r.Add(day);
                if (PlayerPrefs.HasKey(OldSessionPrefix + "s_day_" + day)) s.Add(day);
            }
            var events = new List<string>();
            if (PlayerPrefs.HasKey(OldSessionPrefix + OldEndGameEvent)) events.Add(OldEndGameEvent);
            // Without a recorder the flags collected above are dropped, and the user data step
            // still runs.
            if (Analytics == null) return;
            Analytics.WriteNDays(n);
            Analytics.WriteRDays(r);
            Analytics.WriteSDays(s);
            Analytics.WriteEvents(events);
        }

        void MigrateUserData()
        {
            int wins = PlayerPrefs.GetInt("application-user-wins-count", 0);
            int losses = PlayerPrefs.GetInt("application-user-loses-count", 0);
            int firstOpen = PlayerPrefs.GetInt("user-app-first-open-time", 0);
            // Saturate instead of wrapping: a huge old count must not turn negative.
            long total = (long)wins + losses;
            // Total games is derived as wins plus losses. Two counts of 2,000,000,000 add up to
            // 4,000,000,000 as a long and are stored as 2,147,483,647.
            DataRepository.ASetTotalGames((int)Math.Clamp(total, int.MinValue, int.MaxValue));
            DataRepository.SetAppFirstOpenTime(firstOpen);
        }
    }
}
