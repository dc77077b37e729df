namespace Vesk.Ads
{
    /// <summary>Where views find the advertisement manager (the composition root).</summary>
    public interface IAdManagerProvider
    {
        IAdManager GetAdManager();
    }
}
