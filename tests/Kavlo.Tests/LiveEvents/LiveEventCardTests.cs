/*
 * Checks which face the menu's event card shows, how its countdown runs and what a click opens.
 * Card tests build the view alone, give it a clock and call SetupCard with dates set around Now;
 * Menu tests boot the game to its main menu and feed events in by hand. Two kinds of time are at
 * work: the host's steps drive countdowns and animations, while the card's clock only moves when a
 * test moves it. A test that crosses the start of the event has to advance both.
 */
using Kavlo.Presentation.MainMenu;
using Kavlo.Presentation.Model;
using Kavlo.Runtime;
using Kavlo.Testing;
using Kavlo.Tests.Menu;
using Kavlo.UI.LiveEvent;
using Kavlo.UI.MainMenu;
using Quillbrook.LiveOps.Data.Mappers;
using Quillbrook.LiveOps.Presentation.Model;
using Quillbrook.LiveOps.UI.View;
using Vesk;

namespace Kavlo.Tests.LiveEvents
{
    public class LiveEventCardTests : IDisposable
    {
        readonly TestHost Host = new TestHost();
        public void Dispose() => Host.Dispose();

        static readonly DateTime Now = new DateTime(2026, 12, 27, 12, 0, 0, DateTimeKind.Utc);

        /// <summary>
        /// The clock is a function, so a test can change a captured variable and the card reads the
        /// new time.
        /// </summary>
        LiveEventCardView Card(Func<DateTime> clock)
        {
            var card = LiveEventCardView.Build(new Node("Card"), out _);
            card.UtcNow = clock;
            return card;
        }

        /// <summary>
        /// Start and end are seconds from Now; a negative start means the event is already running.
        /// </summary>
        static LiveEventData Event(double startIn, double endIn, bool completed = false) => new LiveEventData
        {
            Name = "Night at the Museum",
            StartDate = Now.AddSeconds(startIn),
            EndDate = Now.AddSeconds(endIn),
            IsCompleted = completed,
        };

        /// <summary>
        /// Single also checks that exactly one face is active; none or two would throw.
        /// </summary>
        static CardStateView Shown(LiveEventCardView card) =>
            new[] { card.PreStartCard, card.StartCard, card.CompleteCard, card.EndCard }.Single(c => c.Node.ActiveSelf);

        /// <summary>
        /// Completion changes the face only before the start, where the countdown then runs to the
        /// end (90000) and not to the start (100). Once running, a completed event still shows the
        /// started face. A start at this very moment counts as started.
        /// </summary>
        [Theory]
        [InlineData(100, 90000, false, "PreStartCard", 100)]
        [InlineData(100, 90000, true, "CompleteCard", 90000)]
        [InlineData(-50, 3599, false, "StartCard", 3599)]
        [InlineData(-50, 3599, true, "StartCard", 3599)]
        [InlineData(0, 65, false, "StartCard", 65)]
        public void Each_phase_shows_its_face_with_the_time_left(double startIn, double endIn, bool completed, string face, int seconds)
        {
            var card = Card(() => Now);
            card.SetupCard(Event(startIn, endIn, completed));
            var shown = Shown(card);
            Assert.Equal(face, shown.Node.Name);
            Assert.Equal(ViewDataMapper.MapLiveEventTimeToString(seconds), shown.TimerView.TVTimer.Value);
            Assert.True(shown.TimerView.Node.ActiveSelf);
            Assert.Equal("NIGHT AT THE MUSEUM", card.PreStartCard.TVName.Value);
            Assert.Equal("NIGHT AT THE MUSEUM", card.StartCard.TVName.Value);
        }

        [Fact]
        public void The_pre_start_countdown_ticks_then_turns_the_card_to_the_running_event_once()
        {
            var now = Now;
            var card = Card(() => now);
            int ends = 0;
            card.StartToActionAnimation.AnimationEnd.AddListener(() => ends++);
            card.SetupCard(Event(3, 3 + 7200));
            Assert.Equal(ViewDataMapper.MapLiveEventTimeToString(3), card.PreStartCard.TimerView.TVTimer.Value);
            // The label drops to 2 while the clock stands still, so host time alone makes it tick.
            Host.StepSeconds(1.05f);
            now = now.AddSeconds(1);
            Assert.Equal(ViewDataMapper.MapLiveEventTimeToString(2), card.PreStartCard.TimerView.TVTimer.Value);
            Host.StepSeconds(1.0f);
            // The clock reaches the start time before the last step ends the three-second
            // countdown, so the card finds a running event when it looks again.
            now = now.AddSeconds(2);
            Host.StepSeconds(1.0f);
            Assert.True(Host.StepUntil(() => ends > 0, 300), "the start animation never ended");
            // Two more seconds give a wrongly repeated transition time to show up in the count.
            Host.StepSeconds(2f);
            Assert.Equal(1, ends);
            Assert.Same(card.StartCard, Shown(card));
            Assert.Equal(LiveEventCardView.StateEvent.Active, card.CurrentState);
            // The started face counts down to the end now.
            var left = card.StartCard.TimerView.TVTimer.Value;
            // The event lasts 7,200 seconds, which would read "2h 00m" when it starts; a leading 1
            // shows that the new countdown has already ticked.
            Assert.StartsWith("1", left);
            Assert.True(card.StartCard.TimerView.Node.ActiveSelf);
        }

