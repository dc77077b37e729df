/*
 * Creates nodes and the common widgets on them for code that lays out its interface by hand. Image
 * and Label come in two forms: one adds the component to a given node, the other first makes a
 * centred child through Rect and passes it to the first. Callers get the component back and go on
 * setting it up.
 */
using System.Numerics;
using Kavlo.Runtime;
using Kavlo.Runtime.UI;

namespace Kavlo.UI.Templates
{
    /// <summary>Short helpers for building widget trees in code.</summary>
    public static class UIBuild
    {
        /// <summary>
        /// Without an anchor or pivot both are the centre (0.5, 0.5), so position is then the
        /// offset from the parent's middle to the child's middle.
        /// </summary>
        public static Node Rect(Node parent, string name, Vector2 size, Vector2? anchor = null, Vector2 position = default, Vector2? pivot = null)
        {
            var n = new Node(name, parent);
            var a = anchor ?? new Vector2(0.5f, 0.5f);
            n.RectTransform.Place(a, size, position, pivot ?? new Vector2(0.5f, 0.5f));
            return n;
        }

        /// <summary>A scene's root canvas, laid out on the portrait design size and scaled to the window; dialogs draw above it.</summary>
        public static Node SceneCanvas(Node root, Vector2 designSize)
        {
            var canvasNode = new Node("Canvas", root);
            canvasNode.AddComponent<Canvas>().SortingOrder = 10;
            var scaler = canvasNode.AddComponent<CanvasScaler>();
            scaler.ReferenceResolution = designSize;
            scaler.Mode = ScaleMode.Expand;
            return canvasNode;
        }

        public static Node Fill(Node parent, string name, float inset = 0)
        {
            var n = new Node(name, parent);
            // The same inset on all four sides, so the node follows the parent's size.
            n.RectTransform.Stretch(inset, inset, inset, inset);
            return n;
        }

        public static Image Image(Node node, Sprite sprite, Color color, bool sliced = false, bool raycast = false)
        {
            var img = node.AddComponent<Image>();
            img.Sprite = sprite;
            img.Color = color;
            // Off unless asked for, so decoration doesn't catch taps meant for a button.
            img.RaycastTarget = raycast;
            if (sliced) img.Type = ImageType.Sliced;
            return img;
        }

        public static Image Image(Node parent, string name, Vector2 size, Sprite sprite, Color color, Vector2 position = default, bool sliced = false)
            => Image(Rect(parent, name, size, null, position), sprite, color, sliced);

        public static Text Label(Node node, string value, int size, Color color, TextAnchor align = TextAnchor.MiddleCenter, bool bold = false)
        {
            var t = node.AddComponent<Text>();
            t.Value = value;
            t.FontSize = size;
            t.Color = color;
            t.Alignment = align;
            t.FontStyle = bold ? FontStyle.Bold : FontStyle.Normal;
            // A long value runs past the box instead of wrapping; use FitOneLine to keep it
            // inside.
            t.HorizontalOverflow = HorizontalWrapMode.Overflow;
            t.RaycastTarget = false;
            return t;
        }

        /// <summary>One line that shrinks down to the least size and past that ends in "…": names of any length stay in their box.</summary>
        public static Text FitOneLine(Text t, int minSize)
        {
            t.HorizontalOverflow = HorizontalWrapMode.Overflow;
            t.ResizeTextForBestFit = true;
            // The present font size becomes the upper limit, so set FontSize before calling this.
            t.ResizeTextMaxSize = t.FontSize;
            // Keeps the least size from exceeding the largest: a minimum of 30 on a 26 label
            // becomes 26.
            t.ResizeTextMinSize = Math.Min(minSize, t.FontSize);
            t.Ellipsis = true;
            return t;
        }

        public static Text Label(Node parent, string name, Vector2 size, string value, int fontSize, Color color, Vector2 position = default,
            TextAnchor align = TextAnchor.MiddleCenter, bool bold = false)
            => Label(Rect(parent, name, size, null, position), value, fontSize, color, align, bold);

        public static Button Button(Node node)
        {
            var b = node.AddComponent<Button>();
            return b;
        }

        /// <summary>A named interface shape ("Sprites/…"), tinted by the caller.</summary>
        public static Sprite Shape(string name) => Resources.Load<Sprite>("Sprites/" + name);
    }
}
