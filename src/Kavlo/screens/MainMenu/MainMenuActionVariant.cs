namespace Kavlo.Presentation.Model
{
    /// <summary>The one start-up popup the main menu shows on a visit.</summary>
    public enum MainMenuActionVariant
    {
        None = 0,
        ChangeName = 1,
        RateApp = 2,
        DailyGift = 3,
        OutOfCoinsOffer = 5,
        RequiredUpdate = 6,
        SoftUpdate = 7,
        DarkZone = 8,
        StartLiveEvent = 9,
        EndLiveEvent = 10,
    }
}
