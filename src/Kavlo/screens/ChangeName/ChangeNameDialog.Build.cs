/*
 * Builds the node tree of the name prompt in code and stores its widgets in the fields that Awake
 * later wires to the view model. BuildTemplate is the factory that EnsureRegistered registers
 * under the dialog's path, so it sets up looks and references but attaches no listeners. The
 * avatar, caption and name field hang from the top edge of the body, the two large buttons stand
 * on the bottom edge, and the loading cover goes in last and starts hidden.
 */
using System.Numerics;
using Kavlo.Runtime;
using Kavlo.Runtime.UI;
using Kavlo.UI.Art.Drawing;
using Kavlo.UI.Game;
using Kavlo.UI.RewardedCoins;
using Kavlo.UI.Templates;
using Vesk.Dialogs;
using static Kavlo.UI.Art.Drawing.Shapes;
using static Kavlo.UI.Templates.UIBuild;

namespace Kavlo.UI.ChangeName
{
    public partial class ChangeNameDialog
    {
        const string PencilSprite = "ChangeName/pencil";
        static readonly Vector2 PanelSize = new Vector2(900, 1140);

        internal static Node BuildTemplate()
        {
            var b = GameDialogKit.Build<ChangeNameDialog>("ChangeNameDialog", DialogText.Of(StringID.WhoYouAre, "Who are you?"), PanelSize, badge: false);
            var d = b.Parts.Root.GetComponent<ChangeNameDialog>();
            var p = b.Palette;
            d.EnterAnimation = d.MainInAnimator;
            d.ExitAnimation = d.MainOutAnimator;
            d.BtnClose = GameDialogKit.CloseButton(b);

            d.AvatarView = WidgetTemplates.BuildAvatar(b.Body, 250);
            d.AvatarView.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(250, 250), new Vector2(0, -190));

            GameDialogKit.Label(b.Body, "Caption", DialogText.Of(StringID.YourRandomName, "Your random name"), 38, p.Message,
                new Vector2(0.5f, 1f), new Vector2(760, 56), new Vector2(0, -470));

            // The name in a field, with the pencil that leads into the editor.
            var field = Rect(b.Body, "NameField", new Vector2(760, 124), new Vector2(0.5f, 1f), new Vector2(0, -600));
            Image(field, Shape("button-rounded"), p.Border.WithAlpha(0.35f), sliced: true);
            // The label starts empty and is filled by the name subscription. It is 600 wide in a
            // 760 field and shifted 60 to the left, which leaves the right end to the pencil
            // button.
            d.usernameText = Label(field, "usernameText", new Vector2(600, 110), "", 52, p.Title, new Vector2(-60, 0), TextAnchor.MiddleLeft, bold: true);
            // Wrapping keeps a long name inside the label's width instead of letting it run under
            // the pencil.
            d.usernameText.HorizontalOverflow = HorizontalWrapMode.Wrap;
            var edit = Rect(field, "BtnEditName", new Vector2(104, 104), new Vector2(1f, 0.5f), new Vector2(-62, 0));
            // The disc takes the raycasts and is also the button's target graphic, so the whole
            // circle reacts and not just the pencil's strokes.
            var disc = Image(edit, Shape("avatar-circle"), p.Primary, raycast: true);
            d.BtnEditName = Button(edit);
            d.BtnEditName.TargetGraphic = disc;
            Image(edit, "Pencil", new Vector2(60, 60), Pencil(), p.OnPrimary);

            d.BtnLoginSocial = GameDialogKit.PillButton(b, b.Body, DialogText.Of(StringID.LoginWithSocial, "Log in with a social account"),
                new Vector2(760, 132), new Vector2(0, 230), true, new Vector2(0.5f, 0f));
            d.BtnLoginSocial.Node.Name = "BtnLoginSocial";
            d.BtnOther = GameDialogKit.PillButton(b, b.Body, DialogText.Of(StringID.Other, "Other"),
                new Vector2(760, 132), new Vector2(0, 70), false, new Vector2(0.5f, 0f));
            d.BtnOther.Node.Name = "BtnOther";

            // Covers the panel while the account is read and saved: nothing can be tapped twice.
            var cover = d.IndicatorLoading = Fill(b.Body, "IndicatorLoading");
            // The raycast flag is what stops taps from reaching the buttons underneath; the colour
            // at 0.82 opacity leaves them faintly visible.
            Image(cover, Vesk.Dialogs.DialogArt.Panel, p.Panel.WithAlpha(0.82f), sliced: true, raycast: true);
            var spinner = Rect(cover, "Spinner", new Vector2(120, 120), null, new Vector2(0, 40));
            Image(spinner, CoinDialogKit.Art(CoinDialogKit.SpinnerSprite), p.Primary);
            spinner.AddComponent<SpinnerView>();
            Label(cover, "Text", new Vector2(700, 70), DialogText.Of(StringID.Loading, "Loading"), 40, p.Message, new Vector2(0, -70));
            // Hidden until Indicator receives a progress state of InProgress.
            cover.SetActive(false);
            return b.Parts.Root;
        }

        static Sprite Pencil()
        {
            // Registers the drawing only if nothing exists under this key, so repeated builds
            // share one asset. The shaft, the point and the short end piece lie on one diagonal
            // where x + y = 100: the shaft runs from (32, 68) to (66, 34) and the point ends at
            // (16, 84). Moving one piece means moving it along that line.
            if (!Resources.Exists(PencilSprite))
                Resources.RegisterAsset(PencilSprite, () => new Sprite(ArtKit.Draw(96, "change-name-pencil", c =>
                    c.Fill(Segment(32, 68, 66, 34, 16) | Polygon(16, 84, 24, 64, 36, 76) | Segment(72, 28, 78, 22, 16), Color.White)), "change-name-pencil"));
            return Resources.Load<Sprite>(PencilSprite);
        }
    }
}
