/*
 * Gives the live-event dialogs one set of colours, text fitting, action button and countdown pill,
 * and makes their templates known to the resource system. A dialog's Show calls EnsureRegistered
 * before creating the dialog, and its BuildTemplate later uses the other helpers to fill the
 * frame's body. Nothing is kept here apart from the two colours.
 */
using System.Numerics;
using Kavlo.Runtime;
using Kavlo.Runtime.UI;
using Kavlo.UI.RewardedCoins;
using Vesk.Dialogs;
using static Kavlo.UI.Templates.UIBuild;

namespace Kavlo.UI.LiveEvent
{
    /// <summary>The live-event dialogs' shared look and their registration by path.</summary>
    public static class LiveEventDialogKit
    {
        public static readonly Color Gold = Color.Hex("#E8A33D");
        public static readonly Color Ink = Color.Hex("#22302A");

        /// <summary>
        /// Registers the whole family at once, so the first dialog to open readies the others too.
        /// A new dialog needs its own entry here to be found by path.
        /// </summary>
        public static void EnsureRegistered()
        {
            Register(AboutLiveEventDialog.Path, AboutLiveEventDialog.BuildTemplate);
            Register(StartLiveEventDialog.Path, StartLiveEventDialog.BuildTemplate);
            Register(EventOverDialog.Path, EventOverDialog.BuildTemplate);
            Register(LiveEventTutorialDialog.Path, LiveEventTutorialDialog.BuildTemplate);
            Register(RewardPostcardDialog.Path, RewardPostcardDialog.BuildTemplate);
            Register(CompleteEventDialog.Path, CompleteEventDialog.BuildTemplate);
        }

        static void Register(string path, Func<Node> build)
        {
            // Makes repeated calls harmless: a path that already has a template keeps it. The
            // builder is only handed over here, not run.
            if (!Resources.HasTemplate(path)) Resources.RegisterTemplate(path, build);
        }

        /// <summary>A paragraph: wrapped in its box, and smaller when it would not fit there.</summary>
        public static Text Text(CoinDialogFrame f, string name, Vector2 size, float y, string value, int fontSize, bool bold = false) =>
            Paragraph(Label(f.Body, name, size, value, fontSize, f.Palette.Message, new Vector2(0, y), bold: bold));

        public static Text Paragraph(Text t)
        {
            t.HorizontalOverflow = HorizontalWrapMode.Wrap;
            t.ResizeTextForBestFit = true;
            t.ResizeTextMaxSize = t.FontSize;
            // Text may shrink to two thirds of its size but not below 18: size 60 goes down to 40,
            // 38 to 25, and 24 stops at 18 instead of 16.
            t.ResizeTextMinSize = Math.Max(18, t.FontSize * 2 / 3);
            return t;
        }

        /// <summary>
        /// The label object comes back through the out parameter for callers that change the
        /// caption later, as the tutorial does.
        /// </summary>
        public static Button Action(CoinDialogFrame f, string name, float y, string label, out Text text) =>
            CoinDialogKit.PillButton(f.Body, name, new Vector2(560, 140), new Vector2(0, y), label.ToUpperInvariant(), Gold, Ink, out text);

        public static Quillbrook.LiveOps.UI.View.EventTimerView Timer(CoinDialogFrame f, float y)
        {
            var node = Rect(f.Body, "EventTimerView", new Vector2(460, 76), null, new Vector2(0, y));
            Image(node, Shape("button-pill"), Gold.WithAlpha(0.25f), sliced: true);
            var view = node.AddComponent<Quillbrook.LiveOps.UI.View.EventTimerView>();
            // Starts empty; a countdown run on the returned view fills it.
            view.TVTimer = Label(node, "TVTimer", new Vector2(440, 70), "", 42, CoinDialogKit.GoldText(Color.Lerp(f.Palette.Panel, Gold, 0.25f)), bold: true);
            return view;
        }
    }
}
