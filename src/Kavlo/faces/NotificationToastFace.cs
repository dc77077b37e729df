/*
 * Shows notifications as a column of toasts and writes the badge count into the window title.
 * ShowNotification queues the content, and Fill builds toasts from the queue while fewer than
 * three are open, then Arrange stacks them. Update ages each toast, fades it in and out and
 * destroys it; a removal calls Fill again, which closes the gap and lets in the next waiting one.
 * A toast leaves by age or by tap, and both only set Closing, so removal happens in one place.
 */
using System.Numerics;
using Kavlo.Platform.Notifications;
using Kavlo.Runtime;
using Kavlo.Runtime.UI;
using Kavlo.UI.Art;
using Vesk.Dialogs;

namespace Kavlo.Faces
{
    /// <summary>
    /// Delivered notifications as toasts at the top of the window (a few at a time, each for a
    /// few seconds of real time, a tap dismisses it), and the icon badge as a count in the
    /// window's title.
    /// </summary>
    public sealed class NotificationToastFace : Component, INotificationFace
    {
        public const float ShowSeconds = 4.5f;
        const int MaxVisible = 3;
        const float Height = 190f, Gap = 20f, Top = 40f;

        sealed class Toast
        {
            public Node Node;
            public CanvasGroup Group;
            public double ShownAt;
            public bool Closing;
        }

        readonly Queue<NotificationContent> _waiting = new Queue<NotificationContent>();
        readonly List<Toast> _shown = new List<Toast>();

        public int Badge { get; private set; }
        /// <summary>
        /// Builds a new list on each read, so callers may keep it while toasts come and go.
        /// </summary>
        public IReadOnlyList<Node> Toasts => _shown.Select(t => t.Node).ToList();

        double Now => Time.RealtimeSinceStartup;

        public void ShowNotification(NotificationContent content)
        {
            if (content == null) return;
            _waiting.Enqueue(content);
            Fill();
        }

        public void ShowBadge(int count)
        {
            // A negative count is treated as 0. A count of 3 puts " (3)" after the product name,
            // and 0 restores the plain name.
            Badge = Math.Max(0, count);
            Application.WindowTitle = Badge > 0 ? Application.ProductName + " (" + Badge + ")" : Application.ProductName;
        }

        /// <summary>
        /// Closing toasts do not count towards the limit, so a notification arriving during a
        /// fade-out gets its toast at once and four or more nodes can briefly be in the list.
        /// </summary>
        void Fill()
        {
            while (_shown.Count(t => !t.Closing) < MaxVisible && _waiting.Count > 0) _shown.Add(Build(_waiting.Dequeue()));
            Arrange();
        }

        void Arrange()
        {
            int row = 0;
            foreach (var t in _shown)
            {
                if (!t.Node.Alive()) continue;
                // With a 190-unit height and a 20-unit gap, the rows start at -40, -250 and -460.
                // A node that is already gone takes no row.
                t.Node.RectTransform.AnchoredPosition = new Vector2(0, -Top - row * (Height + Gap));
                row++;
            }
        }

        protected override void Update()
        {
            if (_shown.Count == 0) return;
            bool changed = false;
            // Runs backwards because RemoveAt shifts the later items down; going forwards would
            // skip the toast after a removed one.
            for (int i = _shown.Count - 1; i >= 0; i--)
            {
                var t = _shown[i];
                // The subtraction is done in double and only the small result is narrowed, so
                // fades stay smooth after a long run.
                float age = (float)(Now - t.ShownAt);
                if (!t.Closing && age >= ShowSeconds) t.Closing = true;
                if (t.Closing)
                {
                    // Fades from the current alpha, so a full toast takes 0.25 seconds and one
                    // tapped while still appearing goes sooner.
                    t.Group.Alpha -= Time.UnscaledDeltaTime / 0.25f;
                    if (t.Group.Alpha <= 0f)
                    {
                        Destroy(t.Node);
                        _shown.RemoveAt(i);
                        changed = true;
                    }
                }
                else t.Group.Alpha = MathF.Min(1f, age / 0.2f);
            }
            if (changed) Fill();
        }

        Toast Build(NotificationContent content)
        {
            var p = FaceKit.Palette;
            var root = new Node("Toast", Node);
            // Arrange sets the real row right after Build, so this position only matters as the
            // anchor and pivot at the top centre.
            root.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(1000, Height), new Vector2(0, -Top), new Vector2(0.5f, 1f));
            var group = root.AddComponent<CanvasGroup>();
            group.Alpha = 0f;
            var shadow = FaceKit.Box("Shadow", root, Color.Black, DialogArt.Shadow);
            shadow.RectTransform.Stretch(-DialogArt.ShadowBlur, -DialogArt.ShadowBlur - 10, -DialogArt.ShadowBlur, -DialogArt.ShadowBlur + 4);
            var card = FaceKit.Panel("Card", root, p.Panel);
            card.RaycastTarget = true;
            card.RectTransform.Stretch();
            var toast = new Toast { Node = root, Group = group, ShownAt = Now };
            var button = card.Node.AddComponent<Button>();
            button.TargetGraphic = card;
            // The tap only marks the toast; Update fades and removes it, so the list is not
            // changed from inside a click.
            button.OnClick.AddListener(() => toast.Closing = true);

            var icon = FaceKit.Box("Icon", root, Color.White, DiceArt.FaceSprite(5, Color.Hex("#FFFFFF"), Color.Hex("#12355B"), Color.Hex("#C9D2E3"), 128));
            // The icon ends at 36 + 116 = 152, so the 176 inset of the three texts leaves 24 units
            // beside it.
            icon.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(116, 116), new Vector2(36, 0), new Vector2(0f, 0.5f));
            var app = FaceKit.Label("App", root, Application.ProductName.ToUpperInvariant() + "  ·  now", 26, p.Message.WithAlpha(0.8f), FontStyle.Bold, TextAnchor.MiddleLeft);
            app.RectTransform.Stretch(176, Height - 62, 32, 22);
            // A missing title or body becomes empty text, and its space in the card stays
            // reserved.
            var title = FaceKit.Label("Title", root, content.Title ?? "", 40, p.Title, FontStyle.Bold, TextAnchor.MiddleLeft);
            title.RectTransform.Stretch(176, Height - 116, 32, 62);
            var body = FaceKit.Label("Body", root, content.Body ?? "", 34, p.Message, FontStyle.Normal, TextAnchor.UpperLeft);
            body.RectTransform.Stretch(176, 18, 32, 118);
            return toast;
        }
    }
}
