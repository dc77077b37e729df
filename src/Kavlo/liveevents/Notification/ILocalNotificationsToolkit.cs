namespace Quillbrook.LiveOps.Core.Notification
{
    /// <summary>What the event notifications ask of the device's local-notification service.</summary>
    public interface ILocalNotificationsToolkit
    {
        bool IsInitialized { get; }
        void Initialize();

        /// <summary>Answers, possibly later, with the pending requests: (id, category id).</summary>
        void GetPendingNotifications(Action<IReadOnlyList<(string Id, string CategoryId)>> callback);

        void Cancel(string id);

        /// <summary>Schedules the content at an instant; the time must carry its kind (UTC or local). Returns the request id.</summary>
        string Schedule(DateTime fireTime, LocalNotificationContent content);
    }

    public sealed class LocalNotificationContent
    {
        public string Title;
        public string Body;
        public int BadgeNumber;
        public string CategoryId;
        public Dictionary<string, string> UserInfo = new Dictionary<string, string>();
    }
}
