using System.Numerics;
using Kavlo.Runtime;
using Kavlo.Runtime.UI;
using Kavlo.UI.Art.Drawing;
using Kavlo.UI.Templates;
using Kavlo.UI.View;
using Vesk.Animations;
using Vesk.Animations.Generic;
using Vesk.Dialogs;
using Vesk.Dialogs.Example;
using static Kavlo.UI.Templates.UIBuild;

namespace Kavlo.UI.RewardedCoins
{
    /// <summary>
    /// The shared look of the coin dialogs (daily gift, free coins, out of coins, coin shop): a dim
    /// background, a rounded panel that fades and grows in as one group, a title, a close button,
    /// and the widgets they share: the balance header, the watch-an-ad button, the coin template and
    /// the completed-step overlay.
    /// </summary>
    public static class CoinDialogKit
    {
        public const string SpinnerSprite = "CoinDialogs/spinner";
        public const string CheckSprite = "CoinDialogs/check";
        public const string LockSprite = "CoinDialogs/lock";
        public const string ClockSprite = "CoinDialogs/clock";
        public const string RaysSprite = "CoinDialogs/rays";
        public static readonly Color Gold = Color.Hex("#E8A33D");
        public static readonly Color GoldDeep = Color.Hex("#B8741C");
        public static readonly Color Ink = Color.Hex("#22302A");

        /// <summary>Gold for text on a ground: the deep gold, darkened on a light one and lightened on a dark one until it reads.</summary>
        public static Color GoldText(Color ground) => Color.Readable(GoldDeep, ground, DialogSkin.ReadableContrast);

        /// <summary>Gold for text on the dialog's panel.</summary>
        public static Color GoldText(DialogSkin.Palette p) => GoldText(p.Panel);

        public static void RegisterArt()
        {
            if (Resources.Exists(SpinnerSprite)) return;
            Resources.RegisterAsset(SpinnerSprite, () => new Sprite(ArtKit.Draw(96, "spinner", c => c.Fill(Shapes.Arc(50, 50, 38, 0, 270, 11), Color.White)), "spinner"));
            Resources.RegisterAsset(CheckSprite, () => new Sprite(ArtKit.Draw(96, "check", c =>
            {
                c.Fill(Shapes.Circle(50, 50, 48), Color.White);
                c.Fill(Shapes.Segment(27, 52, 43, 68, 13) | Shapes.Segment(43, 68, 74, 35, 13), Color.Hex("#1F7A55"));
            }), "check"));
            Resources.RegisterAsset(LockSprite, () => new Sprite(ArtKit.Draw(96, "lock", c =>
            {
                c.Fill(Shapes.Arc(50, 40, 17, 180, 360, 9), Color.White);
                c.Fill(Shapes.RoundRect(24, 40, 76, 84, 9), Color.White);
            }), "lock"));
            Resources.RegisterAsset(ClockSprite, () => new Sprite(ArtKit.Draw(96, "clock", c =>
            {
                c.Fill(Shapes.Circle(50, 50, 44).Outline(8), Color.White);
                c.Fill(Shapes.Segment(50, 50, 50, 24, 9) | Shapes.Segment(50, 50, 68, 58, 9), Color.White);
            }), "clock"));
            Resources.RegisterAsset(RaysSprite, () => new Sprite(ArtKit.Draw(256, "rays", c =>
            {
                for (int i = 0; i < 12; i++)
                {
                    float a = i * 30f;
                    c.Fill(Shapes.Polygon(new List<Vector2>
                    {
                        new Vector2(50, 50),
                        new Vector2(50 + 50 * MathF.Cos((a - 6) * MathF.PI / 180f), 50 + 50 * MathF.Sin((a - 6) * MathF.PI / 180f)),
                        new Vector2(50 + 50 * MathF.Cos((a + 6) * MathF.PI / 180f), 50 + 50 * MathF.Sin((a + 6) * MathF.PI / 180f)),
                    }) & Shapes.Circle(50, 50, 49), Color.White.WithAlpha(0.55f));
                }
            }), "rays"));
        }

        public static Sprite Art(string path)
        {
            RegisterArt();
            return Resources.Load<Sprite>(path);
        }

        public static Sprite CoinSprite(string name = "coin") => Resources.Load<Sprite>("VeskCoins/" + name);

