/*
 * Joins the separate row lists of an event query into one tree of models: event, then postcards,
 * then the levels of each. MapLiveEventEntitiesToModel drives this, matching levels to postcards
 * and texts to the event by exact id. The progress mappers convert between cache rows and the
 * models that the completion rules read, and MapSystemLanguageToTag supplies the column tag the
 * text query needs.
 */
using Kavlo.Runtime;
using Quillbrook.LiveOps.Core.Data.Local.Entities;
using Quillbrook.LiveOps.Data.Model;

namespace Quillbrook.LiveOps.Data.Mappers
{
    /// <summary>
    /// Turns database rows into models and models into what screens show (the rules of the event
    /// live in the other half of this class).
    /// </summary>
    public static partial class ModelDataMapper
    {
        public static LiveEventModel MapLiveEventEntitiesToModel(LiveEventEntity liveEvent, List<PostcardEntity> postcards, List<EventLevelEntity> levels, List<StringEntity> strings)
        {
            if (liveEvent == null) return null;
            var model = new LiveEventModel
            {
                ID = liveEvent.ID,
                StartTime = liveEvent.StartTime,
                EndTime = liveEvent.EndTime,
                RewardID = liveEvent.RewardID,
                Name = TextOf(strings, liveEvent.NameStringId),
                Description = TextOf(strings, liveEvent.DescriptionStringId),
            };
            if (postcards != null)
            {
                // Row order is kept, and it matters later: rewards and the playable postcard
                // follow from a postcard's place in this list.
                model.Postcards = new List<LiveEventPostcardModel>(postcards.Count);
                foreach (var entity in postcards)
                {
                    if (entity == null) continue;
                    var postcard = MapPostcardEntityToModel(entity);
                    // A null levels list leaves Levels unset, while a list without a match gives
                    // an empty one; the completion rules treat both as a complete postcard.
                    if (levels != null)
                    {
                        postcard.Levels = new List<LiveEventLevelModel>();
                        // A level whose postcard id names no postcard of the event lands in no list.
                        foreach (var level in levels)
                            if (level != null && string.Equals(level.PostcardId, entity.ID, StringComparison.Ordinal))
                                postcard.Levels.Add(MapEventLevelEntityToModel(level));
                    }
                    model.Postcards.Add(postcard);
                }
            }
            return model;
        }

        /// <summary>
        /// Finds a text by id, not by place, because the list may hold the description alone when
        /// the name row is missing. The first match wins, and null means no such text was read.
        /// </summary>
        static string TextOf(List<StringEntity> strings, string id)
        {
            if (strings == null) return null;
            foreach (var s in strings)
                if (s != null && string.Equals(s.ID, id, StringComparison.Ordinal)) return s.Text;
            return null;
        }

        /// <summary>
        /// Levels is not set here; the event mapping fills it in afterwards, and a postcard mapped
        /// on its own stays without it.
        /// </summary>
        public static LiveEventPostcardModel MapPostcardEntityToModel(PostcardEntity entity) => entity == null ? null : new LiveEventPostcardModel
        {
            ID = entity.ID,
            PostcardUrl = entity.PostcardUrl,
            RewardID = entity.RewardID,
        };

        public static LiveEventLevelModel MapEventLevelEntityToModel(EventLevelEntity entity) => entity == null ? null : new LiveEventLevelModel
        {
            ID = entity.ID,
            Score = entity.Score,
        };

        /// <summary>
        /// The model must not be null: unlike the entity mappers above, this one and its reverse
        /// below do not pass null through.
        /// </summary>
        public static LiveEventLevelProgressEntity MapLiveEventLevelProgressModelToEntity(LiveEventLevelProgressModel model) =>
            new LiveEventLevelProgressEntity { LevelID = model.LevelID, Progress = model.Progress };

        public static LiveEventLevelProgressModel MapLiveEventLevelProgressEntityToModel(LiveEventLevelProgressEntity entity) =>
            new LiveEventLevelProgressModel { LevelID = entity.LevelID, Progress = entity.Progress };

        /// <summary>The STRINGS column of a language: six languages have their own, every other reads EN.</summary>
        public static string MapSystemLanguageToTag(SystemLanguage language) => language switch
        {
            SystemLanguage.French => "FR",
            SystemLanguage.German => "GE",
            SystemLanguage.Italian => "IT",
            SystemLanguage.Portuguese => "PT",
            SystemLanguage.Russian => "RU",
            SystemLanguage.Spanish => "ES",
            _ => "EN",
        };
    }
}
