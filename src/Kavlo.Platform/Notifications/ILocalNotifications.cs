namespace Kavlo.Platform.Notifications
{
    /// <summary>What a local notification shows.</summary>
    public sealed class NotificationContent
    {
        public string Title;
        public string Body;
        public int Badge;
        public string CategoryId;
        public Dictionary<string, string> UserInfo = new Dictionary<string, string>();
    }

    /// <summary>A scheduled notification that has not been delivered yet.</summary>
    public sealed class PendingNotification
    {
        public string Id;
        public NotificationContent Content;
        /// <summary>Local date and time.</summary>
        public DateTime FireTime;
    }

    /// <summary>
    /// The device's local notifications: schedule at a local date and time, list, cancel,
    /// clear delivered ones, and the application-icon badge.
    /// </summary>
    public interface ILocalNotifications
    {
        bool IsInitialized { get; }
        void Initialize();
        /// <summary>Schedules the content at a local date and time; returns the request's id.</summary>
        string Schedule(NotificationContent content, DateTime localFireTime);
        /// <summary>Answers with every pending request (id, content with its category id, time).</summary>
        void GetPendingNotificationRequests(Action<IReadOnlyList<PendingNotification>> answer);
        void CancelPending(string id);
        void CancelAllPending();
        void ClearDelivered();
        void SetBadge(int count);
    }

    /// <summary>Where delivered notifications and the badge are shown.</summary>
    public interface INotificationFace
    {
        void ShowNotification(NotificationContent content);
        void ShowBadge(int count);
    }
}
