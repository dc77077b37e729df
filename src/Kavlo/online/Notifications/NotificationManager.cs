using Kavlo.Platform.Notifications;
using Kavlo.Runtime;
using Vesk.Localizations;

namespace Kavlo.Core.Notifications
{
    /// <summary>
    /// Schedules, once per installation, nine notifications inviting the player back over the
    /// first three weeks, kept out of the night and early morning, and clears delivered ones and
    /// the badge on every start. All times are the device's local time.
    /// </summary>
    public class NotificationManager
    {
        public const string PrefsKey_NotificationsLaunched = "cr-nm-notifications-launched";

        public static readonly TimeSpan PrimeTime = new TimeSpan(18, 58, 0);
        public static readonly TimeSpan SilenceTimeStart = new TimeSpan(22, 0, 0);
        public static readonly TimeSpan SilenceTimeEnd = new TimeSpan(10, 0, 0);

        static readonly int[] OffsetHours = { 3, 48, 96, 144, 216, 288, 360, 432, 504 };

        public readonly string[] NotificationID;
        public readonly StringID[] Titles;
        public readonly StringID[] Bodies;

        /// <summary>The notification service; none means nothing is ever scheduled.</summary>
        public ILocalNotifications Notifications { get; set; }
        /// <summary>The device's local clock.</summary>
        public Func<DateTime> Now { get; set; } = () => SystemClock.Now;

        public NotificationManager() : this(null) { }

        public NotificationManager(ILocalNotifications notifications)
        {
            Notifications = notifications;
            NotificationID = Enumerable.Range(1, 9).Select(i => "tavlorin.daily.notification_" + i).ToArray();
            Titles = new[]
            {
                StringID.NotificationTitleII, StringID.NotificationTitleI, StringID.NotificationTitleIV,
                StringID.NotificationTitleIII, StringID.NotificationTitleV, StringID.NotificationTitleVI,
                StringID.NotificationTitleII, StringID.NotificationTitleI, StringID.NotificationTitleIV,
            };
            Bodies = new[]
            {
                StringID.NotificationMsgII, StringID.NotificationMsgI, StringID.NotificationMsgIV,
                StringID.NotificationMsgIII, StringID.NotificationMsgV, StringID.NotificationMsgVI,
                StringID.NotificationMsgII, StringID.NotificationMsgI, StringID.NotificationMsgIV,
            };
        }

        public void Initialize()
        {
            if (Notifications == null) { Log.Warning("NotificationManager: no notification service on this device"); return; }
            if (!Notifications.IsInitialized) Notifications.Initialize();
        }

        public void LaunchLocalNotifications()
        {
            if (Notifications == null) return;
            var now = Now();
            if (PlayerPrefs.GetInt(PrefsKey_NotificationsLaunched, 0) == 1)
            {
                if (!PlannedUnderAClockAhead(now)) return;
                // Else they would wait for a date the player may not see for months.
                Log.Warning("NotificationManager: the invitations were planned under a clock that ran ahead; planned again from now");
                foreach (var id in NotificationID) Notifications.CancelPending(id);
            }
            else Notifications.CancelAllPending();
            var times = PlannedTimes(now);
            for (int i = 0; i < times.Length; i++)
                if (times[i].HasValue) Notifications.Schedule(BuildDailyNotificationContent(i), times[i].Value);
            PlayerPrefs.SetInt(PrefsKey_NotificationsLaunched, 1);
        }

        /// <summary>Whether one of the invitations waits for later than a first start made now would plan it.</summary>
        bool PlannedUnderAClockAhead(DateTime now)
        {
            var latest = (now.Kind == DateTimeKind.Utc ? now.ToLocalTime() : now).AddHours(OffsetHours[^1] + 24);
            bool ahead = false;
            Notifications.GetPendingNotificationRequests(list =>
                ahead = list != null && list.Any(p => p != null && Array.IndexOf(NotificationID, p.Id) >= 0 && p.FireTime > latest));
            return ahead;
        }

        /// <summary>
        /// The fire times of a first start, in local time (a UTC start is turned into local time
        /// first, as quiet hours are the player's); null for a dropped one.
        /// </summary>
        public static DateTime?[] PlannedTimes(DateTime now)
        {
            if (now.Kind == DateTimeKind.Utc) now = now.ToLocalTime();
            // A plain loop: LINQ over DateTime? is compiled at run time, on the launcher's frame.
            var times = new DateTime?[OffsetHours.Length];
            for (int i = 0; i < times.Length; i++)
            {
                var t = now.AddHours(OffsetHours[i]);
                times[i] = i == 0 ? (IsBadNotificationTime(t) ? null : t) : CorrectLaunchTime(t);
            }
            return times;
        }

        public void ClearAll()
        {
            if (Notifications == null) return;
            Notifications.ClearDelivered();
            Notifications.SetBadge(0);
        }

        /// <summary>Quiet: an hour of 22 or later, or of 10 or earlier (22:00 to 10:59:59).</summary>
        public static bool IsBadNotificationTime(DateTime launchTime) =>
            launchTime.Hour >= SilenceTimeStart.Hours || launchTime.Hour <= SilenceTimeEnd.Hours;

        /// <summary>A quiet time moves to 18:58 of the same calendar day; other times stay.</summary>
        public static DateTime CorrectLaunchTime(DateTime launchTime) =>
            IsBadNotificationTime(launchTime) ? DateTime.SpecifyKind(launchTime.Date + PrimeTime, launchTime.Kind) : launchTime;

        public NotificationContent BuildDailyNotificationContent(int d) => new NotificationContent
        {
            Title = LocalizationUtils.ToText(Titles[d]),
            Body = LocalizationUtils.ToText(Bodies[d]),
            Badge = 1,
            CategoryId = NotificationID[d],
            UserInfo = new Dictionary<string, string>(),
        };
    }
}
