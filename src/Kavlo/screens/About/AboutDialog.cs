/*
 * Builds and runs the about dialog. Show registers the template under Path if needed and then asks
 * DialogManager for an instance; BuildTemplate lays out the nodes and fills the button and text
 * fields, and Awake attaches the click handlers to those buttons. The handlers close the dialog,
 * count icon taps or open the support mail.
 */
using System.Numerics;
using Kavlo.Internal;
using Kavlo.Runtime;
using Kavlo.Runtime.UI;
using Kavlo.UI.RewardedCoins;
using Vesk.Animations.Generic;
using Vesk.Dialogs;
using Vesk.Dialogs.Example;
using Vesk.Localizations;
using static Kavlo.UI.Templates.UIBuild;

namespace Kavlo.UI.About
{
    /// <summary>
    /// The game's name, version and a support mail button. Every thirtieth tap on the icon within
    /// one opening opens the testers' menu, and only in developer mode.
    /// </summary>
    [DialogPrefab(Path)]
    public class AboutDialog : FramedDialog
    {
        public const string Path = "Dialogs/AboutDialog";
        public const int TapsToInternalMenu = 30;

        public Button BtnClose, BtnAppIcon, BtnContactUs;
        public Text TVVersion;

        /// <summary>Taps on the icon since this dialog opened.</summary>
        public int ClickCounter;

        /// <summary>
        /// Registration comes first so that the template exists under Path when the dialog is
        /// created.
        /// </summary>
        public static AboutDialog Show()
        {
            EnsureRegistered();
            return DialogManager.CreateDialog<AboutDialog>();
        }

        /// <summary>
        /// Each button is tested with Alive, so a template lacking one still opens. Closing is
        /// ignored while the dialog is Sleeping.
        /// </summary>
        protected override void Awake()
        {
            base.Awake();
            if (BtnClose.Alive()) BtnClose.OnClick.AddListener(() => { if (!Sleeping) Close(); });
            if (BtnAppIcon.Alive()) BtnAppIcon.OnClick.AddListener(OnAppIconClick);
            if (BtnContactUs.Alive()) BtnContactUs.OnClick.AddListener(OnBtnContactUsClick);
        }

        public void OnAppIconClick()
        {
            ClickCounter++;
            // Tap 29 leaves a remainder of 29 and returns; taps 30, 60 and 90 leave 0 and go on.
            // The test below 1 rejects zero and negative counts, whose remainder could also be 0.
            if (ClickCounter < 1 || ClickCounter % TapsToInternalMenu != 0) return;
            // Counting goes on with developer mode off, so after a refusal it takes another thirty
            // taps to get here again.
            if (!DeveloperMode.Enabled)
            {
                Log.Info("AboutDialog: the internal menu opens only in developer mode");
                return;
            }
            InternalDialog.Create();
        }

        public void OnBtnContactUsClick()
        {
            if (Sleeping) return;
            SupportMail.Open();
        }

        /// <summary>
        /// Can be called repeatedly: a template already registered under Path is kept.
        /// </summary>
        public static void EnsureRegistered()
        {
            if (!Resources.HasTemplate(Path)) Resources.RegisterTemplate(Path, BuildTemplate);
        }

        /// <summary>
        /// The texts are resolved while the template is built, so its labels carry the language in
        /// use at that moment.
        /// </summary>
        internal static Node BuildTemplate()
        {
            var size = new Vector2(900, 1080);
            var f = CoinDialogKit.Frame<AboutDialog>("AboutDialog", size, LocalizationUtils.ToText(StringID.About).ToUpperInvariant());
            var d = f.Root.GetComponent<AboutDialog>();
            var p = f.Palette;
            // The frame supplies both animations and the close button; the remaining buttons are
            // made below.
            f.HandOver(out d.EnterAnimation, out d.ExitAnimation, out d.BtnClose);
            // Half the height, 540, from which vertical positions are measured: the icon lands at
            // 540 - 360 = 180, the name at -50, the version at -120, the blurb at -230 and the
            // contact button at -540 + 130 = -410. Changing the height moves the upper group and
            // the contact button apart.
            float top = size.Y / 2;

            var icon = Rect(f.Body, "BtnAppIcon", new Vector2(300, 300), null, new Vector2(0, top - 360));
            // The plate receives the taps and is also the graphic the button acts on.
            var plate = Image(icon, Shape("card-rounded"), p.Primary, sliced: true, raycast: true);
            d.BtnAppIcon = Button(icon);
            d.BtnAppIcon.TargetGraphic = plate;
            Image(icon, "Die", new Vector2(200, 200), Kavlo.UI.Art.DiceArt.FaceSprite(5, Color.White, p.Primary, p.Border, 200), Color.White);

            Label(f.Body, "AppName", new Vector2(760, 90), LocalizationUtils.ToText(StringID.AppName), 64, p.Title, new Vector2(0, top - 590), bold: true);
            d.TVVersion = Label(f.Body, "Version", new Vector2(760, 56), "v" + Application.Version, 36, p.Message, new Vector2(0, top - 660));
            var blurb = Label(f.Body, "Blurb", new Vector2(740, 120), "Five dice, three rolls, thirteen boxes.\nMade with care by the Kavlo team.", 34, p.Message, new Vector2(0, top - 770));
            // The text has its own line break, and wrapping keeps a longer line within the 740
            // width.
            blurb.HorizontalOverflow = HorizontalWrapMode.Wrap;
            blurb.LineSpacing = 1.2f;

            var contact = Rect(f.Body, "BtnContactUs", new Vector2(600, 132), null, new Vector2(0, -top + 130));
            var pill = Image(contact, DialogArt.Pill, p.Primary, sliced: true, raycast: true);
            d.BtnContactUs = Button(contact);
            d.BtnContactUs.TargetGraphic = pill;
            Label(Fill(contact, "Label"), LocalizationUtils.ToText(StringID.ContactUs), 46, p.OnPrimary, bold: true);
            return f.Root;
        }
    }
}