        /// <summary>Root, dim, panel, title and close button of a dialog of type T, with its enter and exit animations.</summary>
        public static CoinDialogFrame Frame<T>(string name, Vector2 panelSize, string title) where T : AbstractDialog, new()
        {
            RegisterArt();
            var f = new CoinDialogFrame { Palette = DialogSkin.ActivePalette() };
            var p = f.Palette;
            var root = f.Root = new Node(name);
            root.RectTransform.Stretch();
            var dialog = root.AddComponent<T>();
            var skin = root.AddComponent<DialogSkin>();

            var dim = new Node("Dim", root);
            dim.RectTransform.Stretch();
            f.Dim = dim.AddComponent<Image>();
            f.Dim.Color = DialogTemplateKit.DimColor.WithAlpha(0f);
            var dimButton = dim.AddComponent<Button>();
            dimButton.PressedColor = Color.White;
            dialog.m_Dim = dimButton;

            var panel = f.Panel = Rect(root, "Panel", panelSize, new Vector2(0.5f, 0.5f), new Vector2(0, -40));
            f.PanelGroup = panel.AddComponent<CanvasGroup>();
            f.PanelGroup.Alpha = 0f;
            panel.Transform.LocalScale = new Vector3(DialogTemplateKit.HiddenScale, DialogTemplateKit.HiddenScale, 1f);
            var shadow = Image(Fill(panel, "Shadow"), DialogArt.Shadow, Color.Black.WithAlpha(0.55f), sliced: true);
            float blur = DialogArt.ShadowBlur;
            shadow.RectTransform.Stretch(-blur, -blur - 22f, -blur, -blur + 6f);
            skin.PanelBorder = Image(Fill(panel, "Border"), DialogArt.Panel, p.Border, sliced: true);
            skin.PanelBorder.RectTransform.Stretch(-3, -3, -3, -3);
            skin.Panel = Image(Fill(panel, "Surface"), DialogArt.Panel, p.Panel, sliced: true);
            skin.Panel.RaycastTarget = true; // taps on the panel don't reach the dim behind it

            f.Body = Fill(panel, "Body");
            f.Title = skin.Title = Label(f.Body, "Title", new Vector2(panelSize.X - 2 * (CloseInset + CloseSize / 2 + 10), 90), title, 62, p.Title, new Vector2(0, panelSize.Y / 2 - 96), bold: true);
            f.Title.CharacterSpacing = 2;
            // A long title shrinks to stay on one line inside the panel, clear of the close button.
            f.Title.ResizeTextForBestFit = true; f.Title.ResizeTextMinSize = 34; f.Title.ResizeTextMaxSize = 62;
            f.Title.Ellipsis = true;

            f.Close = CloseButton(panel, p);
            f.Overlay = Fill(root, "Overlay");

            dialog.MainInAnimator = f.Enter = EnterAnimation(root, f.Dim, panel, f.PanelGroup);
            dialog.MainOutAnimator = f.Exit = ExitAnimation(root, f.Dim, panel, f.PanelGroup);
            return f;
        }

        // The close disc's centre sits this far in from the panel's top-right corner; the title keeps clear of it.
        const float CloseSize = 104, CloseInset = 70;

        static Button CloseButton(Node panel, DialogSkin.Palette p)
        {
            var node = Rect(panel, "BtnClose", new Vector2(CloseSize, CloseSize), new Vector2(1, 1), new Vector2(-CloseInset, -CloseInset));
            // The border's colour half over the panel, drawn opaque: the same disc, and the × is chosen to read on it.
            var face = Color.Lerp(p.Panel, p.Border, 0.55f).WithAlpha(1f);
            var disc = Image(node, Shape("avatar-circle"), face, raycast: true);
            var button = Button(node);
            button.TargetGraphic = disc;
            Label(Fill(node, "Glyph"), "×", 66, p.GlyphOn(face), bold: true);
            return button;
        }

        // The dim fades in while the panel fades and grows with a slight overshoot.
        static AnimationGroup EnterAnimation(Node root, Image dim, Node panel, CanvasGroup group)
        {
            var node = new Node("EnterAnimation", root);
            var anim = node.AddComponent<AnimationGroup>();
            var dimFade = node.AddComponent<UIAlphaAnimator>();
            dimFade.Target.Add(dim);
            dimFade.AnimationParams.EndColorAlpha = Color.Black.WithAlpha(DialogTemplateKit.DimAlpha);
            dimFade.Curve = AnimationCurve.EaseInOut(0f, 0f, 0.24f, 1f);
            var fade = node.AddComponent<CanvasGroupFade>();
            fade.Target = group;
            fade.EndAlpha = 1f;
            fade.Curve = AnimationCurve.EaseInOut(0f, 0f, 0.18f, 1f);
            var grow = node.AddComponent<ScaleAnimation>();
            grow.Target = panel.Transform;
            grow.AnimationParams.EndScale = Vector3.One;
            grow.Curve = new AnimationCurve(new Keyframe(0f, 0f, 0f, 9f), new Keyframe(0.2f, 1.05f), new Keyframe(0.32f, 1f));
            anim.AnimationsList.AddRange(new AbstractAnimation[] { dimFade, fade, grow });
            return anim;
        }

