/*
 * Builds the dialog's node tree in code and registers it as the template that Show creates the
 * dialog from. BuildTemplate lays out the frame, balance, day cards, strip and action area, and
 * calls DayCard, DayCell and BuildOverlay for the repeated or larger pieces. On the way it fills
 * the dialog's public fields, which the event handlers later use to bind data and play animations.
 * Texts that depend on the player's days stay empty or at a starting value until the day list
 * arrives.
 */
using System.Numerics;
using Kavlo.Runtime;
using Kavlo.Runtime.UI;
using Kavlo.UI.RewardedCoins;
using Kavlo.UI.View;
using Vesk.Animations;
using Vesk.Animations.Generic;
using Vesk.Dialogs;
using Vesk.Localizations;
using Vesk.UIKit;
using static Kavlo.UI.Templates.UIBuild;

namespace Kavlo.UI.DailyGift
{
    public partial class DailyGiftDialog
    {
        /// <summary>Day cells of the strip: one week's worth less the day shown after it.</summary>
        public const int DayCells = 6;
        const float CoinScatter = 14f;

        static readonly Color Green = Color.Hex("#1F7A55");

        /// <summary>
        /// Show calls this before creating the dialog. The check lets it run many times with one
        /// registration, and BuildTemplate is passed as a method, not run here.
        /// </summary>
        public static void EnsureRegistered()
        {
            if (!Resources.HasTemplate(Path)) Resources.RegisterTemplate(Path, BuildTemplate);
        }

        internal static Node BuildTemplate()
        {
            var size = new Vector2(980, 1420);
            var f = CoinDialogKit.Frame<DailyGiftDialog>("DailyGiftDialog", size, LocalizationUtils.ToText(StringID.DailyGift).ToUpperInvariant());
            var d = f.Root.GetComponent<DailyGiftDialog>();
            var p = f.Palette;
            f.HandOver(out d.EnterAnimation, out d.ExitAnimation, out d.BtnClose);
            // Half the panel height, 710, so top - n lies n units under the upper edge and -top +
            // n the same distance above the lower one: the header at top - 190 sits at 520.
            float top = size.Y / 2;

            // Balance, top left of the panel.
            var balance = Rect(f.Body, "Balance", new Vector2(230, 84), new Vector2(0, 1), new Vector2(170, -96));
            Image(balance, Shape("button-pill"), p.Border.WithAlpha(0.45f), sliced: true);
            Image(balance, "Coin", new Vector2(64, 64), CoinDialogKit.CoinSprite(), Color.White, new Vector2(-76, 0));
            d.TVBalance = Label(balance, "TVBalance", new Vector2(150, 70), "0", 42, p.Title, new Vector2(24, 0), bold: true);

            var header = Rect(f.Body, "SHDay", new Vector2(600, 70), null, new Vector2(0, top - 190));
            d.SHDay = header.AddComponent<SectionHeaderView>();
            d.SHDay.Title = Label(header, "DAY 1", 46, CoinDialogKit.GoldText(p), bold: true);
            d.SHDay.Title.CharacterSpacing = 4;

            // The current day between its neighbours.
            d.CRVPrev = DayCard(f.Body, "CRVPrev", new Vector2(230, 270), new Vector2(-330, top - 470), p, big: false);
            d.CRVNext = DayCard(f.Body, "CRVNext", new Vector2(230, 270), new Vector2(330, top - 470), p, big: false);
            // At 330 wide around 0 this card spans -165 to 165, while the side cards, 230 wide
            // around -330 and 330, end at -215 and 215, which leaves 50 units on each side.
            d.CRVCurrent = DayCard(f.Body, "CRVCurrent", new Vector2(330, 380), new Vector2(0, top - 460), p, big: true);

            // The strip of day cells.
            const float cellW = 136, gap = 14;
            // Six cells of 136 and five gaps of 14 make 886 units, inside the panel's 980; a
            // seventh cell would take the strip to 1036.
            var strip = Rect(f.Body, "DailyGiftPhases", new Vector2(DayCells * cellW + (DayCells - 1) * gap, 200), null, new Vector2(0, top - 820));
            for (int i = 0; i < DayCells; i++)
            {
                // Centres the row on 0: neighbours are 150 apart, so the centres run from -375 for
                // i = 0 to 375 for i = 5.
                float x = -((DayCells - 1) * (cellW + gap)) / 2 + i * (cellW + gap);
                // List order matters: OnGiftDays fills the cells by index, and the list's count is
                // the window asked for in LoadData.
                d.DailyGiftPhases.Add(DayCell(strip, i, new Vector2(cellW, 196), new Vector2(x, 0), p));
            }

            Label(f.Body, "Hint", new Vector2(size.X - 120, 60), LocalizationUtils.ToText(StringID.PlayEveryDay), 36, p.Message, new Vector2(0, top - 970));

            // Collect, extra gift, or done for today.
            var actions = Rect(f.Body, "Actions", new Vector2(680, 150), null, new Vector2(0, -top + 230));
            d.BtnGetGift = CoinDialogKit.PillButton(actions, "BtnGetGift", new Vector2(640, 146), Vector2.Zero,
                LocalizationUtils.ToText(StringID.Collect).ToUpperInvariant(), Green, Color.White, out _);
            // Lies on the same spot as BtnGetGift and IndicatorCompleted, and OnGiftDays shows one
            // of the three at a time. Until the first day list arrives the collect button is the
            // visible one.
            d.BtnExtraGift = CoinDialogKit.WatchButton(actions, "BtnExtraGift", new Vector2(640, 146), Vector2.Zero, p);
            d.BtnExtraGift.Node.SetActive(false);
            d.IndicatorCompleted = Rect(actions, "IndicatorCompleted", new Vector2(680, 146));
            Image(d.IndicatorCompleted, Shape("button-pill"), p.Border.WithAlpha(0.35f), sliced: true);
            Image(d.IndicatorCompleted, "Check", new Vector2(72, 72), CoinDialogKit.Art(CoinDialogKit.CheckSprite), Color.White, new Vector2(-230, 0));
            Label(d.IndicatorCompleted, "Text", new Vector2(480, 100), LocalizationUtils.ToText(StringID.Collected).ToUpperInvariant(), 48, Green, new Vector2(40, 0), bold: true)
                .CharacterSpacing = 2;
            d.IndicatorCompleted.SetActive(false);

            BuildOverlay(d, f, size, p);

            d.ContainterCoins = Fill(f.Root, "ContainterCoins");
            // Awake passes this reference coin and its container to the RewardAdapter, so the
            // template has to set both.
            d.RewardViewRef = CoinDialogKit.CoinRef(d.ContainterCoins);
            return f.Root;
        }

