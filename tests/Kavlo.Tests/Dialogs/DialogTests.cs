/*
 * Pins down how dialogs live and how their manager places them. The lifecycle tests mostly open a
 * ProbeDialog, whose journal records hooks and callbacks in order, then close, hide or destroy it
 * and compare the journal. The manager tests cover argument bundles, parenting, stacking, scene
 * changes and the camera. Time moves only when a test steps the host, so what is asserted before a
 * step must have happened synchronously. A dialog starts in the first step after its creation,
 * which OpenProbe already includes.
 */
using Kavlo.Runtime;
using Kavlo.Runtime.UI;
using Vesk.Dialogs;
using Vesk.Dialogs.Example;
using Vesk.UI;

namespace Kavlo.Tests.Dialogs
{
    public class DialogLifecycleTests : DialogTest
    {
        [Fact]
        public void Callbacks_come_in_order_from_creation_to_destruction()
        {
            MakeDialogCanvas();
            var dialog = DialogManager.CreateDialog<ProbeDialog>();
            // The caller attaches its callbacks before the dialog starts.
            Assert.Empty(dialog.Journal);
            dialog.Watched();

            Host.Step();
            Assert.Equal(new[] { "OnCreateDialog", "OnCreate" }, dialog.Journal);
            Assert.True(Host.StepUntil(() => dialog.Journal.Contains("OnDialogEnter"), 60));

            // Cleared so that the final count covers the close alone: four entries written at once
            // plus the later dismiss make five.
            dialog.Journal.Clear();
            dialog.Close();
            Assert.True(dialog.Sleeping);
            // Everything up to the start-dismiss callback runs at once; the dismiss waits for the exit animation.
            Assert.Equal(new[] { "OnDialogExit", "OnClose", "OnDestroyDialog", "start-dismiss" }, dialog.Journal);
            // One frame is too short for the exit animation, so the dialog must still exist.
            Host.Step();
            Assert.True(dialog.Alive());
            StepUntilGone(dialog);
            Assert.Equal("dismiss", dialog.Journal.Last());
            Assert.Equal(5, dialog.Journal.Count);
        }

        [Fact]
        public void Close_during_the_enter_animation_exits_at_once_and_never_enters()
        {
            MakeDialogCanvas();
            var dialog = OpenProbe();
            // OpenProbe ran just one frame, so the enter animation is still playing here.
            dialog.Close();
            Assert.Contains("start-dismiss", dialog.Journal);
            StepUntilGone(dialog);
            // Extra frames after the destruction give a late callback from the enter animation the
            // chance to show up in the journal.
            Host.Frames(30);
            Assert.DoesNotContain("OnDialogEnter", dialog.Journal);
            Assert.Single(dialog.Journal, "dismiss");
        }

        /// <summary>
        /// These names select the second close in the switch below; dim takes its default branch.
        /// </summary>
        public static TheoryData<string> SecondCloses => new TheoryData<string> { "Close", "CloseImmediate", "dim" };

        [Theory, MemberData(nameof(SecondCloses))]
        public void A_second_close_runs_no_callback_again(string second)
        {
            MakeDialogCanvas();
            var dialog = OpenProbe();
            // Waits past the tap guard, so that a dim tap is ignored because the dialog is closing
            // and not because it is too young.
            Host.StepSeconds(0.5f);
            dialog.Close();
            switch (second)
            {
                case "Close": dialog.Close(); break;
                case "CloseImmediate": dialog.CloseImmediate(); break;
                default: TapBackground(); break;
            }
            StepUntilGone(dialog);
            // This form of Assert.Single needs exactly one matching entry, so it catches a missing
            // callback as well as a repeated one.
            foreach (var entry in new[] { "OnDialogExit", "OnClose", "OnDestroyDialog", "start-dismiss", "dismiss" })
                Assert.Single(dialog.Journal, entry);
        }

        [Fact]
        public void CloseImmediate_skips_the_exit_hooks_and_the_animation()
        {
            MakeDialogCanvas();
            var dialog = OpenProbe();
            dialog.Journal.Clear();
            dialog.CloseImmediate();
            // No step came between the close and this check, so even the dismiss runs before
            // CloseImmediate returns.
            Assert.Equal(new[] { "OnDestroyDialog", "start-dismiss", "dismiss" }, dialog.Journal);
            // The callbacks are immediate, but the node itself goes only when a frame runs.
            Host.Step();
            Assert.False(dialog.Alive());
        }

