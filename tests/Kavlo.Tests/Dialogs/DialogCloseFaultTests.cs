/*
 * Checks that a dialog still closes when its own code fails on the way out. One test dialog throws
 * from a chosen close hook; the other has an exit animation that throws or never calls back.
 * Static fields choose the fault and must be set before the dialog closes, and the tests then
 * check the log, the callbacks and the final destruction.
 */
using Kavlo.Runtime;
using Vesk.Dialogs;
using Vesk.Dialogs.Example;
using Vesk.Scenes;

namespace Kavlo.Tests.Dialogs
{
    /// <summary>A dialog whose close hook throws.</summary>
    [DialogPrefab(Path)]
    public class ThrowingCloseDialog : AbstractDialog
    {
        public const string Path = "Dialogs/Tests/ThrowingCloseDialog";
        /// <summary>
        /// Names the hook that should throw. It is static because the manager creates the dialog,
        /// and it keeps its value between tests, so a test sets it before opening one.
        /// </summary>
        public static string Throws;

        protected override void OnDialogExit() { if (Throws == "OnDialogExit") throw new InvalidOperationException("exit hook"); }
        protected override void OnClose() { if (Throws == "OnClose") throw new InvalidOperationException("close hook"); }

        public static Node BuildTemplate() =>
            DialogTemplateKit.Build<ThrowingCloseDialog>("ThrowingCloseDialog", new DialogLayout { Title = "T", Message = "M", Primary = "OK" }).Root;
    }

    /// <summary>A dialog whose exit animation never calls back, or throws.</summary>
    [DialogPrefab(Path)]
    public class StuckExitDialog : AbstractDialog
    {
        public const string Path = "Dialogs/Tests/StuckExitDialog";
        /// <summary>
        /// Picks between the two faults: true throws from the animation, false lets it return
        /// without ever signalling its end.
        /// </summary>
        public static bool ThrowInstead;

        /// <summary>
        /// The callback is not invoked in either mode, so the dialog can't learn from it that the
        /// animation ended.
        /// </summary>
        public override void PlayAnimOut(Action animEndCallback)
        {
            if (ThrowInstead) throw new InvalidOperationException("exit animation");
        }

        public static Node BuildTemplate() =>
            DialogTemplateKit.Build<StuckExitDialog>("StuckExitDialog", new DialogLayout { Title = "S", Message = "M", Primary = "OK" }).Root;
    }

    public class DialogCloseFaultTests : DialogTest
    {
        /// <summary>
        /// xUnit builds a new instance for each case, so both templates are registered before any
        /// CreateDialog call needs their paths.
        /// </summary>
        public DialogCloseFaultTests()
        {
            Resources.RegisterTemplate(ThrowingCloseDialog.Path, ThrowingCloseDialog.BuildTemplate);
            Resources.RegisterTemplate(StuckExitDialog.Path, StuckExitDialog.BuildTemplate);
        }

        [Theory]
        [InlineData("OnDialogExit")]
        [InlineData("OnClose")]
        public void AThrowingCloseHookNeitherKeepsTheDialogOpenNorReachesTheTap(string hook)
        {
            ThrowingCloseDialog.Throws = hook;
            MakeDialogCanvas();
            var dialog = DialogManager.CreateDialog<ThrowingCloseDialog>();
            var journal = new List<string>();
            dialog.SetOnStartDismissAction(_ => journal.Add("start-dismiss"));
            dialog.SetOnDismissAction(_ => journal.Add("dismiss"));
            Host.Step();
            // Half a second takes the dialog past the three tenths during which taps on the dim
            // are ignored.
            Host.StepSeconds(0.5f);
            using var log = new LogRecorder();
            TapBackground();
            // The tap returned normally and the dialog is already closing, so the hook's exception
            // was caught on the way.
            Assert.True(dialog.Sleeping);
            StepUntilGone(dialog);
            // Both callbacks run once and in order, although the hook before them threw.
            Assert.Equal(new[] { "start-dismiss", "dismiss" }, journal);
            Assert.True(log.Contains(LogLevel.Error, "ThrowingCloseDialog." + hook + " failed"));
        }

        [Theory]
        [InlineData(false)]
        [InlineData(true)]
        public void AnExitAnimationThatNeverCallsBackOrThrowsStillEndsTheDialog(bool throws)
        {
            StuckExitDialog.ThrowInstead = throws;
            MakeDialogCanvas();
            var dialog = DialogManager.CreateDialog<StuckExitDialog>();
            bool dismissed = false;
            dialog.SetOnDismissAction(_ => dismissed = true);
            Host.Step();
            using var log = new LogRecorder();
            dialog.Close();
            if (!throws)
            {
                // Stops one second short of the timeout, where the dialog must still be waiting.
                // The two further seconds end one second past it, when the warning is due.
                Host.StepSeconds(VeskScenesManager.AnimationTimeoutSeconds - 1);
                Assert.True(dialog.Alive());
                Assert.False(dismissed);
                Host.StepSeconds(2);
                Assert.True(log.Contains(LogLevel.Warning, "exit animation did not call back"));
            }
            else Assert.True(log.Contains(LogLevel.Error, "exit animation failed"));
            StepUntilGone(dialog);
            Assert.True(dismissed);
        }
    }
}
