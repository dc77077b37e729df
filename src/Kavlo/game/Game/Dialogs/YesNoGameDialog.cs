using System.Numerics;
using Kavlo.Presentation.Game;
using Kavlo.Presentation.Model;
using Kavlo.Runtime;
using Kavlo.Runtime.UI;
using Vesk.Dialogs;
using Vesk.Dialogs.Example;
using Vesk.Flow;
using Vesk.Localizations;
using Vesk.UIKit;
using Kavlo.UI.Templates;
using Vesk.UI.View;

namespace Kavlo.UI.Game
{
    /// <summary>The shared shape of the quit and restart confirmations.</summary>
    public abstract class YesNoGameDialog : AbstractDialog
    {
        public enum DialogResult { None = 0, Yes = 1, No = 2 }

        public Button BtnYes, BtnNo, BtnClose;
        public MrecView Mrec;

        protected abstract string Placement { get; }

        protected override void OnCreate()
        {
            if (BtnYes.Alive()) BtnYes.OnClick.AddListener(() => Answer(DialogResult.Yes));
            if (BtnNo.Alive()) BtnNo.OnClick.AddListener(() => Answer(DialogResult.No));
            if (BtnClose.Alive()) BtnClose.OnClick.AddListener(() => { if (!Sleeping) Close(); });
        }

        void Answer(DialogResult r)
        {
            if (Sleeping) return;
            Result = r;
            Close();
        }

        protected override void OnDialogEnter() { if (Mrec.Alive()) Mrec.DisplayAd(Placement); }
        protected override void OnDialogExit() { if (Mrec.Alive()) Mrec.HideAd(); }

        protected static Node Build<T>(string name, string title, string question) where T : YesNoGameDialog, new()
        {
            var b = GameDialogKit.Build<T>(name, title, new Vector2(900, 1180));
            var d = b.Parts.Root.GetComponent<T>();
            // The question stays clear of the medium rectangle below it: wrapped, and smaller when long.
            var q = GameDialogKit.Label(b.Body, "Question", question, 44, b.Palette.Message, new Vector2(0.5f, 1f), new Vector2(760, 110), new Vector2(0, -250));
            q.HorizontalOverflow = HorizontalWrapMode.Wrap;
            q.ResizeTextForBestFit = true; q.ResizeTextMinSize = 30; q.ResizeTextMaxSize = 44;
            d.Mrec = GameDialogKit.MrecSlot(b, b.Body, new Vector2(0, -40));
            var size = new Vector2(340, 124);
            d.BtnNo = GameDialogKit.PillButton(b, b.Body, DialogText.Of(StringID.No, "No"), size, new Vector2(-190, 120), false, new Vector2(0.5f, 0f));
            d.BtnYes = GameDialogKit.PillButton(b, b.Body, DialogText.Of(StringID.Yes, "Yes"), size, new Vector2(190, 120), true, new Vector2(0.5f, 0f));
            d.BtnClose = GameDialogKit.CloseButton(b);
            return b.Parts.Root;
        }
    }
}
