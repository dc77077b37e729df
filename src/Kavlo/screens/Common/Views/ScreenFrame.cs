using System.Numerics;
using Kavlo.Runtime;
using Kavlo.Runtime.UI;
using Kavlo.UI.View;
using Vesk.Animations.Generic;
using Vesk.Dialogs;
using static Kavlo.UI.Templates.UIBuild;

namespace Kavlo.UI.Common
{
    /// <summary>
    /// The frame of a menu screen built in code on a 1080 × 1920 portrait design: the style's
    /// background, a header with a back button and a title, and the enter and exit animations.
    /// </summary>
    public sealed class ScreenFrame
    {
        public static readonly Vector2 DesignSize = new Vector2(1080, 1920);
        public Node Root, Canvas, Frame;
        public Button BtnBack;
        public Text Title;
        public DialogSkin.Palette Palette;
        public AnimationGroup EnterAnimation, ExitAnimation;

        public static ScreenFrame Build(Node root, string title)
        {
            var f = new ScreenFrame { Root = root, Palette = DialogSkin.ActivePalette() };
            var canvasNode = f.Canvas = SceneCanvas(root, DesignSize);
            StyleBackground(canvasNode);
            f.Frame = Rect(canvasNode, "Frame", DesignSize);

            var bar = Rect(f.Frame, "Header", new Vector2(1040, 150), new Vector2(0.5f, 1), new Vector2(0, -30), new Vector2(0.5f, 1));
            var back = Rect(bar, "BtnBack", new Vector2(120, 120), new Vector2(0, 0.5f), new Vector2(70, 0));
            var disc = Image(back, Shape("avatar-circle"), f.Palette.Panel, raycast: true);
            f.BtnBack = Button(back);
            f.BtnBack.TargetGraphic = disc;
            Label(Fill(back, "Arrow"), "<", 64, f.Palette.Primary, bold: true);
            f.Title = Label(bar, "Title", new Vector2(760, 120), title, 64, f.Palette.Title, Vector2.Zero, TextAnchor.MiddleCenter, true);

            ScaleAnimations(root, f.Frame, out f.EnterAnimation, out f.ExitAnimation);
            return f;
        }

        /// <summary>Gives the screen the frame's back button and animations.</summary>
        public void HandOver(out Button back, out AnimationGroup enter, out AnimationGroup exit)
        {
            back = BtnBack;
            enter = EnterAnimation;
            exit = ExitAnimation;
        }

        /// <summary>The active style's background picture, stretched over the whole canvas.</summary>
        public static Image StyleBackground(Node canvasNode)
        {
            var bg = Fill(canvasNode, "Background");
            var picture = Fill(bg, "Picture");
            var image = Image(picture, null, Color.White);
            picture.AddComponent<ApplicationBackgroundView>().Background = image;
            return image;
        }

        /// <summary>The menu screens' entrance (a small overshooting grow) and exit (a slight shrink) of the frame.</summary>
        public static void ScaleAnimations(Node root, Node frame, out AnimationGroup enter, out AnimationGroup exit)
        {
            enter = Scale(root, "EnterAnimation", frame, 0.94f, 1f, new AnimationCurve(new Keyframe(0f, 0f, 0f, 6f), new Keyframe(0.22f, 1.02f), new Keyframe(0.32f, 1f)));
            exit = Scale(root, "ExitAnimation", frame, 1f, 0.96f, AnimationCurve.EaseInOut(0f, 0f, 0.18f, 1f));
        }

        static AnimationGroup Scale(Node root, string name, Node target, float from, float to, AnimationCurve curve)
        {
            var node = new Node(name, root);
            var group = node.AddComponent<AnimationGroup>();
            var s = node.AddComponent<ScaleAnimation>();
            s.Target = target.Transform;
            s.AnimationParams.OverrideStartScale = true;
            s.AnimationParams.StartScale = new Vector3(from, from, 1f);
            s.AnimationParams.EndScale = new Vector3(to, to, 1f);
            s.Curve = curve;
            group.AnimationsList.Add(s);
            return group;
        }

        /// <summary>A hidden holder for item templates: the template stays active so its copies show.</summary>
        public static Node Templates(Node parent)
        {
            var holder = new Node("Templates", parent);
            holder.SetActive(false);
            return holder;
        }

        /// <summary>A vertical scroll list inside the rectangle; children of the content are laid out top-down.</summary>
        public static ScrollRect VerticalList(Node parent, string name, Vector2 size, Vector2 position, float spacing, out Node content, Vector2? anchor = null)
        {
            var viewport = Rect(parent, name, size, anchor ?? new Vector2(0.5f, 0.5f), position);
            var vpImage = viewport.AddComponent<Image>();
            vpImage.Color = Color.Clear;
            viewport.AddComponent<RectMask2D>();
            var sr = viewport.AddComponent<ScrollRect>();
            sr.Horizontal = false;
            content = new Node("Content", viewport);
            content.RectTransform.AnchorMin = new Vector2(0, 1); content.RectTransform.AnchorMax = new Vector2(1, 1);
            content.RectTransform.Pivot = new Vector2(0.5f, 1); content.RectTransform.SizeDelta = Vector2.Zero;
            var vg = content.AddComponent<VerticalLayoutGroup>();
            vg.Spacing = spacing; vg.Padding = new RectOffset(0, 0, 10, 40); vg.ChildForceExpandHeight = false; vg.ChildControlHeight = true;
            vg.ChildAlignment = TextAnchor.UpperCenter;
            content.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
            sr.Content = content.RectTransform;
            return sr;
        }

        /// <summary>
        /// Turns the rectangle into a grid that scrolls vertically once its rows outgrow it: the
        /// cells go into <paramref name="content"/>, rows from the top, clipped at the rectangle.
        /// </summary>
        public static ScrollRect ScrollGrid(Node viewport, Vector2 cell, Vector2 spacing, TextAnchor alignment, out Node content)
        {
            // Clear but hit: a drag between the cells still scrolls.
            viewport.AddComponent<Image>().Color = Color.Clear;
            viewport.AddComponent<RectMask2D>();
            var sr = viewport.AddComponent<ScrollRect>();
            sr.Horizontal = false;
            content = new Node("Content", viewport);
            var rt = content.RectTransform;
            rt.AnchorMin = new Vector2(0, 1); rt.AnchorMax = new Vector2(1, 1);
            rt.Pivot = new Vector2(0.5f, 1); rt.SizeDelta = Vector2.Zero;
            var grid = content.AddComponent<GridLayoutGroup>();
            grid.CellSize = cell; grid.Spacing = spacing;
            grid.ChildAlignment = alignment;
            content.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
            viewport.AddComponent<FillViewport>().Content = content.AddComponent<LayoutElement>();
            sr.Content = rt;
            return sr;
        }

        /// <summary>A rounded card of the panel colour with a fixed height in a vertical list.</summary>
        public static Node Card(Node parent, string name, Vector2 size, Color color)
        {
            var card = Rect(parent, name, size);
            var img = card.AddComponent<Image>();
            img.Sprite = DialogArt.Panel; img.Type = ImageType.Sliced; img.Color = color; img.RaycastTarget = false;
            var le = card.AddComponent<LayoutElement>();
            le.PreferredHeight = size.Y;
            le.PreferredWidth = size.X;
            return card;
        }
    }
}
