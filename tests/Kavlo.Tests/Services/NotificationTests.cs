/*
 * Checks how NotificationManager plans the nine invitations of a first start, keeps them out of
 * quiet hours, and hands them to a notification service once per installation. The pure time
 * functions are called directly with fixed dates. The scheduling tests put the manager over a
 * service and replace its Now, so results do not depend on the day of the run. Recorder stands in
 * where the exact order of service calls matters, while the wrong-clock test uses the file-backed
 * service, whose pending notifications outlive one instance. The launched flag in PlayerPrefs ties
 * successive managers together.
 */
using Kavlo.Core.Notifications;
using Kavlo.Platform.Notifications;
using Kavlo.Runtime;
using Kavlo.Tests.Framework;

namespace Kavlo.Tests.Services
{
    public class NotificationManagerTests : HostedTest
    {
        /// <summary>
        /// Writes each call that changes something as a string, in order, so a test can compare the
        /// whole conversation with the service at once. Schedule returns the content's CategoryId
        /// as the id of the request.
        /// </summary>
        sealed class Recorder : ILocalNotifications
        {
            public readonly List<string> Calls = new();
            public readonly List<(NotificationContent content, DateTime at)> Scheduled = new();
            public bool IsInitialized { get; private set; }
            public void Initialize() { IsInitialized = true; Calls.Add("init"); }
            public string Schedule(NotificationContent content, DateTime localFireTime) { Scheduled.Add((content, localFireTime)); Calls.Add("schedule"); return content.CategoryId; }
            /// <summary>
            /// Answers before returning, and with an empty list, so a caller sees no notifications
            /// left from an earlier start.
            /// </summary>
            public void GetPendingNotificationRequests(Action<IReadOnlyList<PendingNotification>> answer) => answer(Array.Empty<PendingNotification>());
            public void CancelPending(string id) => Calls.Add("cancel " + id);
            public void CancelAllPending() => Calls.Add("cancel all");
            public void ClearDelivered() => Calls.Add("clear");
            public void SetBadge(int count) => Calls.Add("badge " + count);
        }

        /// <summary>
        /// Days after the start for times 1 to 8. Time 0 belongs to the day of the start itself and
        /// has no entry here, hence the index i - 1 below.
        /// </summary>
        static readonly int[] DayOffsets = { 2, 4, 6, 9, 12, 15, 18, 21 };

        [Theory]
        [InlineData(8, 0, "11:00", true)]    // first at 11:00; the rest fall at 08:00 and move to 18:58
        [InlineData(7, 30, null, true)]      // 10:30 is quiet: the first is dropped
        [InlineData(23, 30, null, true)]     // 02:30 is quiet; 23:30 moves back to 18:58 of the same day
        [InlineData(15, 0, "18:00", false)]  // nothing quiet: exact offsets
        public void The_nine_times_of_a_first_start_keep_out_of_quiet_hours(int hour, int minute, string first, bool moved)
        {
            var start = new DateTime(2026, 5, 4, hour, minute, 0, DateTimeKind.Local);
            var times = NotificationManager.PlannedTimes(start);
            Assert.Equal(9, times.Length);
            // A dropped first time is null but keeps its slot, so the array stays at nine and the
            // later indexes do not shift. The null then matches a null expectation.
            Assert.Equal(first, times[0]?.ToString("HH:mm"));
            if (first != null) Assert.Equal(start.Date, times[0].Value.Date);
            for (int i = 1; i < 9; i++)
            {
                var day = start.Date.AddDays(DayOffsets[i - 1]);
                // The date comes from the start's calendar day even when the hour is moved: a
                // start on 4 May at 23:30 gives 6 May 18:58 for the offset 2, not 7 May.
                var expected = moved ? day.AddHours(18).AddMinutes(58) : day.AddHours(hour).AddMinutes(minute);
                Assert.Equal(expected, times[i]);
            }
        }

        [Theory]
        [InlineData(10, 59, true)]
        [InlineData(11, 0, false)]
        [InlineData(21, 59, false)]
        [InlineData(22, 0, true)]
        [InlineData(0, 0, true)]
        public void Quiet_hours_go_by_the_hour_alone(int hour, int minute, bool quiet)
        {
            // The 30 seconds show the two outcomes apart: a quiet time becomes exactly 18:58:00,
            // while 21:59:30 must come back unchanged, seconds included.
            var t = new DateTime(2026, 1, 1, hour, minute, 30);
            Assert.Equal(quiet, NotificationManager.IsBadNotificationTime(t));
            Assert.Equal(quiet ? new DateTime(2026, 1, 1, 18, 58, 0) : t, NotificationManager.CorrectLaunchTime(t));
        }

        [Fact]
        public void A_start_given_in_utc_is_judged_in_local_time()
        {
            var local = new DateTime(2026, 5, 4, 15, 0, 0, DateTimeKind.Local);
            Assert.Equal(NotificationManager.PlannedTimes(local), NotificationManager.PlannedTimes(local.ToUniversalTime()));
            // DateTime equality compares the ticks and ignores Kind, so the comparison above would
            // not notice times marked as UTC. A start at 15:00 drops nothing, so Value is present
            // for all nine.
            Assert.All(NotificationManager.PlannedTimes(local.ToUniversalTime()), t => Assert.Equal(DateTimeKind.Local, t.Value.Kind));
        }

