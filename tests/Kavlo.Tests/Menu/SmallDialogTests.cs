/*
 * Drives the rating, choice, update, unsaved-changes and start-game dialogs with simulated taps
 * and checks what each one reports. The constructor makes the canvas before a test body runs. A
 * test hands the dialog returned by a static Show call to Open, which steps the host until the
 * dialog can take input; the test then taps nodes through Host and reads GetResult or the visible
 * state. Where a test shows two dialogs in turn, StepUntilGone lets the first disappear before the
 * second is opened, so a tap cannot land on the old one.
 */
using Kavlo.Presentation.Model;
using Kavlo.Presentation.Model.Game;
using Kavlo.Runtime;
using Kavlo.Tests.Dialogs;
using Kavlo.UI.Common;
using Kavlo.UI.MainMenu;
using Kavlo.UI.Rate;
using Kavlo.UI.UnsavedChanges;
using Kavlo.UI.UpdateApp;
using Vesk.Dialogs;

namespace Kavlo.Tests.Menu
{
    public class SmallDialogTests : DialogTest
    {
        /// <summary>
        /// The test framework creates a new instance for each test case, so every case starts with
        /// a canvas of its own.
        /// </summary>
        public SmallDialogTests() => MakeDialogCanvas();

        /// <summary>
        /// Returns the same dialog so that showing and waiting fit in one expression. The wait is
        /// needed before any tap: a background tap sent before the background is armed would not
        /// close the dialog.
        /// </summary>
        T Open<T>(T dialog) where T : DialogController
        {
            Assert.NotNull(dialog);
            Host.Frames(30); // started, entered, the background armed
            return dialog;
        }

        /// <summary>
        /// Stars are counted from index 0, so tapping StarsView[2] selects three and tapping
        /// StarsView[0] afterwards shrinks the choice to one. The reported number follows the last
        /// tap, hence 1. The rate button cannot be used until a star is chosen.
        /// </summary>
        [Fact]
        public void Rate_stars_fill_up_to_the_tapped_one_and_the_rate_button_reports_their_number()
        {
            var dialog = Open(RateDialog.Show());
            Assert.False(dialog.BtnRate.Interactable);
            Assert.True(Host.Tap(dialog.StarsView[2].Node));
            Assert.Equal(new[] { true, true, true, false, false }, dialog.StarsView.Select(s => s.IsSelected));
            Assert.True(dialog.BtnRate.Interactable);
            Assert.True(Host.Tap(dialog.StarsView[0].Node));
            Assert.Equal(new[] { true, false, false, false, false }, dialog.StarsView.Select(s => s.IsSelected));
            Assert.True(Host.Tap(dialog.BtnRate.Node));
            Assert.Equal(1, dialog.GetResult(-1));
            StepUntilGone(dialog);
        }

        /// <summary>
        /// Five stars are selected before closing, so the expected 0 shows that the close button
        /// discards the choice. Passing -1 to GetResult keeps the expected 0 distinct from the
        /// argument.
        /// </summary>
        [Fact]
        public void Rate_closed_with_its_close_button_after_choosing_stars_reports_zero()
        {
            var dialog = Open(RateDialog.Show());
            Host.Tap(dialog.StarsView[4].Node);
            Assert.True(Host.Tap(dialog.BtnClose.Node));
            Assert.Equal(0, dialog.GetResult(-1));
            StepUntilGone(dialog);
        }

        /// <summary>
        /// The answer is the index of the selected row: -1 when there is none, 2 for the last of
        /// three items. GetResult is given 99, which is no valid index, so a matching answer must
        /// come from the dialog itself.
        /// </summary>
        [Fact]
        public void Choice_with_no_selection_reports_minus_one_and_a_tapped_row_becomes_the_answer()
        {
            var items = new List<string> { "Online", "Offline", "Both" };
            var none = Open(ChoiceDialog.Show("Game mode", items, -1));
            Assert.Equal(3, none.Buttons.Count);
            Assert.All(none.Buttons, b => Assert.False(b.IsSelected));
            none.Close();
            Assert.Equal(-1, none.GetResult(99));
            StepUntilGone(none);

            // This dialog starts with row 1 selected. Tapping row 2 has to move the selection, not
            // add to it, which is why the whole selection pattern is compared below.
            var dialog = Open(ChoiceDialog.Show("Game mode", items, 1));
            Assert.Equal("Game mode", dialog.Header.Text);
            Assert.Equal("Both", dialog.Buttons[2].TVText.Value);
            Assert.True(Host.Tap(dialog.Buttons[2].Node));
            Assert.True(Host.Tap(dialog.Buttons[2].Node)); // the selected row again: nothing changes, still open
            Assert.Equal(new[] { false, false, true }, dialog.Buttons.Select(b => b.IsSelected));
            Assert.True(dialog.Alive() && !dialog.Sleeping);
            // A row tap only selects, so the dialog still has to be closed, and closing by the
            // background keeps the chosen row as the answer.
            TapBackground();
            Assert.Equal(2, dialog.GetResult(99));
            StepUntilGone(dialog);
        }

