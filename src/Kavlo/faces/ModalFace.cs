/*
 * Builds a modal question from code and reports the tapped answer. A subclass calls Show, which
 * removes any earlier form, measures the message, sizes the panel around it and adds a button per
 * choice. Update then fades the form in, and Choose accepts a tap once the fade is far enough
 * along, closes the form and runs the answer's callback. At most one form is open at a time; Open,
 * the group, the fade and the button list all belong to it.
 */
using System.Numerics;
using Kavlo.Runtime;
using Kavlo.Runtime.UI;
using Vesk.Dialogs;

namespace Kavlo.Faces
{
    /// <summary>
    /// A question a stand-in asks the player, in the dialogs' look: a dim, a panel with a title,
    /// a message, its answers and a small note that the service is simulated. It fades in and
    /// takes every tap until answered.
    /// </summary>
    public abstract class ModalFace : Component
    {
        public struct Choice
        {
            public string Label;
            public bool Primary;
            public Action Chosen;
            public Choice(string label, bool primary, Action chosen) { Label = label; Primary = primary; Chosen = chosen; }
        }

        public Node Open { get; private set; }
        /// <summary>
        /// A live view of the list, not a snapshot: it empties when the form closes and refills
        /// with the next Show.
        /// </summary>
        public IReadOnlyList<Button> Buttons => _buttons;

        readonly List<Button> _buttons = new List<Button>();
        CanvasGroup _group;
        float _fade;

        protected void Show(string name, string title, string message, string note, params Choice[] choices)
        {
            // A form still open is removed without running any of its callbacks, so whoever asked
            // the earlier question gets no answer.
            Dismiss();
            var p = FaceKit.Palette;
            var root = Open = new Node(name, Node);
            root.RectTransform.Stretch();
            _group = root.AddComponent<CanvasGroup>();
            _group.Alpha = 0f;
            _fade = 0f;
            FaceKit.Dim(root, DialogTemplateKit.DimAlpha + 0.1f);

            bool stacked = choices.Length > 2;
            const float width = 900f, pad = 64f, button = 124f, gap = 28f;
            // The message is created under the root first because its wrapped height decides the
            // panel's height, and the panel does not exist yet. It gets its final width here,
            // since the width determines the wrapping, and moves into the panel once that is
            // built.
            var messageText = FaceKit.Label("Message", root, message, 40, p.Message);
            messageText.LineSpacing = 1.18f;
            messageText.Alignment = TextAnchor.UpperCenter;
            messageText.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(width - 2 * pad, 100));
            float messageHeight = MathF.Max(60f, messageText.PreferredHeight);
            float buttons = stacked ? choices.Length * button + (choices.Length - 1) * gap : button;
            // Adds up the rows from top to bottom: padding, title, gap, message, gap, buttons,
            // gap, note, bottom padding. Three choices need 3 * 124 + 2 * 28 = 428 for buttons, so
            // the panel is 766.4 plus the message height. Keep these numbers in step with the y
            // offsets below.
            float height = pad + 84 + 28 + messageHeight + 48 + buttons + 36 + 40 + pad * 0.6f;

            var shadow = FaceKit.Box("Shadow", root, Color.Black, DialogArt.Shadow);
            float blur = DialogArt.ShadowBlur;
            shadow.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(width + 2 * blur, height + 2 * blur + 16), new Vector2(0, -14));
            var border = FaceKit.Panel("Border", root, p.Border);
            // Six units larger than the panel and drawn beneath it, so a 3-unit rim shows on each
            // side.
            border.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(width + 6, height + 6));
            var panel = FaceKit.Panel("Panel", root, p.Panel);
            panel.RaycastTarget = true;
            panel.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(width, height));
            messageText.Node.SetParent(panel.Node, false);

            float y = -pad;
            var titleText = FaceKit.Label("Title", panel.Node, title, 58, p.Title, FontStyle.Bold);
            titleText.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(width - 2 * pad, 84), new Vector2(0, y), new Vector2(0.5f, 1f));
            y -= 84 + 28;
            messageText.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(width - 2 * pad, messageHeight), new Vector2(0, y), new Vector2(0.5f, 1f));
            y -= messageHeight + 48;

            _buttons.Clear();
            for (int i = 0; i < choices.Length; i++)
            {
                var choice = choices[i];
                var b = FaceKit.Pill("Choice" + (i + 1), panel.Node, choice.Label, choice.Primary, p, out _, 42);
                if (stacked)
                {
                    b.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(width - 2 * pad, button), new Vector2(0, y), new Vector2(0.5f, 1f));
                    y -= button + gap;
                }
                else
                {
                    // Two buttons share the 772 units inside the padding: (772 - 28) / 2 = 372
                    // each, centred at -200 and 200, which leaves the 28-unit gap. A single button
                    // is centred and 560 wide.
                    float half = (width - 2 * pad - gap) / 2f;
                    float x = choices.Length == 1 ? 0 : (i == 0 ? -(half + gap) / 2 : (half + gap) / 2);
                    b.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(choices.Length == 1 ? 560 : half, button), new Vector2(x, y), new Vector2(0.5f, 1f));
                }
                b.OnClick.AddListener(() => Choose(choice));
                _buttons.Add(b);
            }
            var noteText = FaceKit.Label("Note", panel.Node, note, 28, p.Message.WithAlpha(0.7f));
            noteText.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(width - 2 * pad, 40), new Vector2(0, pad * 0.6f), new Vector2(0.5f, 0f));
        }

        void Choose(Choice choice)
        {
            // The fade lasts 0.2 seconds, so taps are ignored for about the first 0.03 seconds.
            if (!Open.Alive() || _fade < 0.15f) return; // a tap that opened it must not answer it
            // Closing comes before the callback so that the callback may call Show again; the
            // other way round, the new form would be dismissed at once.
            Dismiss();
            try { choice.Chosen?.Invoke(); }
            catch (Exception e) { Log.Error(GetType().Name + ": answer failed: " + e); }
        }

        protected void Dismiss()
        {
            if (Open.Alive()) Destroy(Open);
            Open = null;
            _group = null;
            _buttons.Clear();
        }

        protected override void Update()
        {
            if (!_group.Alive() || _fade >= 1f) return;
            // Unscaled time lets the form fade in, and so become answerable, even while game time
            // is paused.
            _fade = MathF.Min(1f, _fade + Time.UnscaledDeltaTime / 0.2f);
            _group.Alpha = _fade;
        }
    }
}
