using Kavlo.Core.Bots;
using Kavlo.Core.Data;
using Kavlo.Core.GameSaver;
using Kavlo.Core.GameSettings;
using Kavlo.Core.Rewards;
using Kavlo.Runtime;
using Vesk.Core;

namespace Kavlo.Presentation.Game.Services
{
    /// <summary>An application that hands the game view model its services itself (tests, tools).</summary>
    public interface IGameServicesProvider
    {
        GameServices GetGameServices();
    }
}
