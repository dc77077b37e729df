/*
 * Shows the advertising consent question as a modal with three answers and reports the chosen
 * status through a callback; building, fading, tap handling and closing all come from ModalFace.
 */
using Kavlo.Platform.Consent;

namespace Kavlo.Faces
{
    /// <summary>The simulated consent form: personalised ads, only some partners, or non-personalised ads.</summary>
    public sealed class ConsentDialogFace : ModalFace, IConsentFace
    {
        public const string Title = "Your privacy";
        public const string Message = "Kavlo shows ads to stay free. Our advertising partners can use data from this device to show ads that suit you better. How should your data be used for advertising?";

        /// <summary>
        /// Three choices make Show stack the buttons in one column. A null callback is allowed: the
        /// tap then only closes the form.
        /// </summary>
        public void ShowConsentForm(Action<ConsentStatus> answered) => Show("ConsentForm", Title, Message, "Consent form (simulated)",
            new Choice("Personalised ads", true, () => answered?.Invoke(ConsentStatus.Personalized)),
            new Choice("Only some partners", false, () => answered?.Invoke(ConsentStatus.PartlyPersonalized)),
            new Choice("Non-personalised ads", false, () => answered?.Invoke(ConsentStatus.NonPersonalized)));
    }
}
