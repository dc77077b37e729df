/*
 * Boots the game to its main menu, opens the event screen and checks its pages, action button and
 * dialogs by pressing the same controls a player would. OpenEvent is the common start and leaves
 * the first visit's tutorial open, so a test that needs a clear screen has to tap through it
 * first. The last test writes completion marks into the app session and calls LoadData by hand,
 * which lets it place the load after the player has opened a dialog. Everything moves only as Host
 * is stepped, so checks follow a step or a bounded wait.
 */
using Kavlo.Presentation.LiveEvent;
using Kavlo.Runtime;
using Kavlo.Testing;
using Kavlo.Tests.Menu;
using Kavlo.UI.LiveEvent;
using Quillbrook.LiveOps.Presentation.Model;
using Quillbrook.LiveOps.UI.View;
using Kavlo.Tests.Dialogs;

namespace Kavlo.Tests.LiveEvents
{
    /// <summary>The live-event screen driven from the booted game.</summary>
    public class LiveEventSceneTests : IDisposable
    {
        readonly TestHost Host = new TestHost();
        public void Dispose() => Host.Dispose();

        /// <summary>
        /// Waits twice on purpose: the scene can be active before its pages exist, and the tests
        /// index PostcardViews straight away. Single also asserts that the boot left exactly one
        /// event scene.
        /// </summary>
        LiveEventScene OpenEvent()
        {
            MenuTestKit.BootToMainMenu(Host);
            Assert.True(LiveEventScene.OpenScene());
            Assert.True(Host.StepUntil(() => MenuTestKit.ActiveScene(Host) == LiveEventScene.SceneName && !Vesk.Scenes.VeskScenesManager.IsTransitionActive, 1200));
            var scene = Host.All<LiveEventScene>().Single();
            Assert.True(Host.StepUntil(() => scene.PostcardViews.Count > 0, 600), "no postcard pages were built");
            return scene;
        }

        [Fact]
        public void The_first_visit_shows_the_pages_the_unclosable_tutorial_and_plays_the_selected_level()
        {
            var scene = OpenEvent();
            Assert.Equal(4, scene.PostcardViews.Count);
            Assert.Same(scene.PostcardViews[0], scene.ActivePostcardView);
            var page = scene.ActivePostcardView;
            Assert.Equal(page.PostcardData.Levels.Count, page.LevelViews.Count);
            Assert.Same(page.LevelViews[0], page.CurrentLevelView);
            Assert.True(page.CurrentLevelView.IsSelect);

            // The first visit's tutorial ignores the background and closes only after its last page.
            var tutorial = Host.All<LiveEventTutorialDialog>().Single();
            // The dialog gets half a second to finish opening, so that the refused Close below is
            // not just a call made too early.
            Host.StepSeconds(0.5f);
            tutorial.Close();
            Host.Step();
            Assert.Single(Host.All<LiveEventTutorialDialog>());
            // Four Next taps carry the tutorial past its last page, which is the one way out that
            // this visit allows.
            for (int i = 0; i < 4; i++) { tutorial.TutorialSliderView.BtnNext.OnClick.Invoke(); Host.Step(); }
            Assert.True(Host.StepUntil(() => Host.All<LiveEventTutorialDialog>().Count == 0, 600));

            // Picking the second level and playing opens the game on it.
            page.LevelViews[1].OnClick.Invoke();
            // Selection is exclusive: choosing the second level must release the first and move
            // CurrentLevelView, since the play button opens the game on the current level.
            Assert.False(page.LevelViews[0].IsSelect);
            Assert.Same(page.LevelViews[1], page.CurrentLevelView);
            if (scene.IsEventOver) return; // the shipped event is over on this clock: nothing to play
            Assert.Equal(LiveEventScene.ActionState.Play, scene.CurrentAction);
            scene.BtnAction.OnClick.Invoke();
            Assert.True(Host.StepUntil(() => MenuTestKit.ActiveScene(Host) == "Game", 1200), "the game screen did not open");
        }

        [Fact]
        public void A_closed_postcard_page_offers_to_go_back_to_the_active_one()
        {
            var scene = OpenEvent();
            // Forced off so the outcome does not depend on today's date. With the event over, the
            // action offered could differ from the Previous and Play expected below.
            scene.IsEventOver = false;
            scene.SliderView.SlideTo(2, false);
            Host.Step();
            Assert.Equal(LiveEventPostcardState.Close, scene.PostcardViews[2].PostcardData.State);
            Assert.Equal(LiveEventScene.ActionState.Previous, scene.CurrentAction);
            Assert.True(scene.PostcardViews[2].ClosedPostcard.ActiveSelf);
            scene.OnAction();
            // The action on a closed page slides back to page 0, the active postcard, and the
            // button's meaning changes with the page: Previous on page 2, then Play.
            Assert.Equal(0, scene.SliderView.CurrentPage);
            Assert.Equal(LiveEventScene.ActionState.Play, scene.CurrentAction);
        }

