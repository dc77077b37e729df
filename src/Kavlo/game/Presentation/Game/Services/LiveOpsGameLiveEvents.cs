/*
 * Looks up live-event levels and records a won level for one fixed event. The public methods are
 * frame tasks: each repository call delivers through a callback into a local while the task waits,
 * and the mapped result then goes to the caller's callback. CompleteLevel reads the event, saves
 * the progress, reads the event again and compares the two; with the first reading after the save
 * there would be no difference to report.
 */
using System.Collections;
using Kavlo.Core.Data;
using Quillbrook.LiveOps.Core.Data;
using Quillbrook.LiveOps.Data.Mappers;
using Quillbrook.LiveOps.Data.Model;
using Quillbrook.LiveOps.Presentation.Model;

namespace Kavlo.Presentation.Game.Services
{
    /// <summary>Live-event levels from the shipped event database, the player's progress in the data repository.</summary>
    public sealed class LiveOpsGameLiveEvents : IGameLiveEvents
    {
        /// <summary>
        /// ReadEvent uses this event and language for both readings. LogGameAnalytics repeats the
        /// event id inside its own texts.
        /// </summary>
        public const string EventId = "NightOfMuseum";
        public const string Localization = "EN";

        readonly ILiveOpsDataRepository _liveOps;
        readonly IDataRepository _repository;

        public LiveOpsGameLiveEvents(ILiveOpsDataRepository liveOps, IDataRepository repository)
        {
            _liveOps = liveOps;
            _repository = repository;
        }

        public IEnumerator GetLevel(string levelId, Action<LiveEventLevelTarget> callback)
        {
            // Stays null unless the repository calls back with a model; a null mapping result
            // reaches the caller as null.
            LiveEventLevelModel model = null;
            yield return _liveOps.GetLiveEventLevel(levelId, m => model = m);
            var level = ModelDataMapper.MapLiveEventLevelModelToData(model, null);
            callback?.Invoke(level == null ? null : new LiveEventLevelTarget { ID = level.ID, Score = level.Score });
        }

        public IEnumerator CompleteLevel(string levelId, Action<LiveEventLevelOutcome> callback)
        {
            // Read once and used for both readings, so that a difference between them does not
            // come from the base reward.
            int baseReward = Config.Application.LiveEventBaseRewardValue;
            LiveEventData before = null, after = null;
            yield return ReadEvent(baseReward, d => before = d);
            yield return _repository.SaveLiveEventLevelProgress(new LiveEventLevelProgressModel { LevelID = levelId, Progress = 1 });
            yield return ReadEvent(baseReward, d => after = d);

            var postcard = ModelDataMapper.GetLiveEventPostcardsDifference(before, after);
            // EventCompleted needs both readings and a changed IsCompleted, so a level won again
            // in a finished event gives false. EventRewardID is filled whenever the first reading
            // exists, finished or not; look at EventCompleted before using it.
            callback?.Invoke(new LiveEventLevelOutcome
            {
                CompletedPostcardID = postcard?.ID,
                PostcardRewardID = postcard?.RewardID,
                EventCompleted = before != null && after != null && before.IsCompleted != after.IsCompleted,
                EventRewardID = before?.RewardID,
            });
        }

        IEnumerator ReadEvent(int baseReward, Action<LiveEventData> callback)
        {
            LiveEventModel model = null;
            List<LiveEventLevelProgressModel> progress = null;
            yield return _liveOps.GetLiveEvent(EventId, Localization, m => model = m);
            yield return _repository.GetLiveEventLevelProgress(p => progress = p);
            callback(ModelDataMapper.MapLiveEventModelToData(model, baseReward, progress));
        }
    }
}
