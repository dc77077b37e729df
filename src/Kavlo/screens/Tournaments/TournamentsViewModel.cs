/*
 * Loads four tournament leaderboards from the repository and exposes each as two data sources, one
 * for the mapped board and one for its loading state. OnCreate has to run first, because it makes
 * the sources and the coroutine handler that the getters and LoadData depend on. LoadData starts
 * one task, which launches a further task per board; when the repository hands over a model, that
 * board is mapped and pushed into its own pair of sources. OnDestroy gives up the handler but
 * leaves the sources in place.
 */
using System.Collections;
using Kavlo.Core.Analytics;
using Kavlo.Core.Data;
using Kavlo.Core.Data.Model;
using Kavlo.Presentation.Mapper;
using Kavlo.Presentation.Model;
using Kavlo.Runtime;
using Vesk.Core;
using Vesk.Flow;
using Vesk.Flow.Generic;
using Vesk.Threads;

namespace Kavlo.Presentation.Tournaments
{
    /// <summary>The four running boards (rush hour, daily race, week, month), each published at every answer.</summary>
    public class TournamentsViewModel : ITournamentsViewModel, IViewModel
    {
        public IDataRepository DataRepository;
        public AnalyticsManager Analytics;
        public CoroutinesHandler Handler;
        public DataSource<ProcessingState> RushHourLoadingState, DailyRaceLoadingState, WeeklyLeaderboardLoadingState, MonthlyLeaderboardLoadingState;
        public DataSource<LeaderboardData> RushHourState, DailyRaceState, WeeklyLeaderboardState, MonthlyLeaderboardState;

        public TournamentsViewModel(IDataRepository repository, AnalyticsManager analytics)
        {
            DataRepository = repository;
            Analytics = analytics;
        }

        public void OnCreate()
        {
            RushHourLoadingState = new DataSource<ProcessingState>();
            DailyRaceLoadingState = new DataSource<ProcessingState>();
            WeeklyLeaderboardLoadingState = new DataSource<ProcessingState>();
            MonthlyLeaderboardLoadingState = new DataSource<ProcessingState>();
            RushHourState = new DataSource<LeaderboardData>();
            DailyRaceState = new DataSource<LeaderboardData>();
            WeeklyLeaderboardState = new DataSource<LeaderboardData>();
            MonthlyLeaderboardState = new DataSource<LeaderboardData>();
            Handler = CoroutinesHandler.Create();
        }

        public void OnDestroy()
        {
            if (Handler.Alive()) Handler.Destroy();
            Handler = null;
        }

        /// <summary>
        /// The getters return null until OnCreate has run, and each OnCreate replaces the sources,
        /// so subscribers must fetch them afterwards.
        /// </summary>
        public IDataSource<ProcessingState> GetRushHourLoadingState() => RushHourLoadingState;
        public IDataSource<ProcessingState> GetDailyRaceLoadingState() => DailyRaceLoadingState;
        public IDataSource<ProcessingState> GetWeeklyLeaderboardLoadingState() => WeeklyLeaderboardLoadingState;
        public IDataSource<ProcessingState> GetMonthlyLeaderboardLoadingState() => MonthlyLeaderboardLoadingState;
        public IDataSource<LeaderboardData> GetRushHourState() => RushHourState;
        public IDataSource<LeaderboardData> GetDailyRaceState() => DailyRaceState;
        public IDataSource<LeaderboardData> GetMonthlyLeaderboardState() => MonthlyLeaderboardState;
        public IDataSource<LeaderboardData> GetWeeklyLeaderboardState() => WeeklyLeaderboardState;

        /// <summary>
        /// Does nothing when no analytics manager was passed in.
        /// </summary>
        public void TrackTournamentsOpen() => Analytics?.LogTournamentsOpen();

        public void LoadData()
        {
            if (!Handler.Alive() || DataRepository == null) { Log.Warning("TournamentsViewModel: no repository or task host; nothing is loaded"); return; }
            // Every call starts four new reads with their own flags; reads from an earlier call
            // are not stopped here.
            Handler.StartTask(LoadDataTask());
        }

        /// <summary>
        /// Starts the four reads as separate tasks, so a slow board does not hold back the others,
        /// then yields until every flag is set. A read that never calls back keeps this task
        /// waiting.
        /// </summary>
        IEnumerator LoadDataTask()
        {
            var answered = new bool[4];
            Handler.StartTask(Board(LeaderboardType.RushHour, DataRepository.GetRushHourLeaderboard, RushHourState, RushHourLoadingState, () => answered[0] = true));
            Handler.StartTask(Board(LeaderboardType.Monthly, DataRepository.GetMonthlyLeaderboard, MonthlyLeaderboardState, MonthlyLeaderboardLoadingState, () => answered[1] = true));
            Handler.StartTask(Board(LeaderboardType.Weekly, DataRepository.GetWeeklyLeaderboard, WeeklyLeaderboardState, WeeklyLeaderboardLoadingState, () => answered[2] = true));
            Handler.StartTask(Board(LeaderboardType.DailyRace, DataRepository.GetDailyRaceLeaderboard, DailyRaceState, DailyRaceLoadingState, () => answered[3] = true));
            while (Array.IndexOf(answered, false) >= 0) yield return null;
        }

        /// <summary>
        /// Runs one read and publishes its result. The callback may fire more than once: each
        /// answer is published again, while the flag simply stays true.
        /// </summary>
        IEnumerator Board(LeaderboardType type, Func<Action<LeaderboardDataModel>, IEnumerator> read, DataSource<LeaderboardData> state,
            DataSource<ProcessingState> loading, Action answered)
        {
            yield return read(model =>
            {
                // The board goes out before its loading state, so a listener reacting to Successed
                // comes after the data was pushed.
                state.Accept(CoreDataMapper.MapLeaderboardModel(type, model, DataRepository, false));
                loading.Accept(ProcessingState.Successed);
                // Set last, so a true flag means both sources have been updated.
                answered();
            });
        }
    }
}
