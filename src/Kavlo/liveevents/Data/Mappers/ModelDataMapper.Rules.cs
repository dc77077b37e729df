/*
 * Works out what the player has finished and may play next by joining an event's models with saved
 * level progress. The work goes from the bottom up: a level is completed by its progress entry, a
 * postcard by its levels, and the event by its postcards. MapLiveEventModelToData then opens the
 * first unfinished postcard, since the postcard mapper itself yields just Complete or Close.
 * Comparing two such results with GetLiveEventPostcardsDifference shows which postcard changed
 * state between them.
 */
using Quillbrook.LiveOps.Data.Model;
using Quillbrook.LiveOps.Presentation.Model;

namespace Quillbrook.LiveOps.Data.Mappers
{
    public static partial class ModelDataMapper
    {
        /// <summary>
        /// Dates made from this by AddTicks keep its Unspecified kind. Subtraction ignores kind, so
        /// a local time passed to ConvertDateTimeToUnixTimestamp would be counted as if it were
        /// UTC.
        /// </summary>
        static readonly DateTime Epoch = new DateTime(1970, 1, 1, 0, 0, 0, DateTimeKind.Unspecified);

        /// <summary>
        /// The event with the player's progress: rewards double along the postcards, the first
        /// postcard that is not complete is the one playable (Active).
        /// </summary>
        public static LiveEventData MapLiveEventModelToData(LiveEventModel model, int baseRewardValue, List<LiveEventLevelProgressModel> levelProgressModels)
        {
            if (model == null) return null;
            var data = new LiveEventData
            {
                StartDate = ConvertTimestampToDateTime(model.StartTime),
                EndDate = ConvertTimestampToDateTime(model.EndTime),
                Name = model.Name,
                Description = model.Description,
                RewardID = model.RewardID,
            };
            // Without postcards the event is returned before IsCompleted or the Postcards list is
            // touched.
            if (model.Postcards == null || model.Postcards.Count == 0) return data;

            data.Postcards = new List<LiveEventPostcardData>(model.Postcards.Count);
            int reward = baseRewardValue;
            foreach (var postcardModel in model.Postcards)
            {
                var postcard = MapLiveEventPostcardModelToData(postcardModel, levelProgressModels);
                if (postcard == null) continue;
                postcard.Reward = reward;
                data.Postcards.Add(postcard);
                // A base of 100 gives 100, 200, 400 along the list. The shift comes after the null
                // check, so a skipped postcard does not use up a doubling.
                reward <<= 1;
            }
            // Order matters here. Complete, Close, Close becomes Complete, Active, Close with
            // IsCompleted false, because the loop stops at the first Close. IsCompleted stays true
            // only when the loop runs through to the end on Complete postcards.
            foreach (var postcard in data.Postcards)
            {
                if (postcard.State == LiveEventPostcardState.Complete)
                {
                    data.IsCompleted = true;
                    continue;
                }
                if (postcard.State == LiveEventPostcardState.Close)
                {
                    data.IsCompleted = false;
                    postcard.State = LiveEventPostcardState.Active;
                    break;
                }
            }
            return data;
        }

        public static LiveEventPostcardData MapLiveEventPostcardModelToData(LiveEventPostcardModel model, List<LiveEventLevelProgressModel> levelProgressModels)
        {
            if (model == null) return null;
            var data = new LiveEventPostcardData
            {
                ID = model.ID,
                PostcardUrl = model.PostcardUrl,
                RewardID = model.RewardID,
            };
            // A postcard without levels has nothing left to play: it counts as complete.
            if (model.Levels == null || model.Levels.Count == 0)
            {
                data.State = LiveEventPostcardState.Complete;
                return data;
            }
            data.Levels = new List<LiveEventLevelData>(model.Levels.Count);
            foreach (var levelModel in model.Levels)
            {
                var level = MapLiveEventLevelModelToData(levelModel, levelProgressModels);
                if (level == null) continue;
                data.Levels.Add(level);
                if (level.IsCompleted) data.CountCompletedLevels++;
            }
            // Null levels were left out of both numbers, so they cannot hold a postcard back: 2
            // completed of 2 mapped levels is Complete, 1 of 2 is Close.
            data.State = data.CountCompletedLevels == data.Levels.Count ? LiveEventPostcardState.Complete : LiveEventPostcardState.Close;
            return data;
        }

        public static LiveEventLevelData MapLiveEventLevelModelToData(LiveEventLevelModel model, List<LiveEventLevelProgressModel> levelProgressModels)
        {
            if (model == null) return null;
            bool completed = false;
            if (levelProgressModels != null)
            {
                foreach (var progress in levelProgressModels)
                {
                    if (progress == null || !string.Equals(progress.LevelID, model.ID, StringComparison.Ordinal)) continue;
                    // The first entry with the level's id decides and later duplicates are
                    // ignored. Exactly 1 means completed; another value, or no entry, leaves the
                    // level open.
                    completed = progress.Progress == 1;
                    break;
                }
            }
            return new LiveEventLevelData
            {
                ID = model.ID,
                IsCompleted = completed,
                Score = model.Score,
                Difficulty = MapScoreToDifficulty(model.Score),
            };
        }

        public static LiveEventLevelDifficulty MapScoreToDifficulty(int score) => score switch
        {
            200 => LiveEventLevelDifficulty.Easy,
            250 => LiveEventLevelDifficulty.Medium,
            300 => LiveEventLevelDifficulty.Hard,
            _ => LiveEventLevelDifficulty.None,
        };

        /// <summary>Unix seconds as a date-time with no zone attached (the value is UTC).</summary>
        public static DateTime ConvertTimestampToDateTime(long seconds) => Epoch.AddTicks(seconds * TimeSpan.TicksPerSecond);

        /// <summary>
        /// The cast drops the fraction, so 1.9 seconds after the epoch gives 1.
        /// </summary>
        public static long ConvertDateTimeToUnixTimestamp(DateTime dateTime) => (long)(dateTime - Epoch).TotalSeconds;

        /// <summary>
        /// The postcard of the first reading whose state differs in the second one (the postcard a
        /// won level completed), or null.
        /// </summary>
        public static LiveEventPostcardData GetLiveEventPostcardsDifference(LiveEventData liveEventData, LiveEventData updLiveEventData)
        {
            var before = liveEventData?.Postcards;
            var after = updLiveEventData?.Postcards;
            if (before == null || after == null) return null;
            int n = Math.Min(before.Count, after.Count);
            // Postcards are compared by index, so both readings must list them in the same order.
            // When Active, Close turns into Complete, Active, both places differ; the earlier one
            // is returned, as the object from the first reading, still marked Active.
            for (int i = 0; i < n; i++)
                if (before[i].State != after[i].State) return before[i];
            return null;
        }
    }
}
