/*
 * Builds dialog templates as node trees in code, from a layout of texts and sizes. Build creates
 * the root with its dialog and DialogSkin, then the dim, the panel and its contents, and last the
 * two animation groups, which collect the panel's graphics as they stand at that moment. Pictures
 * and labels start at alpha 0 in a placeholder colour; the skin recolours the parts it was given
 * and leaves the alpha to the animations. Callers such as SimpleDialog wire their own fields from
 * the returned parts, and use ArrangeButtons and FitPanelToMessage to adjust the layout once the
 * real texts are known.
 */
using System.Numerics;
using Kavlo.Runtime;
using Kavlo.Runtime.UI;
using Vesk.Animations;
using Vesk.Animations.Generic;
using Vesk.Dialogs.Example;

namespace Vesk.Dialogs
{
    /// <summary>What a dialog template shows; texts left null are not built.</summary>
    public sealed class DialogLayout
    {
        public string Title;
        public string Message;
        public string Primary;
        public string Secondary;
        /// <summary>
        /// Also decides where the content starts: 122 below the panel's top edge with a badge,
        /// Padding (64) without.
        /// </summary>
        public bool Badge = true;
        public Vector2 PanelSize = new Vector2(880, 700);
    }

    /// <summary>The parts of a built template, for the dialog class to wire up.</summary>
    public sealed class DialogParts
    {
        public Node Root, Dim, Panel;
        /// <summary>
        /// Each of these, like the two buttons below, stays null when its text is null in the
        /// layout.
        /// </summary>
        public Text Title, Message, PrimaryLabel, SecondaryLabel;
        public Button PrimaryButton, SecondaryButton;
    }

    /// <summary>
    /// Builds the shared dialog look in code: a dim background button, a rounded panel with a
    /// shadow, a die-face badge, a title, a message and up to two buttons, with enter and exit
    /// animations (fade and scale). The template starts in its hidden state (transparent, scaled
    /// down), so the frame before the dialog starts shows nothing.
    /// </summary>
    public static class DialogTemplateKit
    {
        public static readonly Color DimColor = new Color(0.03f, 0.04f, 0.08f, 1f);
        /// <summary>
        /// Reached only through the enter animation; the dim image itself is built at alpha 0.
        /// </summary>
        public const float DimAlpha = 0.58f;
        public const float HiddenScale = 0.82f;
        public const float ButtonHeight = 132f;
        const float Padding = 64f;

