using Kavlo.Platform.Social;

namespace Kavlo.Faces
{
    /// <summary>The simulated social login: may the game use the account's name and picture?</summary>
    public sealed class SocialLoginFace : ModalFace, ISocialLoginFace
    {
        public void AskLogin(string accountName, Action<bool> allowed) => Show("SocialLogin", "Sign in",
            "Kavlo would like to use the name and profile picture of your social account \"" + accountName + "\".",
            "Social login (simulated)",
            new Choice("Cancel", false, () => allowed?.Invoke(false)),
            new Choice("Allow", true, () => allowed?.Invoke(true)));
    }
}
