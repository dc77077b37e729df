/*
 * Builds the free-coins dialog's node tree in code and registers it under the dialog's path.
 * BuildTemplate creates the panel, the ladder's empty row, the timer, the button and the
 * animations, and stores them in the dialog's fields for the rest of the class to use. The rungs
 * are not part of the template: it holds only a hidden rung and divider to copy, and ArrangeLadder
 * places the finished row.
 */
using System.Numerics;
using Kavlo.Runtime;
using Kavlo.Runtime.UI;
using Kavlo.UI.Templates;
using Vesk.Animations;
using Vesk.Animations.Generic;
using Vesk.Dialogs;
using Vesk.Localizations;
using static Kavlo.UI.Templates.UIBuild;

namespace Kavlo.UI.RewardedCoins
{
    public partial class RewardedCoinsDialog
    {
        public static void EnsureRegistered()
        {
            // Registers only when the path has no template yet, so repeated calls change nothing.
            if (!Resources.HasTemplate(Path)) Resources.RegisterTemplate(Path, BuildTemplate);
        }

        /// <summary>Lays the ladder out in one centred row, its first rung on the left.</summary>
        internal static void ArrangeLadder(Node content)
        {
            if (!content.Alive()) return;
            // The adapter adds the top rung first.
            var children = content.Children.Where(c => c.Alive()).Reverse().ToList();
            float total = children.Sum(c => c.RectTransform.RectSize.X);
            // Starts at the left edge of a row centred on zero. Widths 100, 20 and 100 make 220,
            // so x starts at -110 and the centres land at -60, 0 and 60.
            float x = -total / 2;
            foreach (var c in children)
            {
                float w = c.RectTransform.RectSize.X;
                // Here x is the child's left edge, so half its width is added to reach its centre.
                c.RectTransform.AnchoredPosition = new Vector2(x + w / 2, 0);
                x += w;
            }
        }

        internal static Node BuildTemplate()
        {
            var size = new Vector2(980, 1160);
            var f = CoinDialogKit.Frame<RewardedCoinsDialog>("RewardedCoinsDialog", size, LocalizationUtils.ToText(StringID.FreeCoins).ToUpperInvariant());
            var d = f.Root.GetComponent<RewardedCoinsDialog>();
            var p = f.Palette;
            f.HandOver(out d.EnterAnimation, out d.ExitAnimation, out d.BtnClose);
            // Half the height, 580, from which the offsets count down: the subtitle sits at 402,
            // the ladder at 160, the timer at -80 and the hint at -170.
            float top = size.Y / 2;

            Label(f.Body, "Subtitle", new Vector2(size.X - 140, 60), LocalizationUtils.ToText(StringID.WatchShortVideoClaim), 38, p.Message, new Vector2(0, top - 178));

            // The ladder: rows built from the rewards when the first ladder state arrives.
            var ladderCard = Rect(f.Body, "Ladder", new Vector2(900, 330), null, new Vector2(0, top - 420));
            Image(ladderCard, Shape("card-rounded"), p.Border.WithAlpha(0.3f), sliced: true);
            // Left empty for the rungs; inside the 900 by 330 card it keeps a margin of 20 at the
            // sides and 45 above and below.
            d.RewardPhasesContent = Rect(ladderCard, "RewardPhasesContent", new Vector2(860, 240));
            var templates = Rect(f.Root, "Templates", Vector2.Zero);
            // The inactive parent keeps the reference rung and divider from showing while they
            // serve as models.
            templates.SetActive(false);
            d.RewardPhaseViewRef = WidgetTemplates.BuildRewardPhase(templates).Node;
            d.RewardPhaseDividerRef = WidgetTemplates.BuildPhaseDivider(templates);

            // "Resets in" ends just left of the centre, the time starts just right of it.
            d.Timer = Rect(f.Body, "Timer", new Vector2(760, 100), null, new Vector2(0, top - 660));
            d.TimerIcon = Image(d.Timer, "Clock", new Vector2(56, 56), CoinDialogKit.Art(CoinDialogKit.ClockSprite), p.Message, new Vector2(-290, 0)).Node;
            // Right-aligned in a box from -260 to 70, while the number's left-aligned box starts
            // at 80. The two texts therefore keep a gap of 10 whatever their length, as long as
            // they fit their boxes.
            d.TimerText = Label(d.Timer, "TimerText", new Vector2(330, 60), "", 40, p.Message, new Vector2(-95, 0), TextAnchor.MiddleRight);
            d.TimerNumText = Label(d.Timer, "TimerNumText", new Vector2(300, 70), "", 46, p.Title, new Vector2(230, 0), TextAnchor.MiddleLeft, bold: true);

            d.Hint = Label(f.Body, "Hint", new Vector2(size.X - 140, 60), LocalizationUtils.ToText(StringID.ComeBackReceiveFreeCoins), 32, p.Message, new Vector2(0, top - 750));
            // Hidden from the start, so the hint appears only when something activates its node.
            d.Hint.Node.SetActive(false);

            d.BtnGetReward = CoinDialogKit.WatchButton(f.Body, "BtnGetReward", new Vector2(660, 150), new Vector2(0, -top + 170), p);

            d.BalanceHeader = CoinDialogKit.BalanceHeader(f.Root, p);
            // A second entrance beside EnterAnimation, built on the same dim and panel.
            d.EnterOnCollectAnimation = EnterOnCollect(f);
            d.RewardContent = Fill(f.Root, "RewardContent");
            d.RewardViewRef = CoinDialogKit.CoinRef(d.RewardContent);
            return f.Root;
        }

        // After a collection elsewhere the panel rises from below instead of growing in place.
        static AnimationGroup EnterOnCollect(CoinDialogFrame f)
        {
            var node = new Node("EnterOnCollectAnimation", f.Root);
            var group = node.AddComponent<AnimationGroup>();
            var dimFade = node.AddComponent<UIAlphaAnimator>();
            dimFade.Target.Add(f.Dim);
            dimFade.AnimationParams.EndColorAlpha = Color.Black.WithAlpha(DialogTemplateKit.DimAlpha);
            dimFade.Curve = AnimationCurve.EaseInOut(0f, 0f, 0.2f, 1f);
            var fade = CoinDialogKit.Fade(node, f.PanelGroup, 1f, 0.2f);
            var grow = node.AddComponent<ScaleAnimation>();
            grow.Target = f.Panel.Transform;
            grow.AnimationParams.EndScale = Vector3.One;
            // The scale climbs from 0, overshoots to 1.08 at 0.28 seconds and settles at 1 by
            // 0.42. The last key must stay at 1 for the panel to end at full size; both fades
            // finish earlier, at 0.2.
            grow.Curve = new AnimationCurve(new Keyframe(0f, 0f, 0f, 6f), new Keyframe(0.28f, 1.08f), new Keyframe(0.42f, 1f));
            // An animator has to be in this list for the group to play it; sitting on the same
            // node is not what links them.
            group.AnimationsList.AddRange(new AbstractAnimation[] { dimFade, fade, grow });
            return group;
        }
    }
}
