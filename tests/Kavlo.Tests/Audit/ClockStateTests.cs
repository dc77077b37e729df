using Kavlo.Presentation.Model;
using Kavlo.UI.MainMenu;
using Vesk.Dialogs;

namespace Kavlo.Tests.Audit
{
    /// <summary>
    /// What a screen shows by the hour: the states the audit meets only when it runs at that moment
    /// are each put on the screen here and audited as they stand.
    /// </summary>
    public class ClockStateTests
    {
        public static IEnumerable<object[]> Cases() =>
            from seconds in new[] { -30, 0, 59, 3599, 86399, 200000 }
            from landscape in new[] { false, true }
            select new object[] { seconds, landscape };

        public static IEnumerable<object[]> Styles() =>
            from style in ScreenAuditTests.Styles from landscape in new[] { false, true } select new object[] { style, landscape };

        // Before the event is read from the store, and once it is over or gone, the logo stands where its card was.
        [Theory]
        [MemberData(nameof(Styles))]
        public void Without_a_live_event_the_menu_shows_its_logo_and_reads_in_every_style(string style, bool landscape)
        {
            using var run = new AuditRun(style, landscape);
            run.Scene("MainMenu", () => { }, closeDialogs: false);
            foreach (var d in run.Host.All<DialogController>()) d.Node.SetActive(false);
            var scene = run.Host.All<MainMenuScene>().Single();
            scene.OnLiveEvent(null);
            run.Host.StepSeconds(1.5f);
            Assert.True(scene.Logo.ActiveInHierarchy, "the logo stays away");
            Assert.False(scene.LiveEventView.IsVisible || scene.BtnLiveEvent.Interactable, "the event card stays");
            var found = ScreenAudit.Check(run.Host.Engine);
            Assert.True(found.Count == 0, string.Join("\n", found));
        }

        // The rush hour's countdown: minutes, hours, days, and the processing text it ends on after the hour.
        [Theory]
        [MemberData(nameof(Cases))]
        public void The_rush_hour_countdown_fits_its_card_whatever_is_left(int seconds, bool landscape)
        {
            using var run = new AuditRun("Default", landscape);
            run.Scene("MainMenu", () => { }, closeDialogs: false);
            // What the menu greets with is put aside unanswered (an answer would leave the menu).
            foreach (var d in run.Host.All<DialogController>()) d.Node.SetActive(false);
            var scene = run.Host.All<MainMenuScene>().Single();
            scene.OnRushHourBoard(new LeaderboardData { ResetTime = Kavlo.UI.GameContext.CurrentUtcNow().AddSeconds(seconds + 0.5) });
            run.Host.Frames(3);
            Assert.True(scene.TournamentView.TVTimeRemains.Node.ActiveInHierarchy);
            var found = ScreenAudit.Check(run.Host.Engine);
            Assert.DoesNotContain(found, f => f.Contains("RushHour/TimeRemains", StringComparison.Ordinal));
        }
    }
}