        static AnimationGroup ExitAnimation(Node root, Image dim, Node panel, CanvasGroup group)
        {
            var node = new Node("ExitAnimation", root);
            var anim = node.AddComponent<AnimationGroup>();
            var dimFade = node.AddComponent<UIAlphaAnimator>();
            dimFade.Target.Add(dim);
            dimFade.AnimationParams.EndColorAlpha = Color.Clear;
            dimFade.Curve = AnimationCurve.EaseInOut(0f, 0f, 0.2f, 1f);
            var fade = node.AddComponent<CanvasGroupFade>();
            fade.Target = group;
            fade.EndAlpha = 0f;
            fade.Curve = AnimationCurve.EaseInOut(0f, 0f, 0.16f, 1f);
            var shrink = node.AddComponent<ScaleAnimation>();
            shrink.Target = panel.Transform;
            shrink.AnimationParams.EndScale = new Vector3(0.9f, 0.9f, 1f);
            shrink.Curve = AnimationCurve.EaseInOut(0f, 0f, 0.18f, 1f);
            anim.AnimationsList.AddRange(new AbstractAnimation[] { dimFade, fade, shrink });
            return anim;
        }

        /// <summary>After a payment the panel shrinks away faster than it would on a plain close.</summary>
        public static AnimationGroup CollectExit(CoinDialogFrame f)
        {
            var node = new Node("OnCollectExitAnimation", f.Root);
            var group = node.AddComponent<AnimationGroup>();
            var dimFade = node.AddComponent<UIAlphaAnimator>();
            dimFade.Target.Add(f.Dim);
            dimFade.AnimationParams.EndColorAlpha = Color.Clear;
            dimFade.Curve = AnimationCurve.EaseInOut(0f, 0f, 0.3f, 1f);
            var fade = CoinDialogKit.Fade(node, f.PanelGroup, 0f, 0.3f);
            var shrink = node.AddComponent<ScaleAnimation>();
            shrink.Target = f.Panel.Transform;
            shrink.AnimationParams.EndScale = new Vector3(0.6f, 0.6f, 1f);
            shrink.Curve = AnimationCurve.EaseInOut(0f, 0f, 0.3f, 1f);
            group.AnimationsList.AddRange(new AbstractAnimation[] { dimFade, fade, shrink });
            return group;
        }

        /// <summary>A fade of a group between two alphas, as its own animation (for overlays and headers).</summary>
        public static CanvasGroupFade Fade(Node host, CanvasGroup group, float to, float seconds)
        {
            var fade = host.AddComponent<CanvasGroupFade>();
            fade.Target = group;
            fade.EndAlpha = to;
            fade.Curve = AnimationCurve.EaseInOut(0f, 0f, seconds, 1f);
            return fade;
        }

        /// <summary>The balance pill above the dialog: a coin and the number, faded in and out as a whole.</summary>
        public static BalanceHeaderView BalanceHeader(Node root, DialogSkin.Palette p)
        {
            var node = Rect(root, "BalanceHeader", new Vector2(380, 116), new Vector2(0.5f, 1f), new Vector2(0, -150));
            var group = node.AddComponent<CanvasGroup>();
            group.Alpha = 0f;
            var header = node.AddComponent<BalanceHeaderView>();
            var pill = Rect(node, "Balance", new Vector2(380, 116));
            Image(Fill(pill, "Shadow"), Shape("button-pill"), Color.Black.WithAlpha(0.3f), sliced: true).RectTransform.Stretch(-2, -8, -2, 4);
            var bg = Image(Fill(pill, "Face"), Shape("button-pill"), p.Panel, sliced: true, raycast: true);
            var view = pill.AddComponent<BalanceView>();
            view.SelfButton = Button(pill);
            view.SelfButton.TargetGraphic = bg;
            Image(pill, "Coin", new Vector2(88, 88), CoinSprite(), Color.White, new Vector2(-128, 0));
            view.TVBalance = Label(pill, "TVBalance", new Vector2(250, 90), "0", 58, p.Title, new Vector2(36, 0), bold: true);
            header.Balance = view;
            header.EnterAnimation = Fade(node, group, 1f, 0.2f);
            header.ExitAnimation = Fade(node, group, 0f, 0.2f);
            return header;
        }

