namespace Kavlo.Platform.MobileServices
{
    /// <summary>What the platform's dependency check found.</summary>
    public enum DependencyStatus : byte
    {
        Available = 0,
        UnavailableDisabled = 1,
        UnavailableInvalid = 2,
        UnavailableMissing = 3,
        UnavailablePermission = 4,
        UnavailableUpdating = 5,
        UnavailableUpdaterequired = 6,
        UnavailableOther = 7,
    }

    /// <summary>A push message as the platform delivers it.</summary>
    public sealed class PushMessage
    {
        public string MessageId;
        public string From;
        public string Title;
        public string Body;
        public Dictionary<string, string> Data = new Dictionary<string, string>();
    }

    /// <summary>
    /// The mobile-app platform: dependency check, analytics events and user properties, remote
    /// configuration (fetch, activate, read), push tokens, push messages and dynamic links.
    /// Continuations are called on the main thread.
    /// </summary>
    public interface IMobileAppPlatform
    {
        void CheckAndFixDependencies(Action<DependencyStatus> continuation);

        void SetAnalyticsCollectionEnabled(bool enabled);
        /// <summary>Inactivity after which the analytics service counts a new visit.</summary>
        void SetSessionTimeout(TimeSpan timeout);
        /// <summary>An event with text parameters in order; null or empty sends the name alone.</summary>
        void LogEvent(string name, IReadOnlyList<KeyValuePair<string, string>> parameters);
        void SetUserProperty(string key, string value);

        /// <summary>Fetches configuration values; the continuation receives whether the last fetch succeeded.</summary>
        void FetchConfig(TimeSpan cacheExpiration, Action<bool> continuation);
        /// <summary>Makes the fetched values the active ones.</summary>
        void ActivateConfig(Action continuation);
        /// <summary>The active configuration, every value as text.</summary>
        IReadOnlyDictionary<string, string> ConfigValues { get; }

        event Action<string> TokenReceived;
        event Action<PushMessage> MessageReceived;
        /// <summary>The text of a dynamic link's URL.</summary>
        event Action<string> DynamicLinkReceived;
    }
}
