using Kavlo.UI.CoinAd;
using Kavlo.UI.CoinShop;
using Kavlo.UI.DailyGift;

namespace Kavlo.UI.RewardedCoins
{
    /// <summary>
    /// Registers the coin dialogs' templates by path on load, so a screen can open them by path as
    /// well as through their Show entry points.
    /// </summary>
    public static class CoinDialogTemplates
    {

        public static void EnsureRegistered()
        {
            DailyGiftDialog.EnsureRegistered();
            RewardedCoinsDialog.EnsureRegistered();
            CoinAdDialog.EnsureRegistered();
            CoinShopDialog.EnsureRegistered();
        }
    }
}
