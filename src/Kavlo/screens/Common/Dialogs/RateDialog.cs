/*
 * Collects a star rating and logs it to analytics. BuildTemplate lays out five check boxes as
 * stars and adds them to StarsView from left to right, and that order gives the positions used by
 * the tap handlers. OnCreate clears the stars and disables the rate button; OnStar fills the row
 * up to the tapped star and enables the button; OnRate counts the filled stars, logs the count and
 * closes with it as the result.
 */
using System.Numerics;
using Kavlo.Runtime;
using Kavlo.Runtime.UI;
using Kavlo.UI.Art.Drawing;
using Vesk;
using Vesk.Dialogs;
using Vesk.Dialogs.Example;
using Vesk.UIKit;
using static Kavlo.UI.Templates.UIBuild;

namespace Kavlo.UI.Rate
{
    /// <summary>Asks for a rating of one to five stars; the result is the number of stars, 0 when closed.</summary>
    [DialogPrefab(Path)]
    public class RateDialog : AbstractDialog
    {
        public const string Path = "Dialogs/RateDialog";

        public Button BtnClose;
        public Button BtnRate;
        public List<CheckBoxView> StarsView = new List<CheckBoxView>();

        public static RateDialog Show()
        {
            Kavlo.UI.Common.SmallDialogTemplates.EnsureRegistered();
            return DialogManager.CreateDialog<RateDialog>();
        }

        protected override void OnCreate()
        {
            Analytics()?.LogRateDialogOpen();
            if (BtnClose.Alive()) BtnClose.OnClick.AddListener(OnCloseTapped);
            if (BtnRate.Alive())
            {
                // Disabled until a star is tapped, so zero stars cannot be sent as a rating.
                BtnRate.Interactable = false;
                BtnRate.OnClick.AddListener(OnRate);
            }
            for (int i = 0; i < StarsView.Count; i++)
            {
                // A copy for the closure: the loop variable itself would have moved past the last
                // star by the time of a tap.
                int position = i;
                var star = StarsView[i];
                star.SetSelected(false);
                star.OnClick.AddListener(() => OnStar(position));
            }
        }

        void OnStar(int position)
        {
            if (Sleeping) return;
            if (BtnRate.Alive()) BtnRate.Interactable = true;
            // Tapping position 2 selects stars 0, 1 and 2 and clears the rest, so a lower rating
            // can be chosen after a higher one.
            for (int i = 0; i < StarsView.Count; i++) StarsView[i].SetSelected(i <= position);
        }

        void OnRate()
        {
            if (Sleeping) return;
            // OnStar fills without gaps, so the count equals the last tapped position plus one:
            // position 2 gives 3.
            int stars = StarsView.Count(s => s.IsSelected);
            Analytics()?.LogRateDialogResult(stars);
            Result = stars;
            Close();
        }

        void OnCloseTapped()
        {
            if (Sleeping) return;
            Result = 0;
            Close();
        }

        /// <summary>
        /// Null when there is no game context; the callers then skip logging and the dialog works
        /// on.
        /// </summary>
        static Kavlo.Core.Analytics.AnalyticsManager Analytics() => GameContext.Current?.Analytics;

        static Sprite StarSprite(bool filled) => new Sprite(ArtKit.Draw(128, filled ? "rate-star-on" : "rate-star-off", c =>
        {
            var star = Shapes.Star(50, 52, 46, 20, 5, 0, 4);
            // The empty star is an outline, made by cutting a smaller star (radii 36 and 14) out
            // of the full one (46 and 20) around the same centre.
            c.Fill(filled ? star : star - Shapes.Star(50, 52, 36, 14, 5, 0, 2), Color.White);
        }), filled ? "rate-star-on" : "rate-star-off");

        internal static Node BuildTemplate()
        {
            var parts = DialogTemplateKit.Build<RateDialog>("RateDialog", new DialogLayout
            {
                Title = "Enjoying Kavlo?",
                Message = "Tap a star to rate the game.",
                Primary = "RATE",
                PanelSize = new Vector2(880, 700),
            });
            var dialog = parts.Root.GetComponent<RateDialog>();
            dialog.BtnRate = parts.PrimaryButton;
            parts.Message.RectTransform.Stretch(64, 420, 64, 232);
            var palette = Common.SmallDialogKit.Palette();
            var extra = new List<Graphic>();
            dialog.BtnClose = Common.SmallDialogKit.CloseButton(parts.Panel, palette, out var glyph);
            var closeDisc = dialog.BtnClose.TargetGraphic;
            extra.Add(closeDisc);
            extra.Add(glyph);

            // Five cells of 140 make a row 700 wide. Each star is 124 wide and starts 8 into its
            // cell, so neighbours are 16 apart and the last one ends at 692, with the same margin
            // of 8 on both sides.
            var row = Rect(parts.Panel, "Stars", new Vector2(5 * 140, 130), new Vector2(0.5f, 0.5f), new Vector2(0, 10));
            // Each picture is drawn once and shared by the five stars.
            var off = StarSprite(false);
            var on = StarSprite(true);
            for (int i = 0; i < 5; i++)
            {
                var n = Rect(row, "Star" + (i + 1), new Vector2(124, 124), new Vector2(0, 0.5f), new Vector2(8 + i * 140, 0), new Vector2(0, 0.5f));
                var box = n.AddComponent<CheckBoxView>();
                // The outline stays visible and takes the taps; the filled star lies over it and
                // is what selection shows or hides.
                box.Background = Image(n, off, palette.Accent, raycast: true);
                box.SelfButton = Button(n);
                box.SelfButton.TargetGraphic = box.Background;
                var fill = new Node("Selected", n);
                fill.RectTransform.Stretch();
                box.IndicatorSelected = Image(fill, on, palette.Accent);
                box.SetSelected(false);
                dialog.StarsView.Add(box);
                extra.Add(box.Background);
                extra.Add(box.IndicatorSelected);
            }
            // Called after the loop so that the close button and both pictures of each star are in
            // the list; a graphic added later would not fade with the panel.
            Common.SmallDialogKit.FadeWithPanel(dialog, extra);
            return parts.Root;
        }
    }
}
