using System.Numerics;
using Kavlo.Platform.Ads;
using Kavlo.Platform.Consent;
using Kavlo.Platform.Notifications;
using Kavlo.Platform.Services;
using Kavlo.Platform.Social;
using Kavlo.Runtime;
using Kavlo.Runtime.UI;
using Vesk.Dialogs;

namespace Kavlo.Faces
{
    /// <summary>
    /// The on-screen faces of the stand-in services, on one canvas drawn above every scene and
    /// dialog: advertisements, the consent form, the social login question and notification toasts.
    /// </summary>
    public sealed class ServiceFaces
    {
        public const int CanvasSortOrder = DialogManager.CanvasSortOrder + 1000;

        public Canvas Canvas { get; private set; }
        public AdOverlayFace Ads { get; private set; }
        public ConsentDialogFace Consent { get; private set; }
        public SocialLoginFace Social { get; private set; }
        public NotificationToastFace Notifications { get; private set; }

        public static ServiceFaces Create(Node parent)
        {
            var node = new Node("ServiceFacesCanvas", parent);
            var canvas = node.AddComponent<Canvas>();
            canvas.SortingOrder = CanvasSortOrder;
            var scaler = node.AddComponent<CanvasScaler>();
            scaler.ReferenceResolution = new Vector2(1080, 1920);
            scaler.Mode = ScaleMode.Expand;
            var faces = new ServiceFaces { Canvas = canvas };
            // In drawing order: banners and rectangles, then toasts, then what takes the whole window.
            faces.Ads = Layer<AdOverlayFace>(node, "Ads");
            faces.Ads.Canvas = canvas;
            faces.Notifications = Layer<NotificationToastFace>(node, "Notifications");
            faces.Social = Layer<SocialLoginFace>(node, "SocialLogin");
            faces.Consent = Layer<ConsentDialogFace>(node, "Consent");
            return faces;
        }

        static T Layer<T>(Node parent, string name) where T : Component, new()
        {
            var node = new Node(name, parent);
            node.RectTransform.Stretch();
            return node.AddComponent<T>();
        }

        /// <summary>Gives a service the face it asks for, when there is one.</summary>
        public void Attach(object service)
        {
            if (service is IHasFace<IAdFace> ads) ads.Face = Ads;
            if (service is IHasFace<IConsentFace> consent) consent.Face = Consent;
            if (service is IHasFace<ISocialLoginFace> social) social.Face = Social;
            if (service is IHasFace<INotificationFace> notifications) notifications.Face = Notifications;
        }
    }
}
