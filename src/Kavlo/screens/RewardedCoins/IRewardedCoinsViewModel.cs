using Kavlo.Presentation.Model;
using Vesk.Flow;

namespace Kavlo.Presentation.RewardedCoins
{
    /// <summary>The free-coins ladder as the three coin dialogs see it.</summary>
    public interface IRewardedCoinsViewModel
    {
        IDataSource<int> GetUserBalanceState();
        /// <summary>True while the ladder has rungs left, False when it is completed.</summary>
        IDataSource<BooleanState> GetFreeCoinsAvailabilityState();
        IDataSource<ProcessingState> GetLoadAdState();
        IDataSource<RewardPhaseData> GetRewardPhaseState();
        /// <summary>One event per paid rung: (the ladder before the payment, the new balance).</summary>
        IDataSource<Tuple<RewardPhaseData, int>> OnCollectedReward();
        void LoadData(ShopSource source);
        /// <summary>Waits for a rewarded ad and shows it; the rung is paid when it was watched to the end.</summary>
        void WatchAd();
    }
}
