using Kavlo.Presentation.Model;
using Vesk.Flow;

namespace Kavlo.Presentation.Launcher
{
    /// <summary>The start-up sequence as the launcher screen sees it.</summary>
    public interface ILauncherViewModel
    {
        /// <summary>The progress of the start-up; a new subscriber hears the current record at once.</summary>
        IDataSource<InitializationResult> GetInitializationState();

        /// <summary>Starts the start-up once; later calls while it runs or after it ended do nothing.</summary>
        void InitializeApp();
    }
}