        [Fact]
        public void The_running_countdown_hides_its_label_when_the_time_is_up_and_a_new_setup_shows_it_again()
        {
            var now = Now;
            var card = Card(() => now);
            card.SetupCard(Event(-10, 2));
            // The clock stays put here; 3.1 seconds of host time are enough to run out the two
            // seconds left.
            Host.StepSeconds(3.1f);
            Assert.False(card.StartCard.TimerView.Node.ActiveSelf);
            Assert.False(card.TimerTask.IsRunning);
            card.SetupCard(Event(-10, 100));
            Assert.True(card.StartCard.TimerView.Node.ActiveSelf);
            Assert.Equal(ViewDataMapper.MapLiveEventTimeToString(100), card.StartCard.TimerView.TVTimer.Value);
        }

        [Fact]
        public void Transit_to_start_plays_from_the_pre_start_face_and_ends_on_the_started_one()
        {
            var card = Card(() => Now);
            card.SetupCard(Event(-100, 5000));
            int ends = 0;
            card.StartToActionAnimation.AnimationEnd.AddListener(() => ends++);
            card.TransitToStartEvent();
            // The event is already running, yet the transition first puts the pre-start face back,
            // so that there is something to turn from.
            Assert.Same(card.PreStartCard, Shown(card));
            Assert.True(Host.StepUntil(() => ends == 1, 300));
            Assert.Same(card.StartCard, Shown(card));
            // The content must be back at full scale when the animation is over.
            Assert.Equal(System.Numerics.Vector3.One, card.Content.Transform.LocalScale);
        }

        /// <summary>
        /// Boots to the menu, then cuts the scene's own subscriptions, so no other event can
        /// replace the test's. The game clock is set to Now because Event counts its dates from
        /// there; the frames afterwards let the menu settle.
        /// </summary>
        MainMenuScene Menu()
        {
            MenuTestKit.BootToMainMenu(Host);
            var scene = Host.All<MainMenuScene>().Single();
            // Events come from here only.
            scene.Disposables.Dispose();
            Kavlo.Testing.TestGame.Context.Clock = new Kavlo.Testing.TestClock(Now);
            Host.Frames(30);
            return scene;
        }

        [Fact]
        public void The_menu_card_opens_the_event_once_started_and_the_about_dialog_before()
        {
            var scene = Menu();
            scene.OnLiveEvent(Event(3600, 90000));
            Assert.True(scene.LiveEventView.IsVisible);
            Assert.True(Host.Tap(scene.LiveEventView.SelfButton.Node));
            Assert.True(Host.StepUntil(() => Host.All<AboutLiveEventDialog>().Count == 1, 300), "no about dialog");

            scene.OnLiveEvent(Event(-3600, 90000));
            // Raises the click directly instead of tapping, as the about dialog opened above has
            // not been closed.
            scene.LiveEventView.OnClick.Invoke();
            Assert.True(Host.StepUntil(() => MenuTestKit.ActiveScene(Host) == LiveEventScene.SceneName, 600), "the event screen did not open");
        }

        [Fact]
        public void The_start_popup_turns_the_card_and_then_opens_the_started_dialog()
        {
            var scene = Menu();
            scene.OnLiveEvent(Event(-60, 90000));
            // What the menu does for its event-started popup.
            scene.LiveEventView.TransitToStartEvent();
            Assert.Same(scene.LiveEventView.PreStartCard, Shown(scene.LiveEventView));
            // The dialog waits for the animation, so the card already shows the started face when
            // it appears.
            Assert.True(Host.StepUntil(() => Host.All<StartLiveEventDialog>().Count == 1, 300), "no start dialog");
            Assert.Same(scene.LiveEventView.StartCard, Shown(scene.LiveEventView));
        }
    }
}
