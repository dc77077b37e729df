using System.Collections;
using Quillbrook.LiveOps.Data.Model;

namespace Quillbrook.LiveOps.Core.Data
{
    /// <summary>
    /// The one way the game reads the live event. Every operation is a frame task that does
    /// nothing until the caller steps it; the callback may be absent.
    /// </summary>
    public interface ILiveOpsDataRepository
    {
        /// <summary>Ends when the database is ready (or known to be unreadable).</summary>
        IEnumerator Initialize();

        /// <summary>The event with its postcards and levels, texts in the column of the tag (see ModelDataMapper.MapSystemLanguageToTag); null when there is no such event.</summary>
        IEnumerator GetLiveEvent(string eventId, string localization, Action<LiveEventModel> callback);

        /// <summary>One postcard, without levels; null when there is none.</summary>
        IEnumerator GetPostcard(string postcardId, Action<LiveEventPostcardModel> callback);

        IEnumerator GetLiveEventLevel(string levelId, Action<LiveEventLevelModel> callback);
    }
}