        /// <summary>
        /// Serves the current day and its neighbours. The big form adds rays and a gold border and
        /// uses a larger gift picture; both forms get empty texts, which BindDay fills through the
        /// returned view.
        /// </summary>
        static CoinsRewardView DayCard(Node parent, string name, Vector2 size, Vector2 position, DialogSkin.Palette p, bool big)
        {
            var node = Rect(parent, name, size, null, position);
            var view = node.AddComponent<CoinsRewardView>();
            if (big)
            {
                Image(node, "Rays", new Vector2(size.X * 1.35f, size.X * 1.35f), CoinDialogKit.Art(CoinDialogKit.RaysSprite), CoinDialogKit.Gold.WithAlpha(0.55f), new Vector2(0, 40));
                Image(Fill(node, "Border"), Shape("card-rounded"), CoinDialogKit.Gold, sliced: true).RectTransform.Stretch(-6, -6, -6, -6);
            }
            Image(Fill(node, "Card"), Shape("card-rounded"), big ? p.Panel : p.Border.WithAlpha(0.3f), sliced: true);
            float pic = big ? 200 : 120;
            Image(node, "Picture", new Vector2(pic, pic), CoinDialogKit.CoinSprite(big ? "gift_box" : "coin_stack"), Color.White, new Vector2(0, big ? 40 : 18));
            view.TVDay = Label(node, "TVDay", new Vector2(size.X, 50), "", 34, p.Message, new Vector2(0, size.Y / 2 - 36), bold: true);
            // Measured from the lower edge: a card 380 high gives -190 + 62 = -128, one 270 high
            // gives -135 + 46 = -89.
            var bonus = Rect(node, "Bonus", new Vector2(size.X, 70), null, new Vector2(0, -size.Y / 2 + (big ? 62 : 46)));
            Image(bonus, "Coin", new Vector2(big ? 56 : 40, big ? 56 : 40), CoinDialogKit.CoinSprite(), Color.White, new Vector2(big ? -70 : -52, 0));
            view.TVBonus = Label(bonus, "TVBonus", new Vector2(size.X - 60, 70), "", big ? 58 : 40, p.Title, new Vector2(big ? 30 : 22, 0), bold: true);
            return view;
        }