        /// <summary>
        /// What the player has opened before the load answers: None is the plain case, InfoTutorial
        /// the tutorial reached through the Info button.
        /// </summary>
        public enum PlayerDialog { None, InfoTutorial }

        // The screen's load answers after the player opened the tutorial with Info: the reward (and
        // the completion that follows it) wait until the tutorial is closed, rather than covering it.
        [Theory]
        [InlineData(PlayerDialog.InfoTutorial, true)]
        [InlineData(PlayerDialog.InfoTutorial, false)]
        [InlineData(PlayerDialog.None, true)]
        public void The_reward_of_a_late_load_waits_for_the_dialog_the_player_opened_and_the_completion_follows_it(PlayerDialog player, bool completedEvent)
        {
            var scene = OpenEvent();
            // The automatic tutorial must be gone first; otherwise it, and not the dialog from the
            // Info button, could be what holds the reward back.
            foreach (var t in Host.All<LiveEventTutorialDialog>().Where(t => t.Alive()).ToList())
            {
                Host.StepSeconds(0.5f);
                for (int i = 0; i < 6 && t.Alive(); i++) { t.TutorialSliderView.BtnNext.OnClick.Invoke(); Host.Step(); }
            }
            Assert.True(Host.StepUntil(() => !Vesk.Dialogs.DialogManager.HasOpenDialog, 600), "the first visit's tutorial did not close");
            var vm = (LiveEventViewModel)scene.ViewModel;
            var postcard = scene.PostcardViews[1].PostcardData;
            var bundle = Kavlo.Testing.TestGame.App.Session.GetSessionData();
            // These two session values stand for a game that has just finished the second postcard
            // and, depending on the case, the whole event. They are set after the screen's own
            // first load, so the later LoadData is the one that finds them.
            bundle.Set(LiveEventViewModel.CompletedPostcardIdSessionKey, postcard.ID);
            bundle.Set(LiveEventViewModel.CompletedLiveEventSessionKey, completedEvent);

            LiveEventTutorialDialog info = null;
            if (player == PlayerDialog.InfoTutorial)
            {
                scene.BtnInfo.OnClick.Invoke();
                // The condition also stores the dialog in info. The pattern is false for null, so
                // the wait goes on until a living, awake tutorial has finished entering.
                Assert.True(Host.StepUntil(() => (info = Host.All<LiveEventTutorialDialog>().FirstOrDefault(d => d.Alive() && !d.Sleeping)) is { Entered: true }, 600));
            }
            // The answers come now.
            vm.LoadData();
            // The session id changes when the load has taken it, which makes it a usable sign that
            // the answers were handled, even though nothing may be visible yet.
            Assert.True(Host.StepUntilAnswered(() => bundle.Get<string>(LiveEventViewModel.CompletedPostcardIdSessionKey, null) == "", 600), "the load never ended");
            // Two more seconds give a reward that wrongly ignores the open tutorial time to show
            // up, so the empty check below means something.
            Host.StepSeconds(2f);
            if (info != null)
            {
                PlayerDialogCheck.OnlyAndTappable(Host, info, info.BtnClose, info.TutorialSliderView.BtnNext);
                Assert.Empty(Host.All<RewardPostcardDialog>());
                info.BtnClose.OnClick.Invoke();
            }

            RewardPostcardDialog reward = null;
            Assert.True(Host.StepUntil(() => (reward = Host.All<RewardPostcardDialog>().FirstOrDefault(d => d.Alive() && !d.Sleeping)) != null, 600), "the reward never came");
            Assert.Same(reward, scene.ActiveDialog);
            // The completed postcard is the second one, so the slider must have moved to page 1 to
            // show it behind its reward.
            Assert.Equal(1, scene.SliderView.CurrentPage);
            Assert.True(Host.StepUntil(() => reward.Entered, 600));
            PlayerDialogCheck.OnlyAndTappable(Host, reward, reward.BtnClose, reward.BtnClaimReward);

            // The completion follows the reward, when the event was completed.
            reward.BtnClose.OnClick.Invoke();
            Assert.True(Host.StepUntil(() => !reward.Alive(), 600));
            // The pause serves both cases: it lets the completion dialog arrive when one is due,
            // and gives an unwanted one the chance to appear when none is.
            Host.StepSeconds(1f);
            var completion = Host.All<CompleteEventDialog>().Where(d => d.Alive()).ToList();
            Assert.Equal(completedEvent ? 1 : 0, completion.Count);
            if (completedEvent) Assert.Same(completion[0], scene.ActiveDialog);
        }
    }
}
