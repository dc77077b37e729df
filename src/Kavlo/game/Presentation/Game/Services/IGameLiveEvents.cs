using System.Collections;
using Kavlo.Core.Data;
using Kavlo.Runtime;
using Quillbrook.LiveOps.Data.Model;

namespace Kavlo.Presentation.Game.Services
{
    /// <summary>What the game view model needs of the live events.</summary>
    public interface IGameLiveEvents
    {
        /// <summary>Calls back with the level, or null when the event database has no such level.</summary>
        IEnumerator GetLevel(string levelId, Action<LiveEventLevelTarget> callback);

        /// <summary>
        /// Reads the event with the player's progress, stores the level as completed, reads it again
        /// and calls back with what changed between the two readings.
        /// </summary>
        IEnumerator CompleteLevel(string levelId, Action<LiveEventLevelOutcome> callback);
    }
}
