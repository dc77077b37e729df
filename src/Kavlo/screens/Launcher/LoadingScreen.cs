using Kavlo.Runtime;
using System.Numerics;
using Kavlo.Runtime.UI;
using Kavlo.UI.Launcher;
using Vesk.Animations;
using Vesk.Animations.Generic;
using Vesk.Dialogs;

namespace Kavlo.Scenes
{
    /// <summary>
    /// The loading screen of the launcher scene. Its pictures live in the splash overlay on the
    /// dialog canvas, so they stay up while the first menu scene enters beneath them; this part
    /// pulses the dice while the launcher scene is alive.
    /// </summary>
    public class LoadingScreen : Component
    {
        public const string Title = "Kavlo";
        public const string Subtitle = "Loading…";
        public const float FadeSeconds = 0.35f;

        Image[] _dots;

        /// <summary>Marks the overlay built ahead on the dialog canvas until the launcher takes it.</summary>
        sealed class BuiltAhead : Component { public Image[] Dots; }

        /// <summary>
        /// Builds the overlay on the dialog canvas before the application starts, so that the very
        /// first frame shows the loading pictures; the launcher scene's <see cref="BuildView"/> takes it over.
        /// </summary>
        public static void BuildAhead(Node dialogCanvas)
        {
            var overlay = new Node("LauncherDialog", dialogCanvas);
            overlay.RectTransform.Stretch();
            var dialog = BuildPictures(overlay, out var dots);
            overlay.AddComponent<BuiltAhead>().Dots = dots;
        }

        /// <summary>Builds the overlay with the loading pictures (or takes the one built ahead) and ties its dice to this screen.</summary>
        public static LauncherDialog BuildView(Node root)
        {
            var screen = root.GetComponent<LoadingScreen>() ?? root.AddComponent<LoadingScreen>();
            var ahead = DialogManager.Instance.Alive() ? DialogManager.Instance.Node.GetComponentsInChildren<BuiltAhead>(true).FirstOrDefault(b => b.Alive()) : null;
            var aheadDialog = ahead?.Node.GetComponent<LauncherDialog>();
            if (ahead != null && aheadDialog.Alive())
            {
                screen._dots = ahead.Dots;
                DestroyImmediate(ahead);
                return aheadDialog;
            }
            // Above the scenes and kept across scene loads; without the dialog canvas it stays in the scene.
            var parent = DialogManager.Instance.Alive() ? DialogManager.Instance.Node : null;
            Node overlay;
            if (parent != null)
            {
                overlay = new Node("LauncherDialog", parent);
                overlay.RectTransform.Stretch();
            }
            else
            {
                var canvasNode = new Node("Canvas", root);
                canvasNode.AddComponent<Canvas>();
                var scaler = canvasNode.AddComponent<CanvasScaler>();
                scaler.ReferenceResolution = new Vector2(1080, 1920);
                scaler.Mode = ScaleMode.Expand;
                overlay = new Node("LauncherDialog", canvasNode);
                overlay.RectTransform.Stretch();
            }
            var dialog = BuildPictures(overlay, out screen._dots);
            return dialog;
        }

