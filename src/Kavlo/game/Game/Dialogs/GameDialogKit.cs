/*
 * Builds the common parts of the game dialogs' templates as node trees. Build comes first: it has
 * DialogTemplateKit make the panel, adds a Body over it and hooks the body's fade into the
 * dialog's own in and out animators. Its Built result then carries the body and the palette to the
 * button, close and slot helpers, which take their colours from it. Label stands apart and needs
 * just a parent node and a colour.
 */
using System.Numerics;
using Kavlo.Runtime;
using Kavlo.Runtime.UI;
using Kavlo.UI.View;
using Vesk.Animations;
using Vesk.Animations.Generic;
using Vesk.Dialogs;
using Vesk.Dialogs.Example;
using Vesk.UIKit;

namespace Kavlo.UI.Game
{
    /// <summary>
    /// The shared dialog look with a body of the game screen's own: rows of buttons, a close
    /// button, a medium-rectangle slot. The body fades with the panel through a canvas group.
    /// </summary>
    public static class GameDialogKit
    {

        /// <summary>
        /// What Build hands to the other helpers; Close stays null until CloseButton has been
        /// called.
        /// </summary>
        public sealed class Built
        {
            public DialogParts Parts;
            public Node Body;
            public DialogSkin.Palette Palette;
            public Button Close;
        }

        /// <summary>
        /// The dialog component T and its two animators must already be on the root when
        /// DialogTemplateKit returns, because the fades are added to them here.
        /// </summary>
        public static Built Build<T>(string name, string title, Vector2 panelSize, bool badge = true, string message = null) where T : AbstractDialog, new()
        {
            var parts = DialogTemplateKit.Build<T>(name, new DialogLayout { Title = title, Message = message, Badge = badge, PanelSize = panelSize });
            var built = new Built { Parts = parts, Palette = DialogSkin.ActivePalette() };
            var body = built.Body = new Node("Body", parts.Panel);
            body.RectTransform.Stretch();
            var group = body.AddComponent<CanvasGroup>();
            // The body starts invisible and is brought up by MainInAnimator in 0.2 s; a dialog
            // that does not play that animator would keep an invisible body.
            group.Alpha = 0f;
            var dialog = parts.Root.GetComponent<T>();
            AddFade(dialog.MainInAnimator, group, 1f, 0.2f);
            AddFade(dialog.MainOutAnimator, group, 0f, 0.16f);
            return built;
        }

        /// <summary>
        /// Puts the fade on the animator's own node and into its AnimationsList, so it runs
        /// whenever that group plays.
        /// </summary>
        static void AddFade(AnimationGroup group, CanvasGroup target, float to, float seconds)
        {
            var fade = group.Node.AddComponent<CanvasGroupFadeAnimation>();
            fade.Target = target;
            fade.EndAlpha = to;
            fade.Curve = ViewAnimations.Ease(seconds);
            group.AnimationsList.Add(fade);
        }

        /// <summary>A pill button: filled in the main colour, or outlined for a quieter choice.</summary>
        public static Button PillButton(Built b, Node parent, string label, Vector2 size, Vector2 position, bool primary, Vector2? anchor = null)
        {
            var p = b.Palette;
            // The node name follows the label without its spaces, so "New game" gives
            // "BtnNewgame"; a translated label changes the name too.
            var node = new Node("Btn" + label.Replace(" ", ""), parent);
            node.RectTransform.Place(anchor ?? new Vector2(0.5f, 0.5f), size, position);
            var bg = node.AddComponent<Image>();
            bg.Sprite = DialogArt.Pill; bg.Type = ImageType.Sliced; bg.Color = p.Primary;
            var button = node.AddComponent<Button>();
            button.TargetGraphic = bg;
            // The outline is two pills: the full one in the main colour and, 5 units inside it,
            // one in the panel colour, which leaves a 5-unit rim. The inner pill takes no
            // raycasts, so taps reach the button's own image.
            if (!primary)
            {
                var fill = new Node("Fill", node);
                fill.RectTransform.Stretch(5, 5, 5, 5);
                var fi = fill.AddComponent<Image>();
                fi.Sprite = DialogArt.Pill; fi.Type = ImageType.Sliced; fi.Color = p.Panel; fi.RaycastTarget = false;
            }
            var text = new Node("Label", node);
            text.RectTransform.Stretch(20, 0, 20, 0);
            var t = text.AddComponent<Text>();
            t.Value = label; t.FontSize = 44; t.FontStyle = FontStyle.Bold; t.Alignment = TextAnchor.MiddleCenter;
            // The filled button needs the contrasting text colour; the outlined one shows the
            // panel colour behind its label, so it uses the main colour.
            t.Color = primary ? p.OnPrimary : p.Primary; t.RaycastTarget = false;
            return button;
        }