        static DailyGiftPhase DayCell(Node parent, int index, Vector2 size, Vector2 position, DialogSkin.Palette p)
        {
            // The index only names the node, starting from Day1; the run day shown in the cell
            // comes later through BindView.
            var node = Rect(parent, "Day" + (index + 1), size, null, position);
            var cell = node.AddComponent<DailyGiftPhase>();
            // 12 units larger than the cell both ways and made before the card, so 6 units of gold
            // show on each side of the active day.
            cell.StateActive = Rect(node, "StateActive", size + new Vector2(12, 12));
            Image(cell.StateActive, Shape("card-rounded"), CoinDialogKit.Gold, sliced: true);
            Image(Fill(node, "Card"), Shape("card-rounded"), p.Panel, sliced: true);
            Image(Fill(node, "Tint"), Shape("card-rounded"), p.Border.WithAlpha(0.35f), sliced: true);
            cell.DayText = Label(node, "DayText", new Vector2(size.X, 44), "", 26, p.Message, new Vector2(0, size.Y / 2 - 30), bold: true);
            var coin = Image(node, "Coin", new Vector2(64, 64), CoinDialogKit.CoinSprite(), Color.White, new Vector2(0, 4));
            cell.GiftText = Label(node, "GiftText", new Vector2(size.X, 46), "", 34, p.Title, new Vector2(0, -size.Y / 2 + 34), bold: true);
            cell.StateCompleted = Rect(node, "StateCompleted", new Vector2(54, 54), new Vector2(1, 1), new Vector2(-6, 6));
            Image(cell.StateCompleted, CoinDialogKit.Art(CoinDialogKit.CheckSprite), Color.White);
            cell.StateLocked = Rect(node, "StateLocked", size);
            Image(cell.StateLocked, Shape("card-rounded"), p.Panel.WithAlpha(0.55f), sliced: true);
            Image(cell.StateLocked, "Lock", new Vector2(44, 44), CoinDialogKit.Art(CoinDialogKit.LockSprite), p.Message.WithAlpha(0.8f), new Vector2(0, 4));
            cell.ActiveContentColor = p.Title;
            cell.DisabledContentColor = p.Message;
            cell.Content = new List<Graphic> { cell.GiftText, cell.DayText };
            // The locked state is not switched off with these two, so a new cell looks locked
            // until it is bound.
            cell.StateCompleted.SetActive(false);
            cell.StateActive.SetActive(false);
            _ = coin;
            return cell;
        }

        /// <summary>
        /// Builds the celebration that Celebrate plays after a payment. The overlay starts at zero
        /// alpha and lets touches through to the dialog beneath; the two animation groups made at
        /// the end bring it in and out.
        /// </summary>
        static void BuildOverlay(DailyGiftDialog d, CoinDialogFrame f, Vector2 size, DialogSkin.Palette p)
        {
            var node = Fill(f.Panel, "OverlayView");
            var group = node.AddComponent<CanvasGroup>();
            group.Alpha = 0f;
            group.BlocksRaycasts = false;
            d.OverlayView = node.AddComponent<DailyGiftOverlayView>();
            Image(node, DialogArt.Panel, p.Panel.WithAlpha(0.94f), sliced: true);
            var centre = Rect(node, "Centre", new Vector2(700, 700), null, new Vector2(0, 80));
            Image(centre, "Rays", new Vector2(700, 700), CoinDialogKit.Art(CoinDialogKit.RaysSprite), CoinDialogKit.Gold.WithAlpha(0.7f));
            Image(centre, "Stack", new Vector2(300, 300), CoinDialogKit.CoinSprite("coin_stack"), Color.White);
            d.OverlayView.TVDay = Label(node, "TVDay", new Vector2(size.X - 100, 90), "", 60, p.Title, new Vector2(0, 520), bold: true);
            d.OverlayView.TVDay.CharacterSpacing = 4;
            d.OverlayView.TVBonus = Label(node, "TVBonus", new Vector2(size.X - 100, 150), "", 120, CoinDialogKit.GoldText(p), new Vector2(0, -380), bold: true);

            var enter = new Node("OverlayEnterAnimation", node);
            d.OverlayEnterAnimation = enter.AddComponent<AnimationGroup>();
            var fadeIn = CoinDialogKit.Fade(enter, group, 1f, 0.22f);
            var grow = enter.AddComponent<ScaleAnimation>();
            grow.Target = centre.Transform;
            // The start scale is fixed because the exit only fades: after one showing the centre
            // is still at full size, and the next has to begin at 0.6 again.
            grow.AnimationParams.OverrideStartScale = true;
            grow.AnimationParams.StartScale = new Vector3(0.6f, 0.6f, 1f);
            grow.AnimationParams.EndScale = Vector3.One;
            // Rises steeply, goes past the end value to 1.06 at 0.24 and settles on 1 at 0.36,
            // which gives the growth a small overshoot.
            grow.Curve = new AnimationCurve(new Keyframe(0f, 0f, 0f, 8f), new Keyframe(0.24f, 1.06f), new Keyframe(0.36f, 1f));
            d.OverlayEnterAnimation.AnimationsList.AddRange(new AbstractAnimation[] { fadeIn, grow });

            var exit = new Node("OverlayExitAnimation", node);
            d.OverlayExitAnimation = exit.AddComponent<AnimationGroup>();
            d.OverlayExitAnimation.AnimationsList.Add(CoinDialogKit.Fade(exit, group, 0f, 0.25f));
        }
    }
}
