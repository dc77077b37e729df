/*
 * Loads a profile and its awards from the repository and publishes both to subscribers. OnCreate
 * has to run first, as it makes the data sources and the task host. Each LoadData call goes
 * through Start to Load, which runs the profile and the award request side by side and ends when
 * both are done. Answers are mapped from repository models to presentation models before they are
 * published.
 */
using System.Collections;
using Kavlo.Core.Analytics;
using Kavlo.Core.Data;
using Kavlo.Core.Data.Model;
using Kavlo.Core.Rewards;
using Kavlo.Presentation.Mapper;
using Kavlo.Presentation.Model;
using Kavlo.Runtime;
using Vesk.Core;
using Vesk.Flow;
using Vesk.Flow.Generic;
using Vesk.Threads;

namespace Kavlo.Presentation.Profile
{
    /// <summary>
    /// One player's profile and known awards, shared by the profile scene and the profile dialog.
    /// Every answer of the repository (cache, then refresh) is published as it comes.
    /// </summary>
    public class ProfileViewModel : IProfileViewModel, IViewModel
    {
        public DataSource<UserProfile> UserProfileState;
        public DataSource<List<Achievement>> AchievementsState;
        public CoroutinesHandler Handler;
        /// <summary>
        /// True from the start of a load until both of its requests have ended.
        /// </summary>
        public bool IsLoading;
        public AnalyticsManager Analytics;
        public IDataRepository DataRepository;
        public TavlorinRewardsLibrary RewardsLibrary;

        public ProfileViewModel(IDataRepository repository, AnalyticsManager analytics)
        {
            DataRepository = repository;
            Analytics = analytics;
        }

        /// <summary>
        /// The sources are made here and not in the constructor, so the getters return null until
        /// this has run.
        /// </summary>
        public void OnCreate()
        {
            UserProfileState = new DataSource<UserProfile>();
            AchievementsState = new DataSource<List<Achievement>>();
            RewardsLibrary = TavlorinRewardsLibrary.Instance;
            Handler = CoroutinesHandler.Create();
        }

        public void OnDestroy()
        {
            // With the host gone, a later LoadData is refused in Start with a warning.
            if (Handler.Alive()) Handler.Destroy();
            Handler = null;
        }

        public IDataSource<UserProfile> GetUserProfileState() => UserProfileState;
        public IDataSource<List<Achievement>> GetAchievementsState() => AchievementsState;

        public void LoadData() => Start(LoadDataTask());
        public void LoadData(string userId) => Start(LoadDataTaskByUserID(userId));
        public void TrackProfileOpen() => Analytics?.LogProfileOpen();
        public void TrackProfileDialogOpen() => Analytics?.LogProfileDialogOpen();

        void Start(IEnumerator task)
        {
            // A missing host or repository drops the request: nothing is published, and
            // subscribers keep what they have.
            if (!Handler.Alive() || DataRepository == null) { Log.Warning("ProfileViewModel: no repository or task host; nothing is loaded"); return; }
            Handler.StartTask(task);
        }

        IEnumerator LoadDataTask() => Load(null, false);

        IEnumerator LoadDataTaskByUserID(string userId)
        {
            // No id means the player's own profile, so a dialog opened without one still shows a
            // card.
            if (userId == null) return LoadDataTask();
            return Load(userId, true);
        }

        IEnumerator Load(string userId, bool byId)
        {
            // A load issued while another runs waits one frame only; it never waits for the other.
            if (IsLoading) yield return null;
            IsLoading = true;
            bool profileDone = false, awardsDone = false;
            // Both requests start at once and may end in either order; each sets its own flag, and
            // the loop below waits for the two.
            Handler.StartTask(LoadProfileTask(userId, byId, () => profileDone = true));
            Handler.StartTask(LoadAchievementsTask(userId, byId, () => awardsDone = true));
            while (!profileDone || !awardsDone) yield return null;
            IsLoading = false;
        }

        IEnumerator LoadProfileTask(string userId, bool byId, Action done)
        {
            // May run several times in one request. A null answer, or one that maps to null, is
            // skipped, so the last good profile stays published.
            Action<UserProfileModel> onAnswer = model =>
            {
                if (model == null) return;
                var mapped = CoreDataMapper.MapUserModel(model);
                if (mapped != null) UserProfileState.Accept(mapped);
            };
            // The step ends when the repository's own task ends, whether or not it delivered a
            // profile.
            yield return byId ? DataRepository.GetUserProfile(userId, onAnswer) : DataRepository.GetUserProfile(onAnswer);
            done();
        }

        IEnumerator LoadAchievementsTask(string userId, bool byId, Action done)
        {
            bool answered = false;
            // Unlike the profile, a null answer is published too, as an empty list, because
            // MapKnownAwards never returns null.
            Action<List<AchievementModel>> onAnswer = models =>
            {
                AchievementsState.Accept(MapKnownAwards(models, RewardsLibrary));
                answered = true;
            };
            // Runs as a task of its own, so waiting ends at the first answer while a later refresh
            // can still publish through the same callback.
            Handler.StartTask(byId ? DataRepository.GetUserAchievements(userId, onAnswer) : DataRepository.GetUserAchievements(onAnswer));
            while (!answered) yield return null;
            done();
        }

        /// <summary>The awards the catalogue knows, in order; anything else is dropped.</summary>
        public static List<Achievement> MapKnownAwards(List<AchievementModel> models, TavlorinRewardsLibrary library)
        {
            var list = new List<Achievement>();
            if (models == null) return list;
            foreach (var model in models)
            {
                if (model == null) continue;
                var award = CoreDataMapper.MapAchievementModel(model, library);
                // An award needs both a mapping and an id other than None. With one known and one
                // unmapped model, the result holds just the known one.
                if (award != null && award.RewardID != (int)TavlorinRewardID.None) list.Add(award);
            }
            return list;
        }
    }
}
