using System.Collections;
using Kavlo.Runtime;
using Quillbrook.LiveOps.Core.Data.Local;
using Quillbrook.LiveOps.Core.Data.Local.Entities;
using Quillbrook.LiveOps.Data.Mappers;
using Quillbrook.LiveOps.Data.Model;

namespace Quillbrook.LiveOps.Core.Data
{
    /// <summary>
    /// Lives for the whole run on an object of its own, with the database component as its child.
    /// The queries run as tasks on this component, so they survive the caller's scene; the caller's
    /// task only waits for them and maps the rows. A query task that dies without answering
    /// answers as "nothing found" rather than leaving the caller waiting.
    /// </summary>
    public sealed class LiveOpsDataRepository : Component, ILiveOpsDataRepository
    {
        public ILiveOpsLocalDataRepository LiveOpsLocalData { get; private set; }

        public static LiveOpsDataRepository Create()
        {
            var node = new Node("LiveOpsDataRepository");
            var repository = node.AddComponent<LiveOpsDataRepository>();
            LiveOpsDbManager.RegisterTemplate();
            var dbNode = Resources.Instantiate(LiveOpsDbManager.TemplatePath, node);
            var db = dbNode?.GetComponent<LiveOpsDbManager>();
            node.KeepAcrossScenes();
            repository.Setup(db);
            return repository;
        }

        public void Setup(LiveOpsDbManager dbManager) => LiveOpsLocalData = new LiveOpsLocalDataRepository(dbManager);

        /// <summary>For tests and tools: a repository over a given reader.</summary>
        public void Setup(ILiveOpsLocalDataRepository local) => LiveOpsLocalData = local;

        public IEnumerator Initialize()
        {
            yield return LiveOpsLocalData.Initialize();
        }

        public IEnumerator GetLiveEvent(string eventId, string localization, Action<LiveEventModel> callback)
        {
            bool loaded = false;
            LiveEventEntity liveEvent = null;
            List<PostcardEntity> postcards = null;
            List<EventLevelEntity> levels = null;
            List<StringEntity> strings = null;
            var query = StartTask(LiveOpsLocalData.GetLiveEvent(eventId, localization, (e, p, l, s) =>
            {
                liveEvent = e; postcards = p; levels = l; strings = s;
                loaded = true;
            }));
            while (!loaded && query != null && query.IsRunning) yield return null;
            callback?.Invoke(ModelDataMapper.MapLiveEventEntitiesToModel(liveEvent, postcards, levels, strings));
        }

        public IEnumerator GetPostcard(string postcardId, Action<LiveEventPostcardModel> callback)
        {
            bool loaded = false;
            PostcardEntity postcard = null;
            var query = StartTask(LiveOpsLocalData.GetPostcard(postcardId, p => { postcard = p; loaded = true; }));
            while (!loaded && query != null && query.IsRunning) yield return null;
            callback?.Invoke(ModelDataMapper.MapPostcardEntityToModel(postcard));
        }

        public IEnumerator GetLiveEventLevel(string levelId, Action<LiveEventLevelModel> callback)
        {
            bool loaded = false;
            EventLevelEntity level = null;
            var query = StartTask(LiveOpsLocalData.GetLiveEventLevel(levelId, l => { level = l; loaded = true; }));
            while (!loaded && query != null && query.IsRunning) yield return null;
            callback?.Invoke(ModelDataMapper.MapEventLevelEntityToModel(level));
        }
    }
}
