using System.Collections;
using Quillbrook.LiveOps.Core.Data.Local.Entities;

namespace Quillbrook.LiveOps.Core.Data.Local
{
    /// <summary>The queries of the event database, answering with rows as entities. Every operation is a frame task.</summary>
    public interface ILiveOpsLocalDataRepository
    {
        IEnumerator Initialize();
        IEnumerator GetLiveEvent(string eventId, string localization, Action<LiveEventEntity, List<PostcardEntity>, List<EventLevelEntity>, List<StringEntity>> callback);
        IEnumerator GetPostcard(string postcardId, Action<PostcardEntity> callback);
        IEnumerator GetLiveEventLevel(string levelId, Action<EventLevelEntity> callback);
    }
}
