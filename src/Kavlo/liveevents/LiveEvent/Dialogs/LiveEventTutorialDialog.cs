/*
 * Explains the event in a row of numbered pages moved by a slider and one button. Whether the
 * dialog may close is held in a dialog argument, which Show sets, Awake reads to show or hide the
 * close button, and Close checks on each call. Passing the last page switches that argument on and
 * closes the dialog. BuildTemplate lays out one page for each entry in Pages, and the button's
 * caption follows the current page.
 */
using System.Numerics;
using Kavlo.Runtime;
using Kavlo.Runtime.UI;
using Kavlo.UI.RewardedCoins;
using Vesk.Animations.Generic;
using Vesk.Dialogs;
using Vesk.Dialogs.Example;
using Vesk.Localizations;
using Vesk.UIKit;
using static Kavlo.UI.Templates.UIBuild;

namespace Kavlo.UI.LiveEvent
{
    /// <summary>
    /// How the event works, a few pages. Opened on the first visit it can't be closed until the
    /// player has paged through it; from the info button it closes at any time.
    /// </summary>
    [DialogPrefab(Path)]
    public class LiveEventTutorialDialog : FramedDialog
    {
        public const string Path = "Dialogs/LiveEvent/LiveEventTutorialDialog";
        public const string ClosableArg = "closable-dialog";

        public Button BtnClose;
        public Text TVButton;
        public SliderView TutorialSliderView;

        /// <summary>
        /// A dialog created without the argument counts as not closable.
        /// </summary>
        public bool IsClosableDialog => GetArgs().Get(ClosableArg, false);

        public static LiveEventTutorialDialog Show(bool closable)
        {
            LiveEventDialogKit.EnsureRegistered();
            // The argument is set as part of creation because Awake already reads it to decide
            // whether the close button shows.
            return DialogManager.CreateDialog<LiveEventTutorialDialog>(a => a.Set(ClosableArg, closable));
        }

        protected override void Awake()
        {
            base.Awake();
            if (BtnClose.Alive())
            {
                BtnClose.Node.SetActive(IsClosableDialog);
                BtnClose.OnClick.AddListener(Close);
            }
            if (!TutorialSliderView.Alive()) return;
            TutorialSliderView.PassAllPages.AddListener(() =>
            {
                // Must come before Close, which returns without doing anything while the argument
                // is false.
                GetArgs().Set(ClosableArg, true);
                Close();
            });
            TutorialSliderView.ValueChanged.AddListener(UpdateButton);
            // Sets the right caption for the first page, before any page change has been reported.
            UpdateButton();
        }

        void UpdateButton()
        {
            if (!TVButton.Alive() || !TutorialSliderView.Alive()) return;
            // Counts the pages actually in the scroll content, or 0 when there is no content.
            // CurrentPage starts from zero, so with three pages the caption turns to OK at page 2,
            // as 2 + 1 equals 3.
            int pages = TutorialSliderView.PagesScroll?.Content?.Node.ChildCount ?? 0;
            bool last = TutorialSliderView.CurrentPage + 1 == pages;
            TVButton.Value = LocalizationUtils.ToText(last ? StringID.liveopsNmOk : StringID.liveopsNmCotinue).ToUpperInvariant();
        }

        /// <summary>
        /// Guards every call to Close made on this dialog, not just the button, so hiding BtnClose
        /// is not the only thing that holds a first-time player here.
        /// </summary>
        public override void Close()
        {
            if (!IsClosableDialog) return;
            base.Close();
        }

        /// <summary>
        /// The array's order is the page order. The content width, the page numbers and the
        /// last-page check all follow its length, so a new entry needs no other change.
        /// </summary>
        static readonly StringID[] Pages = { StringID.liveopsNmHowDoes, StringID.liveopsNmYouNeedOpen, StringID.liveopsNmSolvedReward };

        internal static Node BuildTemplate()
        {
            var size = new Vector2(900, 1100);
            var f = CoinDialogKit.Frame<LiveEventTutorialDialog>("LiveEventTutorialDialog", size, LocalizationUtils.ToText(StringID.liveopsNmEventsNm).ToUpperInvariant());
            var d = f.Root.GetComponent<LiveEventTutorialDialog>();
            f.HandOver(out d.EnterAnimation, out d.ExitAnimation, out d.BtnClose);

            var pageSize = new Vector2(780, 640);
            var pager = Rect(f.Body, "TutorialSliderView", pageSize, null, new Vector2(0, 40));
            pager.AddComponent<Image>().Color = Color.Clear;
            var scroll = pager.AddComponent<ScrollRect>();
            var content = new Node("Content", pager);
            // Anchored and pivoted at the left edge, the content is as wide as all pages together:
            // 3 × 780 = 2340. Page i then starts at i × 780, that is 0, 780 and 1560.
            content.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(pageSize.X * Pages.Length, pageSize.Y), Vector2.Zero, new Vector2(0, 0.5f));
            scroll.Content = content.RectTransform;
            // Without inertia the content doesn't glide on after a drag, which would carry it off
            // the page positions.
            scroll.Inertia = false;
            for (int i = 0; i < Pages.Length; i++)
            {
                var page = new Node("Page" + i, content);
                page.RectTransform.Place(new Vector2(0, 0.5f), pageSize, new Vector2(i * pageSize.X, 0), new Vector2(0, 0.5f));
                Image(page, "Step", new Vector2(140, 140), Shape("avatar-circle"), LiveEventDialogKit.Gold, new Vector2(0, 200));
                Label(page, "Number", new Vector2(140, 140), (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), 70, LiveEventDialogKit.Ink, new Vector2(0, 200), bold: true);
                LiveEventDialogKit.Paragraph(Label(page, "Text", new Vector2(740, 360), LocalizationUtils.ToText(Pages[i]), 40, f.Palette.Message, new Vector2(0, -90)));
            }
            var slider = pager.AddComponent<SliderView>();
            slider.PagesScroll = scroll;
            // Half the height up from the bottom plus 130 gives -420. The label becomes TVButton,
            // whose caption UpdateButton rewrites.
            slider.BtnNext = LiveEventDialogKit.Action(f, "BtnNext", -size.Y / 2 + 130, LocalizationUtils.ToText(StringID.liveopsNmCotinue), out var label);
            d.TVButton = label;
            d.TutorialSliderView = slider;
            return f.Root;
        }
    }
}
