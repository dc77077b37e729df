/*
 * Builds the live-event card's node tree in code and hands its parts to the fields that the card's
 * phase logic uses. Build lays down the shared background, postcard and arrow, then has State make
 * one face per phase and BuildStartToAction make the turn from the pre-start face to the started
 * one. The marks over the postcard are siblings of the faces, and each face switches its own
 * through CardStateView.Content. The card comes back with its faces off, so SetupCard has to run
 * before a phase is shown.
 */
using System.Numerics;
using Kavlo.Runtime;
using Kavlo.Runtime.UI;
using Kavlo.UI.MainMenu;
using Vesk.Animations.Generic;
using Kavlo.UI.Art.Drawing;
using static Kavlo.UI.Art.Drawing.Shapes;
using static Kavlo.UI.Templates.UIBuild;

namespace Quillbrook.LiveOps.UI.View
{
    // The card's layout, built in code: a night-blue card with a postcard of the event and one face per phase.
    public partial class LiveEventCardView
    {
        public static readonly Vector2 CardSize = new Vector2(1000, 380);

        static readonly Color Night = Color.Hex("#1B2340");
        static readonly Color NightDeep = Color.Hex("#10162B");
        static readonly Color Cream = Color.Hex("#F6EBD2");
        static readonly Color Gold = Color.Hex("#E8A33D");
        static readonly Color Ink = Color.Hex("#22302A");

        /// <summary>Builds the card on a node of its own size; <paramref name="shadow"/> is left for the caller to paint.</summary>
        public static LiveEventCardView Build(Node node, out Image shadow)
        {
            var card = node.AddComponent<LiveEventCardView>();
            var content = Fill(node, "Content");
            card.Content = content;
            shadow = Image(content, "Shadow", CardSize, Shape("card-rounded"), Color.Black, new Vector2(0, -10), sliced: true);
            var face = Image(content, "Face", CardSize, Shape("card-rounded"), Night, sliced: true);
            // The face takes the pointer hits for the button, which sits on the content node and
            // has no graphic of its own.
            face.RaycastTarget = true;
            card.SelfButton = Button(content);
            card.SelfButton.TargetGraphic = face;
            Image(content, "Glow", new Vector2(560, 560), MenuArt.Glow, Gold.WithAlpha(0.22f), new Vector2(330, 10));

            var thumb = Image(content, "Postcard", new Vector2(330, 220), Resources.Load<Sprite>(PostcardArtName), Color.White, new Vector2(-305, 0));
            // The tilt is 0.06 radians, about 3.4 degrees. Overlay repeats this angle with the
            // same size and position, so a change here has to be made there too or the veil will
            // no longer cover the picture.
            thumb.Node.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.06f);

            // Per-phase marks over the postcard.
            var locked = Overlay(content, "Locked", NightDeep.WithAlpha(0.62f));
            Image(locked, "Lock", new Vector2(96, 96), Mark("lock"), Cream, Vector2.Zero);
            // The tick sits near the postcard's lower right corner: 130 right of and 95 below its
            // centre, where the untilted corner is at 165 and 110.
            var done = Rect(content, "Done", new Vector2(100, 100), null, new Vector2(-175, -95));
            Image(done, Shape("avatar-circle"), Gold);
            Image(done, "Check", new Vector2(64, 64), Mark("check"), Ink, Vector2.Zero);
            var over = Overlay(content, "Over", NightDeep.WithAlpha(0.55f));

            card.PreStartCard = State(content, "PreStartCard", "LIVE EVENT · SOON", "STARTS IN", true, null, locked);
            card.StartCard = State(content, "StartCard", "LIVE EVENT", "ENDS IN", true, null);
            // SetupCard writes the event's name to the pre-start and started faces only, so the
            // completed and ended faces carry a fixed line instead.
            card.CompleteCard = State(content, "CompleteCard", "LIVE EVENT", "ENDS IN", true, "ALL POSTCARDS DONE!", done);
            card.EndCard = State(content, "EndCard", "LIVE EVENT", "", false, "THE EVENT IS OVER", over);

            // Belongs to no face, so it stays visible in every phase.
            var go = Image(content, "Go", new Vector2(120, 120), Shape("avatar-circle"), Gold, new Vector2(395, -105));
            Image(go.Node, "Icon", new Vector2(66, 66), MenuArt.Chevron, Ink);

            card.StartToActionAnimation = BuildStartToAction(node, content.Transform, card);
            // Goes through CardStateView.SetActive, which also turns off the lock, tick and veil
            // listed in each face's Content.
            foreach (var c in card.Cards) c.SetActive(false);
            return card;
        }

        /// <summary>The picture the card shows: the event's first postcard.</summary>
        public const string PostcardArtName = "Postcards/night-museum-gallery";

        static readonly IconShelf Marks = new IconShelf("event-card");

        /// <summary>Paints the card's marks (a worker calls it before the menu is first built).</summary>
        public static Sprite[] PaintAhead() => new[] { Mark("lock"), Mark("check") };

