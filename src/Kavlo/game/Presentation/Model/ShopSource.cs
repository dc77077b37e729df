namespace Kavlo.Presentation.Model
{
    /// <summary>Which coin dialog asks the rewarded-coins view model for its data.</summary>
    public enum ShopSource
    {
        OutOfCoins = 1,
        CoinsShop = 2,
        FreeCoinsShop = 3,
    }
}
