/*
 * Builds three overlays that wait hidden until they are needed: the Kavlo burst, the game-over
 * panel and the ad break. In each, the root stays active and holds the view, while a child, Look
 * or Content, is switched off at the end of the build and brought back by an animation. BuildKavlo
 * returns its animation group, the other two return their view. BuildGameOver uses Section for its
 * three sums and PanelButton for its two buttons, and chains the win or lose effects to the end of
 * its enter animation.
 */
using System.Numerics;
using Kavlo.Core.Environment.Styles;
using Kavlo.Runtime;
using Kavlo.Runtime.UI;
using Kavlo.UI.Templates;
using Kavlo.UI.View;
using Kavlo.UI.View.Kavlo;
using Vesk.Animations;
using Vesk.Animations.Generic;
using Vesk.Localizations;
using Vesk.UIKit;
using UICombination = Kavlo.UI.Model.CombinationVariant;

namespace Kavlo.UI.Game
{
    // The Kavlo burst, the game-over panel and the ad break.
    public partial class GameScene
    {
        /// <summary>
        /// Accepts a null scene: the group is then only returned, and the caller has to keep it in
        /// order to play it.
        /// </summary>
        public static AnimationGroup BuildKavlo(GameScene scene, Node frame)
        {
            var root = N(frame, "Kavlo", new Vector2(0.5f, 0.5f), new Vector2(900, 300), new Vector2(0, -80));
            var kavlo = root.AddComponent<KavloView>();
            var look = Stretched(root, "Look", 0, 0, 0, 0);
            var text = Lbl(Stretched(look, "Text", 0, 0, 0, 0), "KAVLO!", 150, Color.Hex("#FFC857"), TextAnchor.MiddleCenter, bold: true);
            var outline = text.Node.AddComponent<Outline>();
            outline.EffectColor = Color.Hex("#7A3B00"); outline.EffectDistance = new Vector2(5, 5);
            // Confetti hangs from root and not from look, so pieces still in the air stay visible
            // when the text is switched off.
            var confettiNode = N(root, "Confetti", new Vector2(0.5f, 0.5f), new Vector2(10, 10));
            var confetti = confettiNode.AddComponent<ParticleSystem>();
            confetti.Sprite = GameArt.Confetti; confetti.BurstCount = 60; confetti.Lifetime = 1.2f; confetti.MinSpeed = 500; confetti.MaxSpeed = 1100;
            confetti.StartSize = 34; confetti.EndSize = 20; confetti.Gravity = 1400; confetti.Drag = 0.35f;
            confetti.Palette = new[] { Color.Hex("#FFC857"), Color.Hex("#E8A33D"), Color.Hex("#4C8DFF"), Color.Hex("#2FB8A6"), Color.Hex("#F25F5C"), Color.White };
            confetti.EndColor = Color.White.WithAlpha(0.2f);

            var node = new Node("OnKavloAnimation", root);
            var group = node.AddComponent<AnimationGroup>();
            // This entry switches look on, since it is inactive after the build; pop then brings
            // it from 0.2 to full size, and off is the matching entry that takes it away again.
            var on = node.AddComponent<ContentSwitchAnimation>(); on.Target = look; on.ShowAtStart = true; on.Curve = ViewAnimations.Ease(0.01f);
            var pop = node.AddComponent<ScaleAnimation>(); pop.Target = look.Transform;
            pop.AnimationParams.OverrideStartScale = true; pop.AnimationParams.StartScale = new Vector3(0.2f, 0.2f, 1); pop.AnimationParams.EndScale = Vector3.One;
            pop.Curve = ViewAnimations.Pop(0.35f);
            var off = node.AddComponent<ContentSwitchAnimation>(); off.Target = look; off.ShowAtStart = false; off.Curve = ViewAnimations.Ease(0.65f);
            group.AnimationsList.AddRange(new AbstractAnimation[] { on, pop, off });
            // Confetti and sound are tied to the start of the group, so whoever plays the group
            // gets them without further calls.
            group.AnimationStart.AddListener(() => { confetti.Play(); kavlo.PlayKavloSfx(); });
            look.SetActive(false);
            if (scene != null) scene.OnKavloAnimation = group;
            return group;
        }