        // White marks (tinted where used): a padlock for the coming event, a tick for the completed one.
        static Sprite Mark(string name) => Marks.Get(name, c =>
        {
            // The padlock is a ring, an outer rounded box less an inner one, joined to a body that
            // starts at 46 and so covers the ring's lower part down to 62. A name other than
            // "lock" is drawn as the tick.
            if (name == "lock") c.Fill((RoundRect(30, 28, 70, 62, 20) - RoundRect(40, 38, 60, 62, 10)) | RoundRect(22, 46, 78, 88, 8), Color.White);
            else c.Fill(Stroke(12, 24, 52, 42, 70, 78, 30), Color.White);
        });

        static Node Overlay(Node parent, string name, Color color)
        {
            var n = Rect(parent, name, new Vector2(330, 220), null, new Vector2(-305, 0));
            n.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.06f);
            Image(n, Shape("card-rounded"), color, sliced: true);
            return n;
        }

        /// <summary>
        /// Makes one phase's face. A null fixedName leaves the title empty for SetupCard to fill,
        /// an empty lead makes no label (it must not be null), and without a timer TimerView stays
        /// null, which the card's countdown allows for.
        /// </summary>
        static CardStateView State(Node parent, string name, string caption, string lead, bool timer, string fixedName, params Node[] extra)
        {
            var node = Fill(parent, name);
            var view = node.AddComponent<CardStateView>();
            var kind = Label(node, "Kind", new Vector2(600, 44), caption, 30, Gold, new Vector2(190, 120), TextAnchor.MiddleLeft, bold: true);
            kind.CharacterSpacing = 3;
            view.TVName = Label(node, "TVName", new Vector2(600, 80), fixedName ?? "", 48, Cream, new Vector2(190, 58), TextAnchor.MiddleLeft, bold: true);
            if (lead.Length > 0) Label(node, "Lead", new Vector2(600, 40), lead, 28, Cream.WithAlpha(0.7f), new Vector2(190, -10), TextAnchor.MiddleLeft, bold: true);
            if (timer)
            {
                var pill = Rect(node, "TimerView", new Vector2(320, 76), null, new Vector2(50, -90));
                Image(pill, Shape("button-pill"), Gold.WithAlpha(0.22f), sliced: true);
                // Placed on the pill rather than on the label, so that when the time runs out the
                // pill's background is hidden with the text.
                view.TimerView = pill.AddComponent<EventTimerView>();
                view.TimerView.TVTimer = Label(pill, "TVTimer", new Vector2(300, 70), "", 40, Gold, bold: true);
            }
            // These nodes lie outside the face's own node, so hiding the face would leave them on
            // screen if they were not listed here.
            view.Content.AddRange(extra);
            return view;
        }

        // Turns the card over: the pre-start face folds away, the started one unfolds, and the card gives a small pulse.
        static AnimationQueue BuildStartToAction(Node cardNode, Transform target, LiveEventCardView card)
        {
            // A child of the card's node, not of Content, so hiding Content through SetVisible
            // does not switch the animation's node off.
            var node = new Node("StartToActionAnimation", cardNode);
            var queue = node.AddComponent<AnimationQueue>();
            // Only the horizontal scale changes, from 1 to 0 in 0.18 seconds; the unfolding brings
            // it back in 0.22.
            var fold = Step(node, target, new Vector3(1, 1, 1), new Vector3(0, 1, 1), AnimationCurve.EaseInOut(0f, 0f, 0.18f, 1f));
            var unfold = Step(node, target, new Vector3(0, 1, 1), new Vector3(1, 1, 1), AnimationCurve.EaseInOut(0f, 0f, 0.22f, 1f));
            // The faces are swapped as the unfolding starts, when the card has no width and the
            // change cannot be seen.
            unfold.AnimationStart.AddListener(card.ShowStarted);
            // The curve rises to 1 at 0.14 seconds and returns to 0 at 0.3, so the card swells to
            // 1.05 and ends at its normal size.
            var pulse = Step(node, target, new Vector3(1, 1, 1), new Vector3(1.05f, 1.05f, 1), new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.14f, 1f), new Keyframe(0.3f, 0f)));
            queue.AnimationsList.Add(fold);
            queue.AnimationsList.Add(unfold);
            queue.AnimationsList.Add(pulse);
            // Whatever the template holds, the animation ends on the started face.
            queue.AnimationEnd.AddListener(card.ShowStarted);
            return queue;
        }

        /// <summary>
        /// The start scale is given explicitly, so a step does not depend on the scale the target
        /// was left with, for instance by a turn cut short.
        /// </summary>
        static ScaleAnimation Step(Node node, Transform target, Vector3 from, Vector3 to, AnimationCurve curve)
        {
            var s = node.AddComponent<ScaleAnimation>();
            s.Target = target;
            s.AnimationParams.OverrideStartScale = true;
            s.AnimationParams.StartScale = from;
            s.AnimationParams.EndScale = to;
            s.Curve = curve;
            return s;
        }
    }
}