        public static DialogParts Build<T>(string name, DialogLayout layout) where T : AbstractDialog, new()
        {
            var parts = new DialogParts();
            var root = parts.Root = new Node(name);
            root.RectTransform.Stretch();
            var dialog = root.AddComponent<T>();
            // The skin's fields are filled in below as the parts are built. Those left null are
            // skipped when it paints, so a layout without a badge or buttons needs no special case
            // there.
            var skin = root.AddComponent<DialogSkin>();

            var dim = parts.Dim = new Node("Dim", root);
            dim.RectTransform.Stretch();
            // The image gives the button a full-screen area to be tapped on, even while it is
            // transparent.
            var dimImage = dim.AddComponent<Image>();
            dimImage.Color = DimColor.WithAlpha(0f);
            var dimButton = dim.AddComponent<Button>();
            dimButton.PressedColor = Color.White; // a tap on the background gives no flash
            dialog.m_Dim = dimButton;

            var size = layout.PanelSize;
            var panel = parts.Panel = new Node("Panel", root);
            panel.RectTransform.Place(new Vector2(0.5f, 0.5f), size);
            panel.Transform.LocalScale = new Vector3(HiddenScale, HiddenScale, 1f);

            var shadow = Picture("Shadow", panel, DialogArt.Shadow, Color.Black, sliced: true);
            // The shadow reaches past the panel, so it must not catch taps: those beside the panel
            // have to get through to the dim button.
            shadow.RaycastTarget = false;
            float blur = DialogArt.ShadowBlur;
            // The insets run left, bottom, right, top, and negative ones grow the picture
            // outwards. Beyond the blur it reaches 22 further at the bottom and 6 less at the top,
            // so the shadow falls downwards.
            shadow.RectTransform.Stretch(-blur, -blur - 22f, -blur, -blur + 6f);

            skin.PanelBorder = Picture("Border", panel, DialogArt.Panel, Color.White, sliced: true);
            // Three units larger than the surface on each side; the surface built next covers the
            // rest, leaving a thin rim in the border's colour.
            skin.PanelBorder.RectTransform.Stretch(-3, -3, -3, -3);
            skin.Panel = Picture("Surface", panel, DialogArt.Panel, Color.White, sliced: true);
            skin.Panel.RectTransform.Stretch();

            float top = Padding;
            if (layout.Badge)
            {
                var badge = new Node("Badge", panel);
                // Centred on the panel's top edge, so 92 of its 184 units stand above the panel
                // and 92 hang inside it.
                badge.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(184, 184), Vector2.Zero, new Vector2(0.5f, 0.5f));
                skin.BadgeRing = Picture("Ring", badge, DialogArt.Disc, Color.White, sliced: false);
                skin.BadgeRing.RectTransform.Stretch();
                skin.BadgeDisc = Picture("Disc", badge, DialogArt.Disc, Color.White, sliced: false);
                skin.BadgeDisc.RectTransform.Stretch(14, 14, 14, 14);
                skin.BadgePips = Picture("Pips", badge, DialogArt.Pips, Color.White, sliced: false);
                skin.BadgePips.RectTransform.Stretch(42, 42, 42, 42);
                // The upper half lies outside the panel, and a tap there should count as one on
                // what is behind it.
                foreach (var g in badge.GetComponentsInChildren<Graphic>(true)) g.RaycastTarget = false;
                // The badge takes up the first 92 units inside the panel, which leaves 30 free
                // above the title.
                top = 122f;
            }

            if (layout.Title != null)
            {
                parts.Title = skin.Title = Label("Title", panel, layout.Title, 62, FontStyle.Bold);
                parts.Title.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(size.X - 2 * Padding, 84), new Vector2(0, -top));
                // Moves past the title's height and a gap of 26: with a badge, 122 becomes 232.
                // Without a title the message moves up into its place.
                top += 84f + 26f;
            }

            bool hasButtons = layout.Primary != null || layout.Secondary != null;
            // Space kept below the message: 64 + 132 + 56 = 252 with buttons, 64 without. In the
            // default 700-high panel with badge, title and buttons, the message gets 700 - 232 -
            // 252 = 216.
            float bottom = hasButtons ? Padding + ButtonHeight + 56f : Padding;
            if (layout.Message != null)
            {
                parts.Message = skin.Message = Label("Message", panel, layout.Message, 42, FontStyle.Normal);
                parts.Message.LineSpacing = 1.18f;
                parts.Message.Alignment = TextAnchor.UpperCenter;
                // Fixed insets on all four sides make the message's height follow the panel's,
                // which FitPanelToMessage depends on.
                parts.Message.RectTransform.Stretch(Padding, bottom, Padding, top);
            }

