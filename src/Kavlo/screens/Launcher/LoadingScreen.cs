using Kavlo.Core.Internal;
using Kavlo.Platform;
using Kavlo.Runtime;
using System.Numerics;
using Kavlo.Runtime.UI;
using Vesk.Scenes;

namespace Kavlo.Scenes
{
    /// <summary>Scene 1 until the launcher screen exists: a plain loading screen with the game's name.</summary>
    [VeskScene(SceneRegistry.LauncherScene)]
    public class LoadingScreen : SceneController
    {
        public const string Title = "Kavlo";
        public const string Subtitle = "Loading…";

        Image[] _dots;

        /// <summary>A portrait canvas: backdrop, the game's name, a row of dice pips that pulse while loading.</summary>
        public static void BuildView(Node root)
        {
            var canvasNode = new Node("Canvas", root);
            canvasNode.AddComponent<Canvas>();
            var scaler = canvasNode.AddComponent<CanvasScaler>();
            scaler.ReferenceResolution = new Vector2(1080, 1920);
            scaler.Mode = ScaleMode.Expand;

            var bg = new Node("Background", canvasNode);
            bg.RectTransform.Stretch();
            var bgImage = bg.AddComponent<Image>();
            bgImage.Sprite = Resources.Load<Sprite>("Sprites/bg-midnight");
            bgImage.Color = bgImage.Sprite.Alive() ? Color.White : Color.Hex("#14213D");
            // Covers any window shape without stretching the pattern.
            if (bgImage.Sprite.Alive()) bg.AddComponent<AspectRatioFitter>();

            var title = new Node("Title", canvasNode);
            title.RectTransform.Place(new Vector2(0.5f, 0.6f), new Vector2(1000, 260));
            var t = title.AddComponent<Text>();
            t.Value = Title;
            t.FontSize = 200;
            t.FontStyle = FontStyle.Bold;
            t.Alignment = TextAnchor.MiddleCenter;
            t.Color = Color.Hex("#FCA311");

            var sub = new Node("Subtitle", canvasNode);
            sub.RectTransform.Place(new Vector2(0.5f, 0.36f), new Vector2(1000, 90));
            var st = sub.AddComponent<Text>();
            st.Value = Subtitle;
            st.FontSize = 56;
            st.Alignment = TextAnchor.MiddleCenter;
            st.Color = Color.Hex("#E5E5E5");

            // Five dice, one to five pips, that light up in turn while loading.
            var row = new Node("Dice", canvasNode);
            row.RectTransform.Place(new Vector2(0.5f, 0.45f), new Vector2(5 * 150, 120));
            var screen = root.GetComponent<LoadingScreen>();
            screen._dots = new Image[5];
            for (int i = 0; i < 5; i++)
            {
                var d = new Node("Die" + (i + 1), row);
                d.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(120, 120), new Vector2(15 + i * 150, 0), new Vector2(0, 0.5f));
                var img = d.AddComponent<Image>();
                img.Sprite = Kavlo.UI.Art.DiceArt.FaceSprite(i + 1, Color.Hex("#FFFFFF"), Color.Hex("#14213D"), Color.Hex("#B8C2D6"), 128);
                screen._dots[i] = img;
            }
        }

        protected override void Update()
        {
            if (_dots == null) return;
            float t = Time.RealtimeSinceStartup * 3f;
            for (int i = 0; i < _dots.Length; i++)
            {
                float a = 0.35f + 0.65f * MathF.Max(0f, MathF.Sin(t - i * 0.6f));
                _dots[i].Color = new Color(1f, 1f, 1f, a);
            }
        }
    }
}
