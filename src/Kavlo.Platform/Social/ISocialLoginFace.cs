namespace Kavlo.Platform.Social
{
    /// <summary>Asks the player whether the game may use a social account; answered exactly once.</summary>
    public interface ISocialLoginFace
    {
        void AskLogin(string accountName, Action<bool> allowed);
    }
}
