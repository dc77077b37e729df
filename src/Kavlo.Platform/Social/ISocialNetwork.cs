namespace Kavlo.Platform.Social
{
    /// <summary>The answer to a login.</summary>
    public sealed class SocialLoginResult
    {
        public bool Cancelled;
        /// <summary>Null when the login succeeded or was cancelled.</summary>
        public string Error;
        public string UserId;
        public string AccessToken;
    }

    /// <summary>The answer to a graph request: the result as a string-keyed map, or an error.</summary>
    public sealed class SocialGraphResult
    {
        public IDictionary<string, object> ResultDictionary;
        public string Error;
    }

    /// <summary>The social network: initialisation, activation, login, graph reads and app events.</summary>
    public interface ISocialNetwork
    {
        bool IsInitialized { get; }
        bool IsLoggedIn { get; }
        /// <summary>Starts the initialisation; the callback runs once it has ended (either way).</summary>
        void Initialize(Action onInitialized);
        /// <summary>Reports that the application came to the front.</summary>
        void ActivateApp();
        void LogInWithReadPermissions(IReadOnlyList<string> permissions, Action<SocialLoginResult> answer);
        /// <summary>A GET request on the graph, e.g. "/me?fields=name".</summary>
        void GraphGet(string query, Action<SocialGraphResult> answer);
        void LogAppEvent(string name, float? valueToSum, IDictionary<string, object> parameters);
    }
}
