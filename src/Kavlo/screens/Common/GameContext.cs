using Kavlo.Core.Analytics;
using Kavlo.Core.Data;
using Kavlo.Core.Environment;
using Kavlo.Platform.Ads;
using Kavlo.Presentation.Game;
using Kavlo.Presentation.Tutorial;
using Quillbrook.LiveOps.Core.Data;
using Vesk;

namespace Kavlo.UI
{
    /// <summary>Whatever holds the context of the running game (the application).</summary>
    public interface IGameContextHost
    {
        GameContext Context { get; }
    }

    /// <summary>
    /// What the composition root builds once and the screens take from: the view models (each
    /// built over the services its constructor lists), the navigator, the clock and the random
    /// source, and the few services a view reads itself.
    /// </summary>
    public sealed class GameContext
    {
        /// <summary>The running game's context; null until the application has built it.</summary>
        public static GameContext Current => (VeskApplication.Instance as IGameContextHost)?.Context;

        public GameContext(Navigator navigator, TimeProvider clock, RandomSource random)
        {
            Navigator = navigator ?? throw new ArgumentNullException(nameof(navigator));
            Clock = clock ?? throw new ArgumentNullException(nameof(clock));
            Random = random ?? throw new ArgumentNullException(nameof(random));
            GameViewModels = new ViewModelHold<IGameViewModel>(h => ViewModels.Get<GameViewModel>(h), h => ViewModels.Release<GameViewModel>(h));
            TutorialViewModels = new ViewModelHold<ITutorialViewModel>(h => ViewModels.Get<TutorialViewModel>(h), h => ViewModels.Release<TutorialViewModel>(h));
        }

        /// <summary>The one set of roads between the screens.</summary>
        public Navigator Navigator { get; }
        /// <summary>The shared view models, by the factories the composition root registered.</summary>
        public ViewModelRegistry ViewModels { get; } = new ViewModelRegistry();
        /// <summary>The game view model the game screen, the match search and their dialogs share.</summary>
        public ViewModelHold<IGameViewModel> GameViewModels { get; }
        /// <summary>The tutorial screen's view model.</summary>
        public ViewModelHold<ITutorialViewModel> TutorialViewModels { get; }

        /// <summary>The game's clock; tests put in their own.</summary>
        public TimeProvider Clock { get; set; }
        /// <summary>The game's random source (dice throws, bots, pictures); tests seed their own.</summary>
        public RandomSource Random { get; set; }

        public DateTime UtcNow => Clock.GetUtcNow().UtcDateTime;
        /// <summary>The running game's UTC time; the machine's before there is a game.</summary>
        public static DateTime CurrentUtcNow() => Current?.UtcNow ?? SystemClock.UtcNow;
        public DateTime LocalNow => Clock.GetLocalNow().LocalDateTime;

        // The services a view reads itself, past any view model.
        public GameDataRepository DataRepository { get; init; }
        public ILiveOpsDataRepository LiveOpsData { get; init; }
        public IEnvironment Environment { get; init; }
        public AnalyticsManager Analytics { get; init; }
        public IAdMediation AdMediation { get; init; }
    }
}
