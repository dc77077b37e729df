using Kavlo.Platform;
using Kavlo.Platform.Embedded;
using Kavlo.Runtime;

namespace Kavlo.Testing
{
    /// <summary>
    /// The host the game's tests stand on: the engine host with the game's process-wide state put
    /// back too, the head's services built once (as the desktop program builds them) and a navigator
    /// that records the roads between screens.
    /// </summary>
    public sealed class TestHost : RuntimeTestHost
    {
        /// <summary>The services the boot gets, built over this engine's data folder.</summary>
        public PlatformServices Services => _services ??= EmbeddedServices.Create(Engine.DataDir);
        PlatformServices _services;
        /// <summary>The roads between screens the booted game takes, written down as it takes them.</summary>
        public RecordingNavigator Navigator { get; } = new RecordingNavigator();

        public TestHost(EngineOptions options = null) : base(options, Statics.Reset) { }

        /// <summary>
        /// Steps until the main menu on screen has its data (the store answers on worker threads, late
        /// on a busy machine), has shown or dropped this visit's start-up popup, and no dialog is still
        /// entering: from then on the menu opens nothing by itself, so a dialog a test opens stays on
        /// top. True at once when no menu is on screen.
        /// </summary>
        public bool AwaitMenuSettled(double seconds = 60) => StepUntilAnswered(MenuSettled, 600, seconds);

        bool MenuSettled()
        {
            var menu = All<Kavlo.UI.MainMenu.MainMenuScene>().FirstOrDefault(m => m.Alive() && m.CanShowPopup);
            if (menu == null) return true;
            if (!menu.StartUpDone) return false;
            if (menu.ViewModel is Kavlo.Presentation.MainMenu.MainMenuViewModel vm && !vm.IsMustUpdateApp()
                && !(vm.UserProfileState.HasValue() && vm.DailyTournamenState.HasValue() && vm.LiveEventState.HasValue())) return false;
            return !All<Vesk.Dialogs.DialogController>().Any(d => d.Alive() && d.Node.ActiveInHierarchy && !d.Sleeping && !d.Entered);
        }

        /// <summary>Boots the game the way the desktop program does, over <see cref="Services"/> and with <see cref="Navigator"/>.</summary>
        public void BootGame() => Kavlo.GameBoot.Boot(Engine, Services, Navigator);
    }
}