        [Fact]
        public void A_failing_callback_is_a_warning_and_the_close_goes_on()
        {
            MakeDialogCanvas();
            var dialog = OpenProbe();
            dialog.SetOnStartDismissAction(d => throw new InvalidOperationException("broken caller"));
            using var log = new LogRecorder();
            dialog.Close();
            // An exception from a caller's callback is logged as a warning, whereas one from the
            // dialog's own close hook is logged as an error.
            Assert.True(log.Contains(LogLevel.Warning, "broken caller"));
            StepUntilGone(dialog);
            Assert.Contains("dismiss", dialog.Journal);
        }

        [Fact]
        public void Dim_taps_close_only_after_three_tenths_of_a_second_and_give_no_answer()
        {
            MakeDialogCanvas();
            var dialog = SimpleDialog.Show("Leave the game?", "Your progress is kept.", "Leave", "Stay");
            Host.Step(); // the dialog starts here
            // The guard is 0.3 seconds: this tap at about 0.2 is ignored, and the next one at
            // about 0.4 closes the dialog.
            Host.StepSeconds(0.2f);
            TapBackground();
            Assert.False(dialog.Sleeping);

            Host.StepSeconds(0.2f);
            TapBackground();
            Assert.True(dialog.Sleeping);
            // Without an answer GetResult hands back its argument. Asking with two different
            // defaults shows that the value comes from the caller.
            Assert.Equal(SimpleDialog.Answer.None, dialog.GetResult(SimpleDialog.Answer.None));
            Assert.Equal(-1, dialog.GetResult(-1));
        }

        [Fact]
        public void A_dialog_hidden_before_its_guard_gets_the_guard_when_shown_again()
        {
            MakeDialogCanvas();
            var dialog = OpenProbe();
            // Hidden one frame after its start, so the 0.3 seconds have not yet passed. If hiding
            // lost the guard for good, the dim would stay dead after the dialog is shown again.
            dialog.SetVissible(false, animate: false);
            Host.StepSeconds(0.5f);
            dialog.SetVissible(true, animate: false);
            Host.StepSeconds(0.5f);
            TapBackground();
            Assert.True(dialog.Sleeping);
        }

        [Fact]
        public void Animated_hide_and_show_switch_the_object_after_the_animations()
        {
            MakeDialogCanvas();
            var dialog = OpenProbe();
            Host.StepSeconds(0.6f);
            dialog.SetVissible(false, animate: true);
            // Hiding keeps the object active until the animation ends; showing must activate it
            // first, or there would be nothing to animate.
            Assert.True(dialog.Node.ActiveSelf);
            Assert.True(Host.StepUntil(() => !dialog.Node.ActiveSelf, 60));
            dialog.SetVissible(true, animate: true);
            Assert.True(dialog.Node.ActiveSelf);
            // Long enough for a leftover of the hide animation to switch the object off again,
            // which must not happen.
            Host.StepSeconds(0.6f);
            Assert.True(dialog.Node.ActiveSelf);
            Assert.False(dialog.Sleeping);
        }

        [Fact]
        public void A_closing_dialog_destroyed_by_someone_else_still_reports_its_dismissal()
        {
            MakeDialogCanvas();
            var dialog = OpenProbe();
            dialog.Close();
            // The exit animation is still pending, so its end can't deliver the dismiss; the
            // destruction has to.
            EngineObject.Destroy(dialog.Node);
            Host.Step();
            Assert.False(dialog.Alive());
            // The probe writes this entry only while the dialog is alive, so the callback must run
            // before the destruction completes.
            Assert.Single(dialog.Journal, "dismiss");
        }
    }

    public class DialogManagerTests : DialogTest
    {
        [Fact]
        public void Each_path_keeps_one_bundle_across_openings()
        {
            MakeDialogCanvas();
            var first = SimpleDialog.Show("First", "Kept", "OK");
            Host.Step();
            first.CloseImmediate();
            Host.Step();

            // Only the title is set. The message comes from the bundle the first dialog left
            // behind, so a caller that omits an argument gets the previous value.
            var second = DialogManager.CreateDialog<SimpleDialog>(args => args.Set(SimpleDialog.ArgsTitle, "Second"));
            Host.Step();
            Assert.Same(first.GetArgs(), second.GetArgs());
            // Bundles are keyed by template path, so the manager returns the same object without a
            // dialog.
            Assert.Same(DialogManager.GetDialogArgs("Dialogs/SimpleDialog"), second.GetArgs());
            Assert.Equal("Second", second.TitleText.Value);
            Assert.Equal("Kept", second.MessageText.Value);
            Assert.False(second.SecondaryButton.Node.ActiveSelf);
        }

