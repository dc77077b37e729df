/*
 * Asks the player a question and records which answer was tapped. Show writes the texts into the
 * bundle kept for this dialog's path before the template is instantiated, so OnCreate can read
 * them, fill the labels, hide an unused second button and fit the layout. A tap then goes through
 * Choose, which stores the answer and closes the dialog.
 */
using Kavlo.Runtime;
using Kavlo.Runtime.UI;
using Vesk.Dialogs.Example;

namespace Vesk.Dialogs
{
    /// <summary>
    /// A title, a message and one or two answers. The pattern every simple dialog follows:
    /// Show writes the bundle, OnCreate reads it, an answer sets Result and closes.
    /// </summary>
    [DialogPrefab("Dialogs/SimpleDialog")]
    public class SimpleDialog : AbstractDialog
    {
        public const string ArgsTitle = "args-title";
        public const string ArgsMessage = "args-message";
        public const string ArgsPrimary = "args-primary";
        public const string ArgsSecondary = "args-secondary";

        public enum Answer { None = 0, Primary = 1, Secondary = 2 }

        public Node Panel;
        public Text TitleText;
        public Text MessageText;
        public Button PrimaryButton;
        public Text PrimaryLabel;
        public Button SecondaryButton;
        public Text SecondaryLabel;

        /// <summary>Opens the dialog; without a second answer only the main button shows.</summary>
        public static SimpleDialog Show(string title, string message, string primary, string secondary = null) =>
            DialogManager.CreateDialog<SimpleDialog>(args =>
            {
                args.Set(ArgsTitle, title);
                args.Set(ArgsMessage, message);
                args.Set(ArgsPrimary, primary);
                // Written even when null: the bundle outlives the dialog, so a second answer from
                // an earlier Show would otherwise come back.
                args.Set(ArgsSecondary, secondary);
            });

        protected override void OnCreate()
        {
            var args = GetArgs();
            SetText(TitleText, args.Get<string>(ArgsTitle, null));
            SetText(MessageText, args.Get<string>(ArgsMessage, null));
            SetText(PrimaryLabel, args.Get<string>(ArgsPrimary, null));
            var secondary = args.Get<string>(ArgsSecondary, null);
            SetText(SecondaryLabel, secondary);
            if (SecondaryButton.Alive()) SecondaryButton.Node.SetActive(!string.IsNullOrEmpty(secondary));
            // The order matters: arranging reads which buttons are active, and fitting measures
            // the message text set above.
            DialogTemplateKit.ArrangeButtons(PrimaryButton, SecondaryButton);
            DialogTemplateKit.FitPanelToMessage(Panel, MessageText);
            if (PrimaryButton.Alive()) PrimaryButton.OnClick.AddListener(() => Choose(Answer.Primary));
            if (SecondaryButton.Alive()) SecondaryButton.OnClick.AddListener(() => Choose(Answer.Secondary));
        }

        void Choose(Answer answer)
        {
            if (Sleeping) return;
            // Set before Close, so that whatever closing triggers can already read the answer.
            Result = answer;
            Close();
        }

        static void SetText(Text text, string value)
        {
            // Null keeps the template's own text, so a null title shows "Title"; an empty string
            // does replace it.
            if (text.Alive() && value != null) text.Value = value;
        }

        internal static Node BuildTemplate()
        {
            // Both answers are built, because OnCreate can hide the second button but not add one.
            var parts = DialogTemplateKit.Build<SimpleDialog>("SimpleDialog", new DialogLayout
            {
                Title = "Title",
                Message = "Message",
                Primary = "OK",
                Secondary = "Cancel",
            });
            var dialog = parts.Root.GetComponent<SimpleDialog>();
            dialog.Panel = parts.Panel;
            dialog.TitleText = parts.Title;
            dialog.MessageText = parts.Message;
            dialog.PrimaryButton = parts.PrimaryButton;
            dialog.PrimaryLabel = parts.PrimaryLabel;
            dialog.SecondaryButton = parts.SecondaryButton;
            dialog.SecondaryLabel = parts.SecondaryLabel;
            return parts.Root;
        }
    }
}