        /// <summary>
        /// Two dialogs are needed because either way of closing ends the dialog. An optional update
        /// shows its own description and hides the required one.
        /// </summary>
        [Fact]
        public void Optional_update_closes_by_its_button_and_the_background()
        {
            var byButton = Open(UpdateAppDialog.Show(UpdateAppRequirement.Optional));
            Assert.True(byButton.BtnClose.Node.ActiveSelf);
            Assert.True(byButton.DescriptionOptionalText.Node.ActiveSelf);
            Assert.False(byButton.DescriptionRequiredText.Node.ActiveSelf);
            Assert.True(Host.Tap(byButton.BtnClose.Node));
            StepUntilGone(byButton);

            var byBackground = Open(UpdateAppDialog.Show(UpdateAppRequirement.Optional));
            TapBackground();
            StepUntilGone(byBackground);
        }

        /// <summary>
        /// A required update hides the close button and ignores both a background tap and a direct
        /// Close call. Two taps on the update button must give two page requests, so the button
        /// stays usable after the first. The dialog is still open when the test ends, as nothing
        /// here can close it.
        /// </summary>
        [Fact]
        public void Required_update_cannot_be_dismissed_and_its_button_opens_the_store_page_each_time()
        {
            var urls = new List<string>();
            var sink = Application.UrlSink;
            // The sink is static and shared with other tests, so it is replaced by a recording
            // list and put back in the finally block even when an assertion fails.
            Application.UrlSink = urls.Add;
            try
            {
                var dialog = Open(UpdateAppDialog.Show(UpdateAppRequirement.Required));
                Assert.False(dialog.BtnClose.Node.ActiveSelf);
                Assert.True(dialog.DescriptionRequiredText.Node.ActiveSelf);
                TapBackground();
                dialog.Close();
                // Closing takes frames to finish, so the check waits before concluding that
                // neither attempt worked.
                Host.Frames(30);
                Assert.True(dialog.Alive() && !dialog.Sleeping);
                Assert.True(Host.Tap(dialog.BtnUpdate.Node));
                Assert.True(Host.Tap(dialog.BtnUpdate.Node));
                Assert.Equal(2, urls.Count);
                Assert.All(urls, u => Assert.Equal(Kavlo.Config.Immutable.GooglePlayPage, u));
                Assert.True(dialog.Alive());
            }
            finally { Application.UrlSink = sink; }
        }

        /// <summary>
        /// Each row names the button to tap and the result it must leave. Discarding reports
        /// CancelChanges, which differs from None, the result of closing without a decision.
        /// </summary>
        [Theory]
        [InlineData("save", UnsavedChangesDialog.DialogResult.SaveChanges)]
        [InlineData("discard", UnsavedChangesDialog.DialogResult.CancelChanges)]
        [InlineData("close", UnsavedChangesDialog.DialogResult.None)]
        public void Unsaved_changes_reports_save_discard_or_nothing(string tap, UnsavedChangesDialog.DialogResult expected)
        {
            var dialog = Open(UnsavedChangesDialog.Show());
            // Any text other than "save" or "discard" picks the close button, so a new case with a
            // mistyped name would silently test closing.
            var button = tap == "save" ? dialog.BtnSave : tap == "discard" ? dialog.BtnCancel : dialog.BtnClose;
            Assert.True(Host.Tap(button.Node));
            Assert.Equal(expected, dialog.GetResult(UnsavedChangesDialog.DialogResult.None));
            StepUntilGone(dialog);
        }

        /// <summary>
        /// Only the classic game shows both scores, as in "YOU 45 - 30 OPP". Solo and triples show
        /// the player's 45 alone, although the preview passed in also carries 30 for an opponent.
        /// </summary>
        [Theory]
        [InlineData(GameVariant.Classic, "YOU 45 - 30 OPP")]
        [InlineData(GameVariant.Solo, "SCORE - 45")]
        [InlineData(GameVariant.Triples, "SCORE - 45")]
        public void Start_game_shows_the_saved_score_and_its_close_button_starts_nothing(GameVariant game, string text)
        {
            var dialog = Open(StartGameDialog.Show(new SaveGamePreview { Game = game, Round = 7, MainPlayerScore = 45, OpponentPlayerScore = 30 }));
            Assert.Equal(text, dialog.CurrentGamePreview.Value);
            Assert.Equal(game, dialog.GamePreview.Game);
            Assert.True(Host.Tap(dialog.BtnClose.Node));
            Assert.Equal(StartGameDialog.DialogResult.None, dialog.GetResult(StartGameDialog.DialogResult.None));
            StepUntilGone(dialog);

            // The first dialog has already been closed with None, so a new one is needed to check
            // the continue button. This preview leaves the scores at zero, because only the result
            // matters here.
            var again = Open(StartGameDialog.Show(new SaveGamePreview { Game = game }));
            Assert.True(Host.Tap(again.BtnContinueGame.Node));
            Assert.Equal(StartGameDialog.DialogResult.ContinueGame, again.GetResult(StartGameDialog.DialogResult.None));
        }
    }
}
