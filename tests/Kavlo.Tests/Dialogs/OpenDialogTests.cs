/*
 * Covers the open-dialog state that waiting popups depend on: the HasOpenDialog flag, the
 * AllDialogsClosed notice and the WaitForNoDialog instruction. The tests open ProbeDialogs, end
 * them in different ways through End, and use a small Waiter component whose task finishes when
 * the wait does. The flag and the notice change as soon as a dialog ends, while the waiter needs
 * further frames to resume.
 */
using System.Collections;
using Kavlo.Runtime;
using Vesk.Dialogs;
using Vesk.Dialogs.Example;

namespace Kavlo.Tests.Dialogs
{
    /// <summary>Whether a dialog is up, and the notice when the last one goes: what a popup that waits relies on.</summary>
    public class OpenDialogTests : DialogTest
    {
        /// <summary>
        /// These names are matched in End; a new one needs a case there, or nothing would be
        /// closed.
        /// </summary>
        public static TheoryData<string> Ends => new TheoryData<string> { "Close", "CloseImmediate", "dim", "hidden", "destroyed" };

        // Two dialogs up; each way of ending one is tried on the first, then on the last: only the last raises the notice.
        [Theory, MemberData(nameof(Ends))]
        public void The_last_dialog_that_goes_raises_one_notice_and_ends_the_wait(string end)
        {
            MakeDialogCanvas();
            Assert.False(DialogManager.HasOpenDialog);
            int notices = 0;
            Action onClosed = () => notices++;
            // The event is static, so the handler is kept in a local and removed in the finally
            // block; otherwise it would go on counting in later tests.
            DialogManager.AllDialogsClosed += onClosed;
            try
            {
                var first = OpenProbe();
                var second = OpenProbe();
                Assert.True(DialogManager.HasOpenDialog);
                var waiter = new Node("Waiter").AddComponent<Waiter>();
                waiter.Begin();
                Host.StepSeconds(0.5f);
                Assert.False(waiter.Done);

                End(first, end);
                // Gives the waiter a frame in which it would resume too early if the first
                // dialog's end were enough.
                Host.Step();
                Assert.True(DialogManager.HasOpenDialog);
                Assert.Equal(0, notices);
                Assert.False(waiter.Done);

                End(second, end);
                // Checked without a step in between: a closing dialog stops counting as open at
                // once, even while its exit animation plays.
                Assert.False(DialogManager.HasOpenDialog);
                Assert.Equal(1, notices);
                Assert.True(Host.StepUntil(() => waiter.Done, 5));

                // Shown again, a hidden dialog is up again.
                if (end == "hidden")
                {
                    second.Node.SetActive(true);
                    Assert.True(DialogManager.HasOpenDialog);
                }
            }
            finally { DialogManager.AllDialogsClosed -= onClosed; }
        }

        /// <summary>
        /// The dim case invokes the click listeners directly, without a tap at a screen position.
        /// Destruction takes effect only when a frame runs, so that case adds a step of zero
        /// seconds, which moves no time forward.
        /// </summary>
        void End(ProbeDialog dialog, string how)
        {
            switch (how)
            {
                case "Close": dialog.Close(); break;
                case "CloseImmediate": dialog.CloseImmediate(); break;
                case "dim": dialog.Dim.OnClick.Invoke(); break;
                case "hidden": dialog.Node.SetActive(false); break;
                case "destroyed": Node.Destroy(dialog.Node); Host.Step(0f); break;
            }
        }

        [Fact]
        public void A_dialog_opened_in_the_frame_the_last_one_closed_keeps_the_wait_going()
        {
            MakeDialogCanvas();
            var first = OpenProbe();
            var waiter = new Node("Waiter").AddComponent<Waiter>();
            waiter.Begin();
            // For a moment no dialog is open, and the next one opens before the waiter is resumed.
            // The wait must therefore go by the state it finds when asked, not by the notice that
            // was raised in between.
            first.Close();
            var next = OpenProbe();
            Host.Frames(10);
            Assert.False(waiter.Done);
            next.Close();
            Assert.True(Host.StepUntil(() => waiter.Done, 5));
        }

        // The menu asks this every frame while a popup waits: no walk of the dialog tree, no garbage.
        [Fact]
        public void Asking_whether_a_dialog_is_up_allocates_nothing()
        {
            MakeDialogCanvas();
            for (int i = 0; i < 3; i++) OpenProbe();
            var wait = DialogManager.WaitForNoDialog();
            // A first call outside the measured part keeps one-time set-up costs out of the count.
            bool up = DialogManager.HasOpenDialog && wait.KeepWaiting;
            // The counter covers this thread alone, so work on other threads can't disturb the
            // result.
            long before = GC.GetAllocatedBytesForCurrentThread();
            // Joining the results with &= makes a single false among the thousand answers fail the
            // test, and it keeps the calls in use.
            for (int i = 0; i < 1000; i++) up &= DialogManager.HasOpenDialog && wait.KeepWaiting;
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.True(up);
            Assert.Equal(0, allocated);
        }

        sealed class Waiter : Component
        {
            public bool Done;
            public void Begin() => StartTask(Run());
            /// <summary>
            /// Done is set only after the wait instruction ends, so the flag shows whether the task
            /// is still held.
            /// </summary>
            IEnumerator Run()
            {
                yield return DialogManager.WaitForNoDialog();
                Done = true;
            }
        }
    }
}
