using Vesk.Core;

namespace Kavlo.Presentation.Session
{
    /// <summary>
    /// Typed access to the menus' once-per-run marks in the run's data bundle. Holds nothing itself,
    /// so every instance of one run sees the same values.
    /// </summary>
    public class SessionData
    {
        public const string MainMenuOpensCountKey = "main-menu-opens-count";
        public const string SeenUpdateDialogKey = "seen-update-dialog";
        public const string SeenCoinAdDialogKey = "seen-coin-ad-dialog";

        public readonly ISession Session;

        public SessionData(ISession session) { Session = session; }

        public int MainMenuOpensCount
        {
            get => Session.GetSessionData().Get(MainMenuOpensCountKey, 0);
            set => Session.GetSessionData().Set(MainMenuOpensCountKey, value);
        }

        public bool SeenUpdateDialog
        {
            get => Session.GetSessionData().Get(SeenUpdateDialogKey, false);
            set => Session.GetSessionData().Set(SeenUpdateDialogKey, value);
        }

        public bool SeenCoinAdDialog
        {
            get => Session.GetSessionData().Get(SeenCoinAdDialogKey, false);
            set => Session.GetSessionData().Set(SeenCoinAdDialogKey, value);
        }
    }
}
