/*
 * Carries one award through the dialog's argument bag: Show writes its name, path, description and
 * ownership, and OnCreate reads them back through the Reward properties to fill the widgets. Awake
 * takes the view model from the game context with the dialog as its holder, and OnDestroy releases
 * it with the same holder. For sharing, two corner markers that BuildTemplate puts on the panel
 * are projected to screen points, and the rectangle between them goes to the view model with the
 * description.
 */
using System.Numerics;
using Kavlo.Presentation.AwardDetails;
using Kavlo.Runtime;
using Kavlo.Runtime.UI;
using Kavlo.UI.Game;
using Kavlo.UI.Templates;
using Vesk;
using Vesk.Dialogs;
using Vesk.Dialogs.Example;
using Vesk.UIKit;
using Vesk.UI;

namespace Kavlo.UI.AwardDetails
{
    /// <summary>One award large with its name and description; the owner can share it.</summary>
    [DialogPrefab("Dialogs/AwardDetailsDialog")]
    public class AwardDetailsDialog : AbstractDialog
    {
        public static class Args
        {
            public const string Name = "args-award-name";
            public const string Path = "args-award-path";
            public const string Description = "args-award-description";
            public const string Owner = "args-award-owner";
        }

        public AwardView Award;
        public Text Title, Description;
        public Button BtnClose, BtnShare;
        public UIBounds BodyRect;
        [NonSerialized] public IAwardDetailsViewModel ViewModel;

        /// <summary>
        /// Reads the argument bag on each access, so nothing is cached; an argument that was not
        /// set reads as an empty string, or as false for the owner.
        /// </summary>
        public string RewardName => GetArgs().Get(Args.Name, "");
        public string RewardPath => GetArgs().Get(Args.Path, "");
        public string RewardDescription => GetArgs().Get(Args.Description, "");
        public bool RewardOwner => GetArgs().Get(Args.Owner, false);

        public static AwardDetailsDialog Show(string name, string path, string description, bool isMeOwner) =>
            DialogManager.CreateDialog<AwardDetailsDialog>(args =>
            {
                // Null strings are stored as empty ones, so the labels and the award view are not
                // handed a null from here.
                args.Set(Args.Name, name ?? "");
                args.Set(Args.Path, path ?? "");
                args.Set(Args.Description, description ?? "");
                args.Set(Args.Owner, isMeOwner);
            });

        protected override void Awake() => ViewModel = GameContext.Current.ViewModels.Get<AwardDetailsViewModel>(this);

        protected override void OnCreate()
        {
            if (Award.Alive()) Award.SetAward(RewardPath, 0);
            if (BtnClose.Alive()) BtnClose.OnClick.AddListener(() => { if (!Sleeping) Close(); });
            if (BtnShare.Alive())
            {
                // A visitor who does not own the award gets no share button; the listener is
                // attached either way, as a hidden button cannot be tapped.
                BtnShare.Node.SetActive(RewardOwner);
                BtnShare.OnClick.AddListener(ShareAward);
            }
            if (Title.Alive()) Title.Value = RewardName;
            if (Description.Alive()) Description.Value = RewardDescription;
        }

        protected override void OnDestroy()
        {
            base.OnDestroy();
            // The context may already be gone at shutdown, hence the null-conditional call.
            // Clearing the field afterwards makes a late ShareAward return at its first check.
            if (ViewModel != null) GameContext.Current?.ViewModels.Release<AwardDetailsViewModel>(this);
            ViewModel = null;
        }

        void ShareAward()
        {
            if (ViewModel == null || !BodyRect.Alive()) return;
            var camera = UICamera.Current;
            var tl = ScreenPoint(camera, BodyRect.TopLeft);
            var br = ScreenPoint(camera, BodyRect.BottomRight);
            // The lower left corner is the left marker's x with the bottom marker's y, since y
            // grows upwards. With the top left at (110, 1460) and the bottom right at (970, 460),
            // the view model receives x 110, y 460, width 860 and height 1000.
            ViewModel.ShareAward(tl.X, br.Y, br.X - tl.X, tl.Y - br.Y, RewardDescription);
        }

        static Vector2 ScreenPoint(Camera camera, Node marker)
        {
            var p = marker.Transform.Position;
            // With a live camera the marker is projected through it and the depth is dropped;
            // without one the utility converts the position directly.
            if (camera.Alive()) { var s = camera.WorldToScreenPoint(p); return new Vector2(s.X, s.Y); }
            return RectTransformUtility.WorldToScreenPoint(p);
        }

        internal static Node BuildTemplate()
        {
            // The blank title only holds the place until OnCreate writes the award's name into the
            // same label.
            var b = GameDialogKit.Build<AwardDetailsDialog>("AwardDetailsDialog", " ", new Vector2(860, 1000), badge: false);
            var d = b.Parts.Root.GetComponent<AwardDetailsDialog>();
            d.Title = b.Parts.Title;
            d.BtnClose = GameDialogKit.CloseButton(b);
            d.Award = WidgetTemplates.BuildAward(b.Body, 320);
            d.Award.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(320, 320), new Vector2(0, 110));
            d.Description = GameDialogKit.Label(b.Body, "Description", "", 40, b.Palette.Message, new Vector2(0.5f, 0f), new Vector2(740, 170), new Vector2(0, 300));
            d.BtnShare = GameDialogKit.PillButton(b, b.Body, DialogText.Of(StringID.Share, "Share"), new Vector2(420, 124), new Vector2(0, 120), true, new Vector2(0.5f, 0f));
            var bounds = new Node("BodyRect", b.Parts.Panel);
            // Stretched over the panel, so the shared rectangle follows the panel's size and no
            // second set of numbers has to be kept in step with it.
            bounds.RectTransform.Stretch();
            d.BodyRect = bounds.AddComponent<UIBounds>();
            d.BodyRect.TopLeft = Marker(bounds, "TopLeft", new Vector2(0, 1));
            d.BodyRect.BottomRight = Marker(bounds, "BottomRight", new Vector2(1, 0));
            return b.Parts.Root;
        }

        static Node Marker(Node parent, string name, Vector2 anchor)
        {
            var n = new Node(name, parent);
            // With zero size and zero offset the marker's position is exactly the parent's corner:
            // (0, 1) is the top left and (1, 0) the bottom right.
            n.RectTransform.Place(anchor, Vector2.Zero, Vector2.Zero);
            return n;
        }
    }
}
