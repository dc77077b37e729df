/*
 * Closes the tutorial once its scripted game is over and offers a real one. BuildTemplate creates
 * the nodes and fills the button fields that OnCreate later wires. Only the play button writes
 * Result before closing, so the scene's dismiss action can tell acceptance from a plain close and
 * go to a game or to the menu.
 */
using System.Numerics;
using Kavlo.Runtime;
using Kavlo.Runtime.UI;
using Kavlo.UI.Game;
using Vesk.Dialogs;
using Vesk.Dialogs.Example;

namespace Kavlo.UI.Tutorial
{
    /// <summary>The end of the tutorial game: on to a real game, or (closed) back to the menu.</summary>
    [DialogPrefab("Dialogs/TutorialCompleteDialog")]
    public class TutorialCompleteDialog : AbstractDialog
    {
        /// <summary>
        /// None is what the scene passes to GetResult as the default, so a dialog closed without a
        /// choice leads to the main menu.
        /// </summary>
        public enum DialogResult { None = 0, ReadyToPlay = 1 }

        public Button BtnClose, BtnReadyToPlay;

        public static TutorialCompleteDialog Show() => DialogManager.CreateDialog<TutorialCompleteDialog>();

        protected override void OnCreate()
        {
            if (BtnClose.Alive()) BtnClose.OnClick.AddListener(() => { if (!Sleeping) Close(); });
            // Result has to be set before Close, because the dismiss action reads it.
            if (BtnReadyToPlay.Alive()) BtnReadyToPlay.OnClick.AddListener(() => { if (Sleeping) return; Result = DialogResult.ReadyToPlay; Close(); });
        }

        internal static Node BuildTemplate()
        {
            var b = GameDialogKit.Build<TutorialCompleteDialog>("TutorialCompleteDialog", DialogText.Of(StringID.NiceJob, "Nice job!"), new Vector2(900, 900),
                message: DialogText.Of(StringID.ReadyToTakeOpponent, "Ready to take on an opponent?"));
            var d = b.Parts.Root.GetComponent<TutorialCompleteDialog>();
            TutorialDialogArt.DiceRow(b, new Vector2(0, -10), new[] { 6, 6, 6, 6, 6 });
            d.BtnReadyToPlay = GameDialogKit.PillButton(b, b.Body, DialogText.Of(StringID.LetsPlay, "Let's play!"), new Vector2(620, 124), new Vector2(0, 110), true, new Vector2(0.5f, 0f));
            d.BtnClose = GameDialogKit.CloseButton(b);
            return b.Parts.Root;
        }
    }
}