        static TavlorinGameOverView BuildGameOver(Node canvas)
        {
            var root = Stretched(canvas, "GameOver", 0, 0, 0, 0);
            var view = root.AddComponent<TavlorinGameOverView>();
            // The panel has two views on one root: TavlorinGameOverView holds the texts and
            // buttons, GameOverView the animations. Both are given the same Content node and must
            // go on sharing it.
            var handler = view.ContentHandler = root.AddComponent<GameOverView>();
            var content = handler.Content = view.Content = Stretched(root, "Content", 0, 0, 0, 0);
            // Besides darkening the scene, this full-size image takes the pointer, so presses
            // beside the card do not reach what lies below.
            Img(Stretched(content, "Dim", 0, 0, 0, 0), null, new Color(0.02f, 0.03f, 0.06f, 0.6f), raycast: true);
            var card = N(content, "Card", new Vector2(0.5f, 0.5f), new Vector2(900, 960), new Vector2(0, 40));
            var shadow = Img(N(card, "Shadow", new Vector2(0.5f, 0.5f), new Vector2(900, 960), new Vector2(0, -12)), Shape("panel-rounded"), new Color(0, 0, 0, 0.35f), sliced: true);
            var bg = Img(Stretched(card, "Background", 0, 0, 0, 0), Shape("panel-rounded"), Color.White, sliced: true);
            var panelStyle = card.AddComponent<DialogBackgroundView>();
            panelStyle.Background = bg;

            view.TVCongrats = Lbl(N(card, "Congrats", new Vector2(0.5f, 1f), new Vector2(820, 90), new Vector2(0, -100)), "", 66, Color.Black, TextAnchor.MiddleCenter, bold: true);
            view.TVWinStatus = Lbl(N(card, "Status", new Vector2(0.5f, 1f), new Vector2(820, 70), new Vector2(0, -180)), "", 42, Color.Black, TextAnchor.MiddleCenter, bold: true);
            // The styling is split by component: the congratulation is coloured as main card
            // content, the status line by its own OnCellTextView with the accent turned on.
            var titleStyle = card.AddComponent<CardContentView>();
            titleStyle.Main = true; titleStyle.Content.Add(view.TVCongrats);
            var statusStyle = view.TVWinStatus.Node.AddComponent<OnCellTextView>();
            statusStyle.Target = view.TVWinStatus; statusStyle.UseAccent = true;

            // One wide sum stands above two smaller ones. The lower pair is 380 wide and centred
            // at -200 and 200, which leaves 20 between them and keeps them within the 900 wide
            // card.
            view.SVScore = Section(card, T(StringID.TotalScore, "Total score"), new Vector2(0, -370), 120);
            view.SVUpperSectionSum = Section(card, T(StringID.UpperSection, "Upper section"), new Vector2(-200, -600), 64);
            view.SVLowerSectionSum = Section(card, T(StringID.LowerSection, "Lower section"), new Vector2(200, -600), 64);

            var more = N(card, "BtnMore", new Vector2(0.5f, 0f), new Vector2(340, 124), new Vector2(-190, 110));
            view.BtnMore = PanelButton(more, T(StringID.More, "More"), primary: false);
            var cont = N(card, "BtnContinue", new Vector2(0.5f, 0f), new Vector2(340, 124), new Vector2(190, 110));
            view.BtnContinue = PanelButton(cont, T(StringID.StrContinue, "Continue"), primary: true);

            var winNode = N(card, "WinConfetti", new Vector2(0.5f, 1f), new Vector2(10, 10), new Vector2(0, -140));
            var win = winNode.AddComponent<ParticleSystem>();
            win.Sprite = GameArt.Confetti; win.BurstCount = 70; win.Lifetime = 1.4f; win.MinSpeed = 400; win.MaxSpeed = 1000;
            win.StartSize = 30; win.EndSize = 18; win.Gravity = 1200; win.Drag = 0.3f;
            win.Palette = new[] { Color.Hex("#FFC857"), Color.Hex("#4C8DFF"), Color.Hex("#2FB8A6"), Color.Hex("#F25F5C"), Color.White };
            var winAnim = winNode.AddComponent<ParticleBurstAnimation>(); winAnim.Target = win; winAnim.Curve = ViewAnimations.Ease(0.05f);
            // Both the win and the lose effect are registered on each panel. Which of them plays
            // is decided by their Enabled flags when the enter animation ends.
            handler.OnWinAnimations.Add(winAnim);
            var loseAnim = ViewAnimations.Bounce(card, view.TVCongrats.Transform, 0.92f, 0.3f, "LoseNod");
            handler.OnLoseAnimations.Add(loseAnim);

            var (enter, exit) = ViewAnimations.FadeScale(root, content, 0.3f, 0.85f, "GameOver");
            handler.EnterAnimation = enter; handler.ExitAnimation = exit;
            // Runs once the panel has finished entering, so the effects do not compete with its
            // fade and scale. The lists are read at that moment, so later changes to them count,
            // and destroyed or disabled animations are passed over.
            enter.AnimationEnd.AddListener(() =>
            {
                foreach (var a in handler.OnWinAnimations) if (a.Alive() && a.Enabled) a.Play();
                foreach (var a in handler.OnLoseAnimations) if (a.Alive() && a.Enabled) a.Play();
                // The sound needs an enabled win animation or an empty lose list. This build adds
                // one lose animation, so a panel with only that one enabled nods without calling
                // OnSFX.
                if (handler.OnLoseAnimations.Count == 0 || handler.OnWinAnimations.Exists(a => a.Alive() && a.Enabled)) handler.OnSFX();
            });
            // Hidden after FadeScale has been set up, both by the active flag and by alpha 0, so
            // the enter animation begins from nothing.
            content.SetActive(false);
            content.GetComponent<CanvasGroup>().Alpha = 0f;
            return view;
        }

