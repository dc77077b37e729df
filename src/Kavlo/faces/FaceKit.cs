/*
 * Builds the boxes, labels, pill buttons and tags that the faces put together, so that they share
 * one look. Nearly everything starts in Box, which creates a node with an image; Panel, Dim, Pill
 * and Tag add a sprite, colour or layout to it. No state is kept here: callers pass the parent and
 * colours, and place most of the results themselves.
 */
using System.Numerics;
using Kavlo.Runtime;
using Kavlo.Runtime.UI;
using Vesk.Dialogs;

namespace Kavlo.Faces
{
    /// <summary>The few shapes the stand-ins' faces are made of, in the dialogs' look and palette.</summary>
    internal static class FaceKit
    {
        public const string SimulatedLabel = "Advertisement (simulated)";

        public static DialogSkin.Palette Palette => DialogSkin.ActivePalette();

        /// <summary>
        /// Taps pass through a box unless raycast is true, so decoration such as shadows and icons
        /// cannot take a tap meant for a button.
        /// </summary>
        public static Image Box(string name, Node parent, Color color, Sprite sprite = null, bool raycast = false)
        {
            var node = new Node(name, parent);
            var image = node.AddComponent<Image>();
            image.Sprite = sprite;
            // A sprite with a border is sliced, which keeps its corners unstretched at any box
            // size; one without a border, or no sprite at all, is drawn simply.
            image.Type = sprite != null && sprite.Border != Vector4.Zero ? ImageType.Sliced : ImageType.Simple;
            image.Color = color;
            image.RaycastTarget = raycast;
            return image;
        }

        public static Image Panel(string name, Node parent, Color color) => Box(name, parent, color, DialogArt.Panel);

        /// <summary>A full-window dim that also swallows every tap beneath it.</summary>
        public static Image Dim(Node parent, float alpha)
        {
            var dim = Box("Dim", parent, new Color(0.02f, 0.03f, 0.07f, alpha), null, raycast: true);
            dim.RectTransform.Stretch();
            return dim;
        }

        public static Text Label(string name, Node parent, string value, int size, Color color, FontStyle style = FontStyle.Normal,
            TextAnchor alignment = TextAnchor.MiddleCenter)
        {
            var node = new Node(name, parent);
            var text = node.AddComponent<Text>();
            text.Value = value;
            text.FontSize = size;
            text.FontStyle = style;
            text.Alignment = alignment;
            text.Color = color;
            text.RaycastTarget = false;
            return text;
        }

        /// <summary>A pill button: filled for the main choice, outlined for the others.</summary>
        public static Button Pill(string name, Node parent, string label, bool primary, DialogSkin.Palette p, out Text text, int fontSize = 46)
        {
            // The outer pill is always filled with the primary colour and is the part that takes
            // taps. A secondary button covers its middle with the panel colour, leaving a rim 5
            // units wide that reads as an outline.
            var outline = Box(name, parent, p.Primary, DialogArt.Pill, raycast: true);
            var button = outline.Node.AddComponent<Button>();
            button.TargetGraphic = outline;
            if (!primary)
            {
                var fill = Box("Fill", outline.Node, p.Panel, DialogArt.Pill);
                fill.RectTransform.Stretch(5, 5, 5, 5);
            }
            // Added after the fill so that it is drawn over it. The text colour follows what lies
            // behind: OnPrimary on a filled pill, Primary on an outlined one.
            text = Label("Label", outline.Node, label, fontSize, primary ? p.OnPrimary : p.Primary, FontStyle.Bold);
            text.RectTransform.Stretch(24, 0, 24, 0);
            return button;
        }

        /// <summary>A small rounded tag, e.g. the "simulated" mark on an advertisement.</summary>
        public static Text Tag(Node parent, string value, Vector2 anchor, Vector2 position, float width, Color background, Color foreground, int size = 30)
        {
            var tag = Box("Tag", parent, background, DialogArt.Pill);
            // The height follows the font size: the default 30 gives a tag 56 units high. The
            // width is fixed by the caller and does not grow with the text.
            tag.RectTransform.Place(anchor, new Vector2(width, size + 26), position);
            var label = Label("Label", tag.Node, value, size, foreground, FontStyle.Bold);
            label.RectTransform.Stretch(14, 0, 14, 0);
            return label;
        }

        /// <summary>Screen pixels to this canvas's units.</summary>
        public static float ToCanvas(Canvas canvas, float pixels)
        {
            // At a scale of 0.5, 300 pixels become 600 units. A canvas that is gone counts as
            // scale 1, and a scale of zero or less returns the pixels unchanged instead of
            // dividing by it.
            float scale = canvas.Alive() ? canvas.Mapping.Scale : 1f;
            return scale > 0 ? pixels / scale : pixels;
        }
    }
}
