using System.Collections;
using Kavlo.Core.Data;
using Kavlo.Runtime;
using Quillbrook.LiveOps.Data.Model;

namespace Kavlo.Presentation.Game.Services
{
    /// <summary>A live-event level as a game plays it: its id and the score to beat.</summary>
    public sealed class LiveEventLevelTarget
    {
        public string ID;
        public int Score;
    }

    /// <summary>What storing a won level changed: a postcard or the whole event completed, with their reward items.</summary>
    public sealed class LiveEventLevelOutcome
    {
        /// <summary>The postcard the level completed, or null.</summary>
        public string CompletedPostcardID;
        public string PostcardRewardID;
        public bool EventCompleted;
        public string EventRewardID;
    }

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

    /// <summary>Live events without an event database: no level is known; a completed level's progress is still stored.</summary>
    public sealed class StoredProgressLiveEvents : IGameLiveEvents
    {
        readonly IDataRepository _repository;

        public StoredProgressLiveEvents(IDataRepository repository) { _repository = repository; }

        public IEnumerator GetLevel(string levelId, Action<LiveEventLevelTarget> callback)
        {
            yield return null;
            callback?.Invoke(null);
        }

        public IEnumerator CompleteLevel(string levelId, Action<LiveEventLevelOutcome> callback)
        {
            if (_repository != null)
                yield return _repository.SaveLiveEventLevelProgress(new LiveEventLevelProgressModel { LevelID = levelId, Progress = 1 });
            callback?.Invoke(new LiveEventLevelOutcome());
        }
    }
}