        /// <summary>The watch-an-ad button: label with a play mark, a countdown face and a spinner while an ad is awaited.</summary>
        public static RewardCoinButtonView WatchButton(Node parent, string name, Vector2 size, Vector2 position, DialogSkin.Palette p)
        {
            var node = Rect(parent, name, size, new Vector2(0.5f, 0.5f), position);
            var view = node.AddComponent<RewardCoinButtonView>();
            // Children draw after their parent: the shadow first, then the face, then the content.
            Image(Fill(node, "Shadow"), Shape("button-pill"), GoldDeep, sliced: true).RectTransform.Stretch(0, -10, 0, 10);
            var face = Image(Fill(node, "Face"), Shape("button-pill"), Gold, sliced: true, raycast: true);
            view.SelfButton = Button(node);
            view.SelfButton.TargetGraphic = face;
            view.SelfButton.DisabledColor = new Color(0.85f, 0.85f, 0.85f, 1f);

            view.Content = Fill(node, "Content");
            view.MainContent = Fill(view.Content, "MainContent");
            var play = Rect(view.MainContent, "Play", new Vector2(64, 64), new Vector2(0, 0.5f), new Vector2(70, 0));
            Image(play, Shape("avatar-circle"), Color.White.WithAlpha(0.95f));
            Label(Fill(play, "Mark"), "▶", 30, GoldText(Color.White), bold: true);
            // Dark ink on the gold face, as on the game's other gold buttons: white does not read on gold.
            view.TVName = Label(view.MainContent, "TVName", new Vector2(size.X - 150, size.Y), "", 50, Ink, new Vector2(30, 0), bold: true);
            view.TVName.CharacterSpacing = 1;

            view.TimerContent = Fill(view.Content, "TimerContent");
            Image(view.TimerContent, "Clock", new Vector2(56, 56), Art(ClockSprite), Ink, new Vector2(-120, 0));
            view.TVTimer = Label(view.TimerContent, "TVTimer", new Vector2(size.X - 200, size.Y), "", 50, Ink, new Vector2(30, 0), bold: true);
            view.TimerContent.SetActive(false);

            view.ProgressBar = Rect(node, "ProgressBar", new Vector2(72, 72));
            Image(view.ProgressBar, Art(SpinnerSprite), Ink);
            view.ProgressBar.AddComponent<SpinnerView>();
            view.ProgressBar.SetActive(false);
            return view;
        }

        /// <summary>A main action button: a filled pill with a label.</summary>
        public static Button PillButton(Node parent, string name, Vector2 size, Vector2 position, string label, Color fill, Color ink, out Text text)
        {
            var node = Rect(parent, name, size, new Vector2(0.5f, 0.5f), position);
            Image(Fill(node, "Shadow"), Shape("button-pill"), Color.Black.WithAlpha(0.22f), sliced: true).RectTransform.Stretch(0, -10, 0, 10);
            var face = Image(Fill(node, "Face"), Shape("button-pill"), fill, sliced: true, raycast: true);
            var button = Button(node);
            button.TargetGraphic = face;
            text = Label(Fill(node, "Label"), label, 52, ink, bold: true);
            text.CharacterSpacing = 2;
            return button;
        }

        /// <summary>The overlay shown when a ladder rung was paid: rays, a coin bag and "LEVEL n".</summary>
        public static RewardedStepCompletedView CompletedOverlay(Node parent, Vector2 size, DialogSkin.Palette p)
        {
            var node = Fill(parent, "OnCompletedView");
            var group = node.AddComponent<CanvasGroup>();
            group.Alpha = 0f;
            group.BlocksRaycasts = false;
            var view = node.AddComponent<RewardedStepCompletedView>();
            var card = Rect(node, "Card", size);
            Image(card, DialogArt.Panel, p.Panel, sliced: true);
            Image(card, "Rays", new Vector2(560, 560), Art(RaysSprite), Gold.WithAlpha(0.6f), new Vector2(0, 60));
            Image(card, "Bag", new Vector2(260, 260), CoinSprite("coin_bag"), Color.White, new Vector2(0, 60));
            view.TVLevel = Label(card, "TVLevel", new Vector2(size.X - 80, 90), "", 64, p.Title, new Vector2(0, -150), bold: true);
            view.TVLevel.CharacterSpacing = 3;
            Label(card, "Completed", new Vector2(size.X - 80, 70), Vesk.Localizations.LocalizationUtils.ToText(StringID.Completed).ToUpperInvariant(), 44, GoldText(p), new Vector2(0, -230), bold: true);
            view.EnterAnimation = Fade(node, group, 1f, 0.25f);
            view.ExitAnimation = Fade(node, group, 0f, 0.25f);
            return view;
        }

        /// <summary>The template of one flying coin.</summary>
        public static Node CoinRef(Node parent) => WidgetTemplates.BuildCoin(parent, 84);

        /// <summary>A node's centre in world space, where the coin flights start and end.</summary>
        public static Vector2 WorldPoint(Component c) => c.Alive() ? WorldPoint(c.Node) : Vector2.Zero;

        public static Vector2 WorldPoint(Node n)
        {
            if (!n.Alive()) return Vector2.Zero;
            var p = n.Transform.Position;
            return new Vector2(p.X, p.Y);
        }
    }
}