            if (hasButtons)
            {
                var row = new Node("Buttons", panel);
                row.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(size.X - 2 * Padding, ButtonHeight), new Vector2(0, Padding), new Vector2(0.5f, 0f));
                if (layout.Secondary != null)
                {
                    var outline = Picture("Secondary", row, DialogArt.Pill, Color.White, sliced: true);
                    skin.SecondaryOutline = outline;
                    parts.SecondaryButton = outline.Node.AddComponent<Button>();
                    parts.SecondaryButton.TargetGraphic = outline;
                    skin.SecondaryButton = Picture("Fill", outline.Node, DialogArt.Pill, Color.White, sliced: true);
                    // The inset leaves 5 units of the outline visible as a rim. The skin gives the
                    // fill the panel's colour, so the button looks hollow.
                    skin.SecondaryButton.RectTransform.Stretch(5, 5, 5, 5);
                    skin.SecondaryButton.RaycastTarget = false;
                    parts.SecondaryLabel = skin.SecondaryLabel = ButtonLabel(outline.Node, layout.Secondary);
                }
                if (layout.Primary != null)
                {
                    var primary = Picture("Primary", row, DialogArt.Pill, Color.White, sliced: true);
                    skin.PrimaryButton = primary;
                    parts.PrimaryButton = primary.Node.AddComponent<Button>();
                    parts.PrimaryLabel = skin.PrimaryLabel = ButtonLabel(primary.Node, layout.Primary);
                }
                // Places the buttons for the template's texts; a dialog that hides one of them
                // later has to call this again.
                ArrangeButtons(parts.PrimaryButton, parts.SecondaryButton);
            }

            // Must stay after all the panel's graphics are built: the fades take their target
            // lists now, and a graphic added later would be left at alpha 0.
            dialog.MainInAnimator = EnterAnimation(root, dimImage, panel);
            dialog.MainOutAnimator = ExitAnimation(root, dimImage, panel);
            return parts;
        }

        /// <summary>Two buttons share the row (the main one on the right); one alone is centred.</summary>
        public static void ArrangeButtons(Button primary, Button secondary)
        {
            // A hidden button counts as absent, so set the buttons' active state before calling.
            bool two = primary.Alive() && secondary.Alive() && primary.Node.ActiveSelf && secondary.Node.ActiveSelf;
            const float gap = 36f;
            if (two)
            {
                // In a row 752 wide each half is 376, and giving up 18 on the inner side leaves
                // two buttons of 358 with 36 between them.
                PlaceButton(secondary, new Vector2(0f, 0.5f), new Vector2(0.5f, 1f), 0, gap / 2);
                PlaceButton(primary, new Vector2(0.5f, 0.5f), new Vector2(1f, 1f), gap / 2, 0);
            }
            else
            {
                // Falls back to the secondary button even when that one is hidden; with neither
                // alive there is nothing to place.
                var only = primary.Alive() && primary.Node.ActiveSelf ? primary : secondary;
                if (!only.Alive()) return;
                only.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(560, ButtonHeight));
            }
        }

        /// <summary>Gives the panel the height its message needs (within limits), keeping the rest of its layout.</summary>
        public static void FitPanelToMessage(Node panel, Text message, float minMessage = 56f, float maxPanel = 1500f)
        {
            if (!panel.Alive() || !message.Alive()) return;
            var rt = panel.RectTransform;
            // Everything in the panel's height that is not message. It stays the same when the
            // panel is resized, because the message's insets are fixed, so repeated calls don't
            // add up.
            float chrome = rt.RectSize.Y - message.RectTransform.RectSize.Y;
            // With 484 around the message, a preferred height of 400 gives a panel of 884, and a
            // very short text gives 484 + 56 = 540. Past maxPanel the panel stops growing, and the
            // message gets less than it prefers.
            float height = MathF.Min(maxPanel, chrome + MathF.Max(minMessage, message.PreferredHeight));
            rt.SizeDelta = new Vector2(rt.SizeDelta.X, MathF.Round(height));
        }

        static void PlaceButton(Button b, Vector2 min, Vector2 max, float left, float right)
        {
            var rt = b.RectTransform;
            rt.Stretch(left, 0, right, 0);
            // Narrows the stretched rectangle to the button's share of the row. Only the X of min
            // and max is used; vertically the button fills the row.
            rt.AnchorMin = new Vector2(min.X, 0f);
            rt.AnchorMax = new Vector2(max.X, 1f);
        }

        static Image Picture(string name, Node parent, Sprite sprite, Color color, bool sliced)
        {
            var node = new Node(name, parent);
            var image = node.AddComponent<Image>();
            image.Sprite = sprite;
            image.Type = sliced ? ImageType.Sliced : ImageType.Simple;
            // Whatever alpha the colour came with is dropped, so the picture is invisible until
            // the enter animation fades it in.
            image.Color = color.WithAlpha(0f);
            return image;
        }

        static Text Label(string name, Node parent, string value, int size, FontStyle style)
        {
            var node = new Node(name, parent);
            var text = node.AddComponent<Text>();
            text.Value = value;
            text.FontSize = size;
            text.FontStyle = style;
            text.Alignment = TextAnchor.MiddleCenter;
            text.Color = Color.Black.WithAlpha(0f);
            text.RaycastTarget = false;
            return text;
        }

        static Text ButtonLabel(Node button, string value)
        {
            var label = Label("Label", button, value, 46, FontStyle.Bold);
            label.RectTransform.Stretch(24, 0, 24, 0);
            return label;
        }

        // Fade the dim and the panel in while the panel grows with a slight overshoot.
        static AnimationGroup EnterAnimation(Node root, Image dim, Node panel)
        {
            var node = new Node("EnterAnimation", root);
            var group = node.AddComponent<AnimationGroup>();
            var dimFade = node.AddComponent<UIAlphaAnimator>();
            dimFade.Target.Add(dim);
            dimFade.AnimationParams.EndColorAlpha = Color.Black.WithAlpha(DimAlpha);
            dimFade.Curve = AnimationCurve.EaseInOut(0f, 0f, 0.24f, 1f);

            var panelFade = node.AddComponent<UIAlphaAnimator>();
            // Takes in the shadow, badge, labels and buttons as well as the surface, so the whole
            // panel fades as one.
            panelFade.Target.AddRange(panel.GetComponentsInChildren<Graphic>(true));
            panelFade.AnimationParams.EndColorAlpha = Color.White;
            panelFade.Curve = AnimationCurve.EaseInOut(0f, 0f, 0.18f, 1f);

            var grow = node.AddComponent<ScaleAnimation>();
            grow.Target = panel.Transform;
            grow.AnimationParams.EndScale = Vector3.One;
            // Rises steeply, passes the end value at 0.2 and settles at 0.32. Read as progress
            // from 0.82 to 1, the 1.05 key is a scale of 0.82 + 0.18 × 1.05, about 1.009.
            grow.Curve = new AnimationCurve(new Keyframe(0f, 0f, 0f, 9f), new Keyframe(0.2f, 1.05f), new Keyframe(0.32f, 1f));

            group.AnimationsList.AddRange(new AbstractAnimation[] { dimFade, panelFade, grow });
            return group;
        }

        // Quicker than the entry: shrink a little and fade out from wherever the entry got to.
        static AnimationGroup ExitAnimation(Node root, Image dim, Node panel)
        {
            var node = new Node("ExitAnimation", root);
            var group = node.AddComponent<AnimationGroup>();
            var dimFade = node.AddComponent<UIAlphaAnimator>();
            dimFade.Target.Add(dim);
            dimFade.AnimationParams.EndColorAlpha = Color.Clear;
            dimFade.Curve = AnimationCurve.EaseInOut(0f, 0f, 0.2f, 1f);

            var panelFade = node.AddComponent<UIAlphaAnimator>();
            panelFade.Target.AddRange(panel.GetComponentsInChildren<Graphic>(true));
            panelFade.AnimationParams.EndColorAlpha = Color.Clear;
            panelFade.Curve = AnimationCurve.EaseInOut(0f, 0f, 0.16f, 1f);

            var shrink = node.AddComponent<ScaleAnimation>();
            shrink.Target = panel.Transform;
            // Stops at 0.9, short of HiddenScale, since the fade has already hidden the panel: it
            // ends at 0.16, the shrink at 0.18.
            shrink.AnimationParams.EndScale = new Vector3(0.9f, 0.9f, 1f);
            shrink.Curve = AnimationCurve.EaseInOut(0f, 0f, 0.18f, 1f);

            group.AnimationsList.AddRange(new AbstractAnimation[] { dimFade, panelFade, shrink });
            return group;
        }
    }
}
