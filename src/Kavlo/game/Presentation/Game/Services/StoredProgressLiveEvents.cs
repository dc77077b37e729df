/*
 * Keeps level progress when there is no event database to ask: GetLevel answers null, and
 * CompleteLevel saves the progress and reports that nothing else changed.
 */
using System.Collections;
using Kavlo.Core.Data;
using Kavlo.Runtime;
using Quillbrook.LiveOps.Data.Model;

namespace Kavlo.Presentation.Game.Services
{
    /// <summary>Live events without an event database: no level is known; a completed level's progress is still stored.</summary>
    public sealed class StoredProgressLiveEvents : IGameLiveEvents
    {
        readonly IDataRepository _repository;

        public StoredProgressLiveEvents(IDataRepository repository) { _repository = repository; }

        public IEnumerator GetLevel(string levelId, Action<LiveEventLevelTarget> callback)
        {
            // Waits one step first, so the answer does not come within the task's first step.
            yield return null;
            callback?.Invoke(null);
        }

        public IEnumerator CompleteLevel(string levelId, Action<LiveEventLevelOutcome> callback)
        {
            // Without a repository the save is skipped, yet the callback still gets an outcome,
            // with no postcard and EventCompleted false.
            if (_repository != null)
                yield return _repository.SaveLiveEventLevelProgress(new LiveEventLevelProgressModel { LevelID = levelId, Progress = 1 });
            callback?.Invoke(new LiveEventLevelOutcome());
        }
    }
}
