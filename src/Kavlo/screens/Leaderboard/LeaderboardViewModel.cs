/*
 * Loads the all-time leaderboard and publishes it to subscribers. OnCreate must run first, as it
 * makes both the data source and the coroutine host that LoadData needs. LoadData starts a task
 * that waits one step and then starts the repository request, whose callback maps each model and
 * publishes it.
 */
using System.Collections;
using Kavlo.Core.Data;
using Kavlo.Presentation.Mapper;
using Kavlo.Presentation.Model;
using Kavlo.Runtime;
using Vesk.Core;
using Vesk.Flow;
using Vesk.Flow.Generic;
using Vesk.Threads;

namespace Kavlo.Presentation.Leaderboard
{
    /// <summary>The all-time board, published at every answer (cache, then refresh).</summary>
    public class LeaderboardViewModel : ILeaderboardViewModel, IViewModel
    {
        public DataSource<LeaderboardData> LeaderboardState;
        public IDataRepository DataRepository;
        public CoroutinesHandler Handler;

        public LeaderboardViewModel(IDataRepository repository) { DataRepository = repository; }

        public void OnCreate()
        {
            LeaderboardState = new DataSource<LeaderboardData>();
            Handler = CoroutinesHandler.Create();
        }

        /// <summary>
        /// Destroying the host takes away what the tasks run on; a later LoadData only logs a
        /// warning.
        /// </summary>
        public void OnDestroy()
        {
            if (Handler.Alive()) Handler.Destroy();
            Handler = null;
        }

        /// <summary>
        /// Null until OnCreate has run.
        /// </summary>
        public IDataSource<LeaderboardData> GetLeaderboardState() => LeaderboardState;

        public void LoadData()
        {
            if (!Handler.Alive() || DataRepository == null) { Log.Warning("LeaderboardViewModel: no repository or task host; nothing is loaded"); return; }
            Handler.StartTask(LoadDataTask());
        }

        IEnumerator LoadDataTask()
        {
            yield return null;
            Handler.StartTask(LoadLeaderboard());
        }

        IEnumerator LoadLeaderboard()
        {
            // The callback publishes per answer, so subscribers must accept repeated boards.
            yield return DataRepository.GetAllTimeLeaderboard(model =>
                LeaderboardState.Accept(CoreDataMapper.MapLeaderboardModel(LeaderboardType.AllTime, model, DataRepository, false)));
        }
    }
}
