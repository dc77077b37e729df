using Kavlo.Presentation.Game;

namespace Kavlo.UI.Game
{
    /// <summary>
    /// Where the game screen and its dialogs get the shared game view model from and give it back.
    /// Until the view model class is part of the build the screens run without one.
    /// </summary>
    public static class GameViewModels
    {
        public static Func<object, IGameViewModel> Get = _ => null;
        public static Action<object> Release = _ => { };
    }

    /// <summary>The wall clock of the game screen's away-time check; replaceable in tests.</summary>
    public static class Clock
    {
        public static Func<DateTime> UtcNow = () => DateTime.UtcNow;
    }
}
