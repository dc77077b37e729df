using Kavlo.Presentation.Model;
using Vesk.Flow;

namespace Kavlo.Presentation.DailyGift
{
    /// <summary>What the daily-gift dialog sees of the daily gift.</summary>
    public interface IDailyGiftViewModel
    {
        IDataSource<int> GetUserBalanceState();
        IDataSource<List<DailyGiftDayData>> GetGiftDaysState();
        IDataSource<BooleanState> GetGiftMultiplierState();
        /// <summary>One event per paid gift: (new balance, coins paid).</summary>
        IDataSource<Tuple<int, int>> OnCollectedReward();
        IDataSource<ProcessingState> GetLoadAdState();
        /// <summary>Publishes the strip for a window of that many days.</summary>
        void LoadData(int days);
        /// <summary>Collects the current day's plain gift; the flag is not consulted.</summary>
        void CollectReward(bool multiply);
        /// <summary>Waits for a rewarded ad, shows it and pays the extra gift when it was watched to the end.</summary>
        void WatchAd();
    }
}