        /// <summary>
        /// Stacks a header over a value and sizes the block from valueSize. For 120 the block is
        /// 210 high: 50 for the header, 140 for the value and 20 between them; for 64 it is 154.
        /// </summary>
        static SectionView Section(Node card, string title, Vector2 pos, int valueSize)
        {
            // The node's name is made from the title shown, without spaces, so it changes with the
            // text. Reach the section through the returned view, not by name.
            var n = N(card, "Section" + title.Replace(" ", ""), new Vector2(0.5f, 1f), new Vector2(380, valueSize + 90), pos);
            var v = n.AddComponent<SectionView>();
            v.TVHeader = Lbl(N(n, "Header", new Vector2(0.5f, 1f), new Vector2(380, 50), new Vector2(0, -25)), title, 34, Color.Black);
            v.TVValue = Lbl(N(n, "Value", new Vector2(0.5f, 0f), new Vector2(380, valueSize + 20), new Vector2(0, (valueSize + 20) / 2f)), "0", valueSize, Color.Black, TextAnchor.MiddleCenter, bold: true);
            // Main is set per component, so the header and the value each need their own
            // CardContentView on the same node.
            var h = n.AddComponent<CardContentView>(); h.Main = false; h.Content.Add(v.TVHeader);
            var m = n.AddComponent<CardContentView>(); m.Main = true; m.Content.Add(v.TVValue);
            return v;
        }

        /// <summary>
        /// Turns a node already placed by the caller into a button. The pill is both the press area
        /// and the button's target graphic, while PanelButtonView gets the primary flag that tells
        /// the two buttons apart.
        /// </summary>
        static Button PanelButton(Node n, string label, bool primary)
        {
            var bg = Img(n, Shape("button-pill"), Color.White, sliced: true, raycast: true);
            var t = Lbl(Stretched(n, "Label", 20, 0, 20, 0), label, 44, Color.White, TextAnchor.MiddleCenter, bold: true);
            var style = n.AddComponent<PanelButtonView>();
            style.Background = bg; style.Label = t; style.Primary = primary;
            var b = n.AddComponent<Button>(); b.TargetGraphic = bg;
            return b;
        }

        /// <summary>
        /// Covers the canvas with a darker sheet than the game-over panel, 0.82 against 0.6, which
        /// also takes the pointer while it is shown.
        /// </summary>
        static AdBreakView BuildAdBreak(Node canvas)
        {
            var root = Stretched(canvas, "AdBreak", 0, 0, 0, 0);
            var view = root.AddComponent<AdBreakView>();
            var content = view.Content = Stretched(root, "Content", 0, 0, 0, 0);
            Img(Stretched(content, "Dim", 0, 0, 0, 0), null, new Color(0.02f, 0.03f, 0.06f, 0.82f), raycast: true);
            Lbl(N(content, "Text", new Vector2(0.5f, 0.5f), new Vector2(900, 120)), "Advertisement", 58, Color.White, TextAnchor.MiddleCenter, bold: true);
            // The scale of 1 leaves a plain fade, so the full-size sheet does not shrink and bare
            // the edges of the screen.
            var (enter, exit) = ViewAnimations.FadeScale(root, content, 0.25f, 1f, "AdBreak");
            view.EnterAnimation = enter; view.ExitAnimation = exit;
            content.SetActive(false);
            content.GetComponent<CanvasGroup>().Alpha = 0f;
            return view;
        }
    }
}
