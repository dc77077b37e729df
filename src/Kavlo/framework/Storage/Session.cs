using Kavlo.Runtime;
using Vesk;

namespace Vesk.Core
{
    public interface ISession
    {
        void StartSession();
        int GetSession();
        bool isFirstSession();
        ArgsBundle GetSessionData();
    }
}

namespace Vesk.Core.Generic
{
    /// <summary>Counts runs of the application; per-run values live in memory only.</summary>
    public sealed class VeskGameSession : ISession
    {
        public const string DataSessionKey = "vcg-vgs-session-id";

        public int Id { get; }
        public ArgsBundle SessionData { get; } = new ArgsBundle();

        public VeskGameSession()
        {
            Id = CreateSessionId();
        }

        static int CreateSessionId() => PlayerPrefs.GetInt(DataSessionKey, 0);

        // Id stays fixed for the run, so every call stores the same value.
        public void StartSession() => PlayerPrefs.SetInt(DataSessionKey, Id + 1);
        public int GetSession() => Id;
        public bool isFirstSession() => Id == 0;
        public ArgsBundle GetSessionData() => SessionData;
    }
}