        /// <summary>A round close button in the panel's top-right corner.</summary>
        public static Button CloseButton(Built b)
        {
            var p = b.Palette;
            var node = new Node("BtnClose", b.Body);
            // Anchored to the top-right corner and moved 28 units left and down, so it keeps its
            // place whatever the panel size.
            node.RectTransform.Place(new Vector2(1, 1), new Vector2(96, 96), new Vector2(-28, -28), new Vector2(1, 1));
            var bg = node.AddComponent<Image>();
            bg.Sprite = DialogArt.Disc; bg.Color = p.Border;
            var button = node.AddComponent<Button>();
            button.TargetGraphic = bg;
            var x = new Node("X", node);
            x.RectTransform.Stretch();
            var t = x.AddComponent<Text>();
            t.Value = "×"; t.FontSize = 64; t.Alignment = TextAnchor.MiddleCenter; t.Color = p.CloseGlyph; t.RaycastTarget = false;
            // Also kept in b, so code that holds just the Built can reach the button.
            b.Close = button;
            return button;
        }

        /// <summary>The slot of the medium rectangle; its content shows our own card while no advertisement covers it.</summary>
        public static MrecView MrecSlot(Built b, Node parent, Vector2 position)
        {
            var p = b.Palette;
            var node = new Node("Mrec", parent);
            node.RectTransform.Place(new Vector2(0.5f, 0.5f), Vesk.Ads.AdStandarts.MrecSlot, position);
            var content = new Node("Content", node);
            // The card lives in a child of its own, separate from the slot node, so that MrecView
            // is given the card alone as its Content.
            content.RectTransform.Stretch();
            var img = content.AddComponent<Image>();
            img.Sprite = DialogArt.Panel; img.Type = ImageType.Sliced; img.Color = p.Border.WithAlpha(0.3f); img.RaycastTarget = false;
            // Our own card while no advertisement covers the slot: the five dice and the game's name.
            for (int i = 0; i < 5; i++)
            {
                var die = new Node("Die" + (i + 1), content);
                // Centres five dice in a row, 100 units apart: i = 0 sits at x = -200, i = 2 at 0
                // and i = 4 at 200. At 84 wide they leave gaps of 16.
                die.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(84, 84), new Vector2((i - 2) * 100, 50));
                var di = die.AddComponent<Image>();
                // Faces run from 1 to 5, one more than the loop index.
                di.Sprite = global::Kavlo.UI.Art.DiceArt.FaceSprite(i + 1, Color.White, p.Primary, p.Border, 128);
                di.RaycastTarget = false;
            }
            Label(content, "Name", DialogText.Of(global::StringID.AppName, "Kavlo"), 72, p.Primary, new Vector2(0.5f, 0.5f), new Vector2(560, 100), new Vector2(0, -90), TextAnchor.MiddleCenter, bold: true);
            var view = node.AddComponent<MrecView>();
            view.Content = content;
            return view;
        }

        /// <summary>
        /// Adds a text node that takes no raycasts, so a label lying over a button does not swallow
        /// its taps.
        /// </summary>
        public static Text Label(Node parent, string name, string value, int size, Color color, Vector2 anchor, Vector2 sizeRect, Vector2 position, TextAnchor align = TextAnchor.MiddleCenter, bool bold = false)
        {
            var n = new Node(name, parent);
            n.RectTransform.Place(anchor, sizeRect, position);
            var t = n.AddComponent<Text>();
            t.Value = value; t.FontSize = size; t.Color = color; t.Alignment = align; t.RaycastTarget = false;
            t.FontStyle = bold ? FontStyle.Bold : FontStyle.Normal;
            return t;
        }
    }
}
