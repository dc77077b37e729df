using Kavlo.Presentation.LiveEvent;
using Kavlo.Testing;
using Kavlo.Tests.Menu;
using Kavlo.UI.LiveEvent;
using Quillbrook.LiveOps.Presentation.Model;
using Quillbrook.LiveOps.UI.View;

namespace Kavlo.Tests.LiveEvents
{
    /// <summary>The live-event screen driven from the booted game.</summary>
    public class LiveEventSceneTests : IDisposable
    {
        readonly TestHost Host = new TestHost();
        public void Dispose() => Host.Dispose();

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
            Host.StepSeconds(0.5f);
            tutorial.Close();
            Host.Step();
            Assert.Single(Host.All<LiveEventTutorialDialog>());
            for (int i = 0; i < 4; i++) { tutorial.TutorialSliderView.BtnNext.OnClick.Invoke(); Host.Step(); }
            Assert.True(Host.StepUntil(() => Host.All<LiveEventTutorialDialog>().Count == 0, 600));

            // Picking the second level and playing opens the game on it.
            page.LevelViews[1].OnClick.Invoke();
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
            scene.IsEventOver = false;
            scene.SliderView.SlideTo(2, false);
            Host.Step();
            Assert.Equal(LiveEventPostcardState.Close, scene.PostcardViews[2].PostcardData.State);
            Assert.Equal(LiveEventScene.ActionState.Previous, scene.CurrentAction);
            Assert.True(scene.PostcardViews[2].ClosedPostcard.ActiveSelf);
            scene.OnAction();
            Assert.Equal(0, scene.SliderView.CurrentPage);
            Assert.Equal(LiveEventScene.ActionState.Play, scene.CurrentAction);
        }
    }
}