        static LauncherDialog BuildPictures(Node overlay, out Image[] dots)
        {
            var bg = new Node("Background", overlay);
            bg.RectTransform.Stretch();
            var bgImage = bg.AddComponent<Image>();
            bgImage.Sprite = Resources.Load<Sprite>("Sprites/bg-midnight");
            bgImage.Color = bgImage.Sprite.Alive() ? Color.White : Color.Hex("#14213D");
            // Covers any window shape without stretching the pattern.
            if (bgImage.Sprite.Alive()) bg.AddComponent<AspectRatioFitter>();

            var title = new Node("Title", overlay);
            title.RectTransform.Place(new Vector2(0.5f, 0.6f), new Vector2(1000, 260));
            var t = title.AddComponent<Text>();
            t.Value = Title;
            t.FontSize = 200;
            t.FontStyle = FontStyle.Bold;
            t.Alignment = TextAnchor.MiddleCenter;
            t.Color = Color.Hex("#FCA311");

            var sub = new Node("Subtitle", overlay);
            sub.RectTransform.Place(new Vector2(0.5f, 0.36f), new Vector2(1000, 90));
            var st = sub.AddComponent<Text>();
            st.Value = Subtitle;
            st.FontSize = 56;
            st.Alignment = TextAnchor.MiddleCenter;
            st.Color = Color.Hex("#E5E5E5");

            // Five dice, one to five pips, that light up in turn while loading.
            var faces = TakeFacesPaintedAhead();
            var row = new Node("Dice", overlay);
            row.RectTransform.Place(new Vector2(0.5f, 0.45f), new Vector2(5 * 150, 120));
            dots = new Image[5];
            for (int i = 0; i < 5; i++)
            {
                var d = new Node("Die" + (i + 1), row);
                d.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(120, 120), new Vector2(15 + i * 150, 0), new Vector2(0, 0.5f));
                var img = d.AddComponent<Image>();
                img.Sprite = new Sprite(faces?[i] ?? PaintFace(i + 1), "dice_" + (i + 1));
                dots[i] = img;
            }
            Wave(dots);

            var dialog = overlay.AddComponent<LauncherDialog>();
            var exitNode = new Node("ExitAnimation", overlay);
            var exit = exitNode.AddComponent<AnimationGroup>();
            var fade = exitNode.AddComponent<UIAlphaAnimator>();
            fade.Target.AddRange(overlay.GetComponentsInChildren<Graphic>(true));
            fade.AnimationParams.EndColorAlpha = Color.Clear;
            fade.Curve = AnimationCurve.EaseInOut(0f, 0f, FadeSeconds, 1f);
            exit.AnimationsList.Add(fade);
            dialog.ExitAnimation = exit;
            return dialog;
        }

        // The faces painted ahead for this engine run's next loading screen.
        sealed class FacesAhead { public Task<Texture2D[]> Job; }

        static Texture2D PaintFace(int value) => Kavlo.UI.Art.DiceArt.Face(value, Color.Hex("#FFFFFF"), Color.Hex("#14213D"), Color.Hex("#B8C2D6"), 128);

        /// <summary>
        /// Starts painting the dice faces on a worker, so the frame that builds the loading screen
        /// only places them. The next loading screen built takes them; later ones paint their own.
        /// </summary>
        public static void PaintAhead()
        {
            var ahead = Engine.Current?.Hold<FacesAhead>();
            if (ahead == null || Volatile.Read(ref ahead.Job) != null) return;
            var job = new Task<Texture2D[]>(() =>
            {
                var faces = new Texture2D[5];
                for (int i = 0; i < faces.Length; i++) faces[i] = PaintFace(i + 1);
                return faces;
            });
            if (Interlocked.CompareExchange(ref ahead.Job, job, null) == null) job.Start(TaskScheduler.Default);
        }

        static Texture2D[] TakeFacesPaintedAhead()
        {
            var ahead = Engine.Current?.Held<FacesAhead>();
            if (ahead == null) return null;
            var job = Interlocked.Exchange(ref ahead.Job, null);
            if (job == null) return null;
            try
            {
#pragma warning disable RS0030 // started a frame or more ago; painting them here would take as long
                return job.Result;
#pragma warning restore RS0030
            }
            catch (AggregateException e)
            {
                Log.Warning("LoadingScreen: dice faces could not be painted ahead: " + e.InnerException?.Message);
                return null;
            }
        }

        protected override void Update()
        {
            if (_dots != null) Wave(_dots);
        }

        static void Wave(Image[] dots)
        {
            // The wave moves one die per step, three steps a second: a still screen between steps,
            // so a start-up waiting on the player costs next to nothing to show.
            float t = MathF.Floor(Time.RealtimeSinceStartup * 3f) * 0.6f;
            for (int i = 0; i < dots.Length; i++)
            {
                if (!dots[i].Alive()) continue;
                float a = 0.35f + 0.65f * MathF.Max(0f, MathF.Sin(t - i * 0.6f));
                dots[i].Color = new Color(1f, 1f, 1f, a);
            }
        }
    }
}