        // Starts of the game, each a day apart on the real calendar, under a clock that may jump:
        // every invitation is delivered once, and none waits beyond three weeks from a real start.
        [Theory]
        [InlineData("steady", new[] { 0, 0, 0 })]
        [InlineData("ahead at the first start", new[] { 200, 0, 0 })]
        [InlineData("ahead at a later start", new[] { 0, 200, 0 })]
        [InlineData("behind at the first start", new[] { -200, 0, 0 })]
        public void Invitations_planned_under_a_wrong_clock_are_delivered_once_and_never_wait_for_months(string clock, int[] offsetDays)
        {
            // The clock text only labels the case in the test output; this assertion is its one
            // use.
            Assert.NotNull(clock);
            // The services created below share this folder, which is how a later start finds what
            // an earlier one scheduled. The random name keeps parallel or repeated runs apart.
            var folder = Path.Combine(Path.GetTempPath(), "kavlo-notes-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(folder);
            try
            {
                var real = new DateTime(2026, 5, 4, 15, 0, 0, DateTimeKind.Local);
                var delivered = new List<string>();
                for (int start = 0; start < offsetDays.Length; start++)
                {
                    // The offset shifts only this start's clock. With { 0, 200, 0 } the three
                    // starts see day 0, day 201 and day 2, so the clock runs backwards between the
                    // last two.
                    var now = real.AddDays(start + offsetDays[start]);
                    var service = new Kavlo.Platform.Embedded.Notifications.FileLocalNotifications(folder) { Now = () => now };
                    var manager = new NotificationManager(service) { Now = () => now };
                    manager.Initialize();
                    manager.LaunchLocalNotifications();
                    // Read before ClearAll, which clears the delivered notifications.
                    delivered.AddRange(service.Delivered.Select(n => n.CategoryId));
                    manager.ClearAll();
                }
                // The real clock from the last start on: everything left arrives, each once.
                var end = real.AddDays(offsetDays.Length - 1);
                var last = new Kavlo.Platform.Embedded.Notifications.FileLocalNotifications(folder) { Now = () => end };
                IReadOnlyList<PendingNotification> pending = null;
                last.GetPendingNotificationRequests(p => pending = p);
                // 22 days is the largest planned offset, 21, plus one day of slack.
                Assert.All(pending, p => Assert.True(p.FireTime <= end.AddDays(22), p.Id + " waits until " + p.FireTime));
                // 30 days lies past the 22-day bound just checked, so everything still pending is
                // due when Initialize runs. The clock has to move before that call.
                last.Now = () => end.AddDays(30);
                last.Initialize();
                delivered.AddRange(last.Delivered.Select(n => n.CategoryId));
                // Equal counts mean no category arrived twice. The nine below then means that none
                // was lost, since a 15:00 start drops no time.
                Assert.Equal(delivered.Distinct().Count(), delivered.Count);
                Assert.Equal(9, delivered.Count);
            }
            finally { try { Directory.Delete(folder, true); } catch { } }
        }

        [Fact]
        public void The_schedule_is_made_once_per_installation_and_delivered_ones_are_cleared_every_start()
        {
            var service = new Recorder();
            // At 07:30 the first time would be 10:30, which is quiet and dropped. That leaves
            // eight schedule calls, numbered 2 to 9.
            var manager = new NotificationManager(service) { Now = () => new DateTime(2026, 5, 4, 7, 30, 0, DateTimeKind.Local) };
            manager.Initialize();
            // The second call must add nothing: the expected list holds a single "init".
            manager.Initialize();
            manager.LaunchLocalNotifications();
            manager.ClearAll();
            Assert.Equal(new[] { "init", "cancel all" }.Concat(Enumerable.Repeat("schedule", 8)).Concat(new[] { "clear", "badge 0" }), service.Calls);
            Assert.Equal(Enumerable.Range(2, 8).Select(i => "tavlorin.daily.notification_" + i), service.Scheduled.Select(s => s.content.CategoryId));
            var second = service.Scheduled[0].content;
            Assert.Equal("Your dice are waiting!", second.Title); // notification 2 uses the first title
            Assert.Equal(1, second.Badge);
            Assert.Empty(second.UserInfo);

            service.Calls.Clear();
            // A new manager over the same service acts as the next start of the game. The stored
            // flag alone must stop it, so it makes no service call and needs no clock of its own.
            new NotificationManager(service).LaunchLocalNotifications();
            Assert.Empty(service.Calls);
            Assert.Equal(1, PlayerPrefs.GetInt(NotificationManager.PrefsKey_NotificationsLaunched, 0));
        }

        [Fact]
        public void Without_a_notification_service_nothing_fails()
        {
            var manager = new NotificationManager();
            manager.Initialize();
            manager.LaunchLocalNotifications();
            manager.ClearAll();
            // A start without a service must not set the flag, or it would count as the start that
            // made the schedule.
            Assert.Equal(0, PlayerPrefs.GetInt(NotificationManager.PrefsKey_NotificationsLaunched, 0));
        }
    }
}
