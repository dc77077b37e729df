using System.Globalization;
using Kavlo.Core.Data;
using Kavlo.Presentation.Model;

namespace Kavlo.Presentation.RewardedCoins
{
    /// <summary>
    /// The free-coins ladder: each watched ad pays the current rung and moves one rung up; a fixed
    /// time after the first payment of a ladder it starts again at the bottom.
    /// </summary>
    public class RewardedCoinsManager
    {
        public const int RewardAfterLadder = 100;
        public static readonly IReadOnlyList<int> DefaultRewards = new[] { 150, 200, 250, 500 };

        /// <summary>The stored form of the reset time: UTC, culture-free.</summary>
        public const string ResetTimeFormat = "o";

        public IDataRepository DataRepository { get; }
        public List<int> Rewards { get; }

        /// <summary>Current UTC time; tests replace it.</summary>
        public Func<DateTime> UtcNow { get; set; } = () => SystemClock.UtcNow;

        public RewardedCoinsManager(IDataRepository dataRepository, List<int> rewards)
        {
            DataRepository = dataRepository;
            Rewards = ValidRewards(rewards);
        }

        /// <summary>The configured ladder, or the default one when it isn't four rungs of zero or more coins.</summary>
        public static List<int> ValidRewards(List<int> rewards)
        {
            if (rewards != null && rewards.Count == DefaultRewards.Count && rewards.All(r => r >= 0)) return new List<int>(rewards);
            Log.Warning("RewardedCoins: the ladder [" + string.Join(";", rewards ?? new List<int>()) + "] is malformed; using the default one");
            return new List<int>(DefaultRewards);
        }

        /// <summary>Seconds from a ladder's first payment to its reset (the configuration keeps it within its range).</summary>
        public static int Interval => Config.Application.RewardIntervalResetTime;

        public RewardPhaseData GetCurrentPhase()
        {
            var now = UtcNow();
            var reset = ReadResetTime(now);
            int phase = reset < now ? 0 : Math.Max(0, DataRepository.AGetRewardCoinsActivePhase());
            return new RewardPhaseData
            {
                Rewards = new List<int>(Rewards),
                ResetDate = reset,
                ActivePhase = phase,
                CurrentReward = phase < Rewards.Count ? Rewards[phase] : RewardAfterLadder,
                IsCompleted = phase >= Rewards.Count,
            };
        }

        /// <summary>Pays the current rung: (the ladder before the payment, the new balance).</summary>
        public Tuple<RewardPhaseData, int> CollectReward()
        {
            var p = GetCurrentPhase();
            var now = UtcNow();
            DataRepository.ASetRewardCoinsActivePhase(p.ActivePhase + 1);
            if (p.ResetDate < now) WriteResetTime(now.AddSeconds(Interval));
            long sum = (long)DataRepository.GetUserBalance() + p.CurrentReward;
            int balance = sum > int.MaxValue ? int.MaxValue : (int)sum;
            DataRepository.SetUserBalance(balance);
            // The coins and the rung they paid, in one write.
            DataRepository.SaveNow();
            return Tuple.Create(p, balance);
        }

        void WriteResetTime(DateTime utc) =>
            DataRepository.ASetRewardCoinsResetTime(DateTime.SpecifyKind(utc, DateTimeKind.Utc).ToString(ResetTimeFormat, CultureInfo.InvariantCulture));

        /// <summary>
        /// The stored reset time in UTC; the earliest date when there is none or it can't be read.
        /// Older builds wrote it in the device culture's date form: such a text is read once and
        /// stored again in the culture-free form. A reset time further ahead than one interval
        /// means the clock went backwards: it is brought back to one interval from now.
        /// </summary>
        DateTime ReadResetTime(DateTime now)
        {
            var text = DataRepository.AGetRewardCoinsResetTime();
            if (string.IsNullOrWhiteSpace(text)) return DateTime.MinValue;
            DateTime reset;
            if (!DateTime.TryParseExact(text, ResetTimeFormat, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out reset))
            {
                if (!TryParseOldForm(text, out reset))
                {
                    Log.Warning("RewardedCoins: unreadable reset time \"" + text + "\"; the ladder starts again");
                    return DateTime.MinValue;
                }
                WriteResetTime(reset);
            }
            reset = reset.Kind == DateTimeKind.Local ? reset.ToUniversalTime() : DateTime.SpecifyKind(reset, DateTimeKind.Utc);
            var latest = now.AddSeconds(Interval);
            if (reset > latest)
            {
                Log.Warning("RewardedCoins: reset time " + text + " lies beyond one interval from now; the clock moved back");
                reset = latest;
                WriteResetTime(reset);
            }
            return reset;
        }

        static bool TryParseOldForm(string text, out DateTime utc)
        {
            const DateTimeStyles styles = DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal;
            return DateTime.TryParse(text, CultureInfo.CurrentCulture, styles, out utc)
                || DateTime.TryParse(text, CultureInfo.InvariantCulture, styles, out utc);
        }
    }
}