        [Fact]
        public void Dialogs_without_a_template_name_share_the_common_bundle_and_cannot_be_created()
        {
            MakeDialogCanvas();
            var nameless = new Node("Nameless").AddComponent<NamelessDialog>();
            // The class carries no DialogPrefab attribute, so it has no name and falls back to the
            // bundle called common.
            Assert.Null(nameless.GetDialogName());
            Assert.Same(DialogManager.GetDialogArgs("common"), nameless.GetArgs());
            using var log = new LogRecorder();
            // With no template to build from, creation returns null and logs the class name
            // instead of throwing, so callers must check for null.
            Assert.Null(DialogManager.CreateDialog<NamelessDialog>());
            Assert.True(log.Contains(LogLevel.Error, "NamelessDialog"));
        }

        [Fact]
        public void Without_a_manager_the_dialog_goes_under_the_first_root_canvas_with_a_warning()
        {
            var taps = new List<string>();
            // No dialog canvas is built here, so the button's parent is the root canvas that the
            // dialog has to fall back to.
            var sceneCanvas = MakeSceneButton(taps).Node.Parent;
            using var log = new LogRecorder();
            var dialog = SimpleDialog.Show("Offline", "No dialog canvas here.", "OK");
            Assert.True(log.Contains(LogLevel.Warning, "No canvas!"));
            Assert.Same(sceneCanvas, dialog.Node.Parent);
            Host.StepSeconds(0.5f);
            Host.Tap(dialog.PrimaryButton.Node);
            Assert.Equal(SimpleDialog.Answer.Primary, dialog.GetResult(SimpleDialog.Answer.None));
            // The scene button fills the same canvas, so an empty list shows that the dialog took
            // the tap.
            Assert.Empty(taps);
        }

        [Fact]
        public void The_newest_dialog_is_on_top_and_the_dialogs_cover_the_scene()
        {
            MakeDialogCanvas();
            var taps = new List<string>();
            MakeSceneButton(taps); // made after the dialog canvas, still drawn beneath it
            var older = SimpleDialog.Show("Older", "", "OK");
            var newer = SimpleDialog.Show("Newer", "", "OK");
            // Later siblings are drawn over earlier ones, so a higher index means on top.
            Assert.True(newer.Node.SiblingIndex > older.Node.SiblingIndex);
            Host.StepSeconds(0.5f);

            // Both dialogs share one layout, so their buttons overlap and the tap must go to the
            // newer one alone.
            Host.Tap(newer.PrimaryButton.Node);
            Assert.True(newer.Sleeping);
            Assert.False(older.Sleeping);
            Assert.Empty(taps);

            // The older dialog can be reached only after the newer one, which covers it, is
            // destroyed.
            StepUntilGone(newer);
            TapBackground();
            Assert.True(older.Sleeping);
            Assert.Empty(taps);
            // The answer stays readable on the object after its node is gone.
            Assert.Equal(SimpleDialog.Answer.Primary, newer.GetResult(SimpleDialog.Answer.None));
        }

        [Fact]
        public void A_second_manager_removes_itself_and_dialogs_survive_a_scene_change()
        {
            var manager = MakeDialogCanvas();
            var extra = DialogCanvas.Build();
            // The surplus manager removes itself during a frame, not inside Build, so a step is
            // needed before the check.
            Host.Step();
            Assert.False(extra.Alive());
            Assert.Same(manager, DialogManager.Instance);

            var scenes = Host.Engine.Scenes;
            scenes.Register(5, "Elsewhere", s => new Node("Elsewhere"));
            var dialog = OpenProbe();
            // Single mode replaces the current scene, so the dialog survives only if its canvas
            // does not belong to that scene.
            scenes.LoadScene("Elsewhere", LoadSceneMode.Single);
            Host.Frames(3);
            Assert.Equal("Elsewhere", scenes.GetActiveScene().Name);
            Assert.True(dialog.Alive() && manager.Alive());
        }

        [Fact]
        public void The_canvas_follows_the_announced_interface_camera_else_the_main_one()
        {
            var manager = MakeDialogCanvas();
            var main = new Node("Main").AddComponent<Camera>();
            // The canvas was built before any camera existed; it picks up the main one when a
            // frame runs.
            Assert.Null(manager.AttachedCamera);
            Host.Step();
            Assert.Same(main, manager.AttachedCamera);

            var uiNode = new Node("InterfaceCamera");
            var ui = uiNode.AddComponent<Camera>();
            uiNode.AddComponent<UICamera>();
            Assert.Same(ui, UICamera.Current);
            Assert.Same(ui, manager.AttachedCamera); // registered at once: the canvas already had a camera

            EngineObject.Destroy(uiNode);
            main.MakeCurrent();
            Host.Frames(2); // the destroyed camera is gone after the frame's destroy flush
            Assert.Same(main, manager.AttachedCamera);
        }
    }
}
