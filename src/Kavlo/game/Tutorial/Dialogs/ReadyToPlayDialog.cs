/*
 * Offers the player a real game in the middle of the tutorial, or more practice. BuildTemplate
 * assembles the node tree and stores its three buttons in the component's fields, and OnCreate
 * attaches handlers to those that exist. The two choice buttons write Result before they call
 * Close, so whoever opened the dialog through Show can read the choice in its dismiss action.
 */
using System.Numerics;
using Kavlo.Runtime;
using Kavlo.Runtime.UI;
using Kavlo.UI.Game;
using Vesk.Dialogs;
using Vesk.Dialogs.Example;

namespace Kavlo.UI.Tutorial
{
    /// <summary>The offer to leave the tutorial for a real game; closing it keeps practising.</summary>
    [DialogPrefab("Dialogs/ReadyToPlayDialog")]
    public class ReadyToPlayDialog : AbstractDialog
    {
        public enum DialogResult { KeepPracticing = 0, ReadyToPlay = 1 }

        public Button BtnClose, BtnKeepPracticing, BtnReadyToPlay;

        public static ReadyToPlayDialog Show() => DialogManager.CreateDialog<ReadyToPlayDialog>();

        protected override void OnCreate()
        {
            // Leaves Result unwritten, so the caller's own default decides; the tutorial scene
            // passes KeepPracticing to GetResult. Taps are ignored while the dialog is Sleeping.
            if (BtnClose.Alive()) BtnClose.OnClick.AddListener(() => { if (!Sleeping) Close(); });
            if (BtnKeepPracticing.Alive()) BtnKeepPracticing.OnClick.AddListener(() => { if (Sleeping) return; Result = DialogResult.KeepPracticing; Close(); });
            if (BtnReadyToPlay.Alive()) BtnReadyToPlay.OnClick.AddListener(() => { if (Sleeping) return; Result = DialogResult.ReadyToPlay; Close(); });
        }

        internal static Node BuildTemplate()
        {
            var b = GameDialogKit.Build<ReadyToPlayDialog>("ReadyToPlayDialog", DialogText.Of(StringID.ReadyToPlay, "Ready to play?"), new Vector2(900, 980),
                message: DialogText.Of(StringID.ReadyToTakeOpponent, "Ready to take on an opponent?"));
            var d = b.Parts.Root.GetComponent<ReadyToPlayDialog>();
            TutorialDialogArt.DiceRow(b, new Vector2(0, 20), new[] { 1, 2, 3, 4, 5 });
            // The pill buttons are anchored to the bottom edge of the body, so a larger y means
            // higher up: this one at 250 sits above its neighbour at 100.
            d.BtnReadyToPlay = GameDialogKit.PillButton(b, b.Body, DialogText.Of(StringID.LetsPlay, "Let's play!"), new Vector2(620, 124), new Vector2(0, 250), true, new Vector2(0.5f, 0f));
            d.BtnKeepPracticing = GameDialogKit.PillButton(b, b.Body, DialogText.Of(StringID.PracticeSomeMore, "Practice some more"), new Vector2(620, 124), new Vector2(0, 100), false, new Vector2(0.5f, 0f));
            d.BtnClose = GameDialogKit.CloseButton(b);
            return b.Parts.Root;
        }
    }
}
