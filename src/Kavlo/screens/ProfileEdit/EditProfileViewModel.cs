/*
 * Keeps the edited name and avatar in observable sources and runs loading, saving and the social
 * import as coroutines on one task host. OnCreate has to run before anything else, because it
 * creates both the sources and the host; OnDestroy takes the host down. Edits pass through the
 * setters, which mark the profile as changed, while values are checked only when a save is about
 * to send them. The social import writes into the same two sources and then runs the save itself,
 * so both routes end in the same request to close the screen.
 */
using System.Collections;
using Kavlo.Core.Analytics;
using Kavlo.Core.Data;
using Kavlo.Presentation.Model;
using Kavlo.Runtime;
using Vesk.Core;
using Vesk.Flow;
using Vesk.Flow.Generic;
using Vesk.UIKit;
using Vesk.Threads;

namespace Kavlo.Presentation.EditProfile
{
    /// <summary>
    /// The profile editor's state: the name and avatar being edited, the avatar choice, the save
    /// and the import from the social account. Only a sound name and avatar reach the backend.
    /// </summary>
    public class EditProfileViewModel : IEditProfileViewModel, IViewModel
    {
        public const int MaxNameLength = 25;

        public DataSource<string> UserNameActiveState, UserAvatarActiveState;
        public DataSource<bool> ProfileChangedState;
        public DataSource<List<string>> AvailableAvatarsState;
        public DataSource<ProcessingState> SavingDataState, LoadingSocialDataState;
        public EventsSource<BooleanState> RequestCloseSceneEmitter;
        public IDataRepository DataRepository;
        public AnalyticsManager Analytics;
        public Vesk.Connect.SocialConnect SocialBridge;
        public CoroutinesHandler Handler;
        public AvatarsLibrary AvatarsLib;

        /// <summary>
        /// Before OnCreate the source is null, the comparison gives false, and the view model
        /// counts as idle.
        /// </summary>
        public bool IsSaving => SavingDataState?.GetValue() == ProcessingState.InProgress;
        public bool IsLoadingSocial => LoadingSocialDataState?.GetValue() == ProcessingState.InProgress;

        public EditProfileViewModel(IDataRepository repository, AnalyticsManager analytics, Vesk.Connect.SocialConnect social)
        {
            DataRepository = repository;
            Analytics = analytics;
            SocialBridge = social;
        }

        public void OnCreate()
        {
            UserNameActiveState = new DataSource<string>();
            UserAvatarActiveState = new DataSource<string>();
            ProfileChangedState = new DataSource<bool>();
            AvailableAvatarsState = new DataSource<List<string>>();
            SavingDataState = new DataSource<ProcessingState>(ProcessingState.None);
            LoadingSocialDataState = new DataSource<ProcessingState>(ProcessingState.None);
            RequestCloseSceneEmitter = new EventsSource<BooleanState>();
            Handler = CoroutinesHandler.Create();
        }

        public void OnDestroy()
        {
            if (Handler.Alive()) Handler.Destroy();
            Handler = null;
        }

        /// <summary>
        /// These hand out the sources that OnCreate creates, so a caller gets null if it asks
        /// earlier.
        /// </summary>
        public IDataSource<string> GetActiveAvatarState() => UserAvatarActiveState;
        public IDataSource<string> GetActiveNameState() => UserNameActiveState;
        public IDataSource<bool> GetProfileChangedState() => ProfileChangedState;
        public IDataSource<List<string>> GetAvailableAvatarsState() => AvailableAvatarsState;
        public IDataSource<ProcessingState> GetSaveProgressState() => SavingDataState;
        public IDataSource<ProcessingState> GetLoadSocialProgressState() => LoadingSocialDataState;
        public IDataSource<BooleanState> OnRequestCloseScene() => RequestCloseSceneEmitter;

        public void LoadData() => Start(LoadDataTask());
        public void SaveData() => Start(SaveDataTask());
        public void UseSocialAccount() => Start(LoginToGetSocialData());

        /// <summary>
        /// Without a live host or a repository the task is dropped with a warning, and the progress
        /// states do not move.
        /// </summary>
        void Start(IEnumerator task)
        {
            if (!Handler.Alive() || DataRepository == null) { Log.Warning("EditProfileViewModel: no repository or task host"); return; }
            Handler.StartTask(task);
        }

        public void SetActiveAvatar(string avatar) => Change(UserAvatarActiveState, avatar);
        public void SetActiveName(string name) => Change(UserNameActiveState, name);

        /// <summary>
        /// Compares ordinally, so "anna" to "Anna" is a change, while setting the same text again
        /// does nothing. The first value put into an empty source counts as a change too. The flag
        /// goes up before the value, so a subscriber to the value already sees the profile as
        /// changed.
        /// </summary>
        void Change(DataSource<string> state, string value)
        {
            if (state.HasValue() && string.Equals(state.GetValue(), value, StringComparison.Ordinal)) return;
            ProfileChangedState.Accept(true);
            state.Accept(value);
        }

        /// <summary>A name the backend may get: not blank, at most 25 UTF-16 units, well-formed, no invisible or control characters, no towers of combining marks.</summary>
        public static bool IsSendableName(string name) => ProfileRules.IsDisplayName(name, MaxNameLength);

        /// <summary>An avatar the backend may get: a picture id of our library, or an http(s) address on a public host.</summary>
        public static bool IsSendableAvatar(string avatar)
        {
            if (string.IsNullOrWhiteSpace(avatar) || avatar.Length > 2048) return false;
            // One control or white-space character anywhere rejects the value, leading and
            // trailing ones included.
            foreach (var c in avatar) if (char.IsControl(c) || char.IsWhiteSpace(c)) return false;
            // Without a colon there can be no scheme, so the text counts as a picture id; anything
            // with a colon must pass as a web address.
            if (!avatar.Contains(':')) return true;
            return ProfileRules.IsPublicWebAddress(avatar);
        }

        IEnumerator LoadDataTask()
        {
            // Both loads run side by side, and each flag lets the wait below end only when its own
            // load has finished.
            bool libDone = false, profileDone = false;
            string name = null, avatar = null;
            Handler.StartTask(Run(AvatarsLibrary.Load(lib => AvatarsLib = lib), () => libDone = true));
            Handler.StartTask(Run(DataRepository.GetUserProfile(m => { if (m != null) { name = m.Nickname; avatar = m.AvatarUrl; } }), () => profileDone = true));
            while (!libDone || !profileDone) yield return null;
            // The current avatar leads the list and its first match among the library ids is
            // dropped, so it is not offered twice: avatar "b" with ids a, b, c gives b, a, c.
            var list = new List<string> { avatar };
            var ids = new List<string>();
            if (AvatarsLib != null) foreach (var s in AvatarsLib.GetAvatars()) if (s != null) ids.Add(s.Name);
            int same = ids.FindIndex(id => string.Equals(id, avatar, StringComparison.Ordinal));
            if (same >= 0) ids.RemoveAt(same);
            list.AddRange(ids);
            // A name typed while the load was running is kept. Loaded values go straight into the
            // sources, not through Change, so loading does not mark the profile as changed.
            if (!UserNameActiveState.HasValue()) UserNameActiveState.Accept(name);
            UserAvatarActiveState.Accept(avatar);
            AvailableAvatarsState.Accept(list);
        }

        /// <summary>
        /// Calls done when the inner routine ends, even if its callback brought no value, so the
        /// waiting loops do not depend on a result.
        /// </summary>
        static IEnumerator Run(IEnumerator task, Action done)
        {
            yield return task;
            done();
        }

        IEnumerator SaveDataTask()
        {
            // A second save started while one is running ends here. The state is set before the
            // first yield, which closes this gate at once.
            if (IsSaving) yield break;
            SavingDataState.Accept(ProcessingState.InProgress);
            yield return null;
            // Read after the one-step pause, so an edit made in between is still part of this
            // save.
            var avatar = UserAvatarActiveState.HasValue() ? UserAvatarActiveState.GetValue() : null;
            var name = UserNameActiveState.HasValue() ? UserNameActiveState.GetValue() : null;
            // Counts the requests in flight: one up for each value sent, one down in its callback.
            // An empty or rejected value adds nothing, so the wait below cannot hang on it.
            int pending = 0;
            if (!string.IsNullOrEmpty(avatar))
            {
                if (IsSendableAvatar(avatar)) { pending++; Handler.StartTask(DataRepository.SetUserAvatar(avatar, _ => pending--)); }
                else Log.Warning("EditProfile: avatar not sent: neither one of ours nor an http(s) address");
            }
            if (!string.IsNullOrEmpty(name))
            {
                if (IsSendableName(name)) { pending++; Handler.StartTask(DataRepository.SetUserName(name, _ => pending--)); }
                else Log.Warning("EditProfile: name not sent: blank, longer than " + MaxNameLength + " or with characters a name cannot hold");
            }
            while (pending > 0) yield return null;
            Analytics?.LogProfieUpdate();
            // The flag and the state settle before the close request goes out, so a screen
            // reacting to the request finds the save finished.
            ProfileChangedState.Accept(false);
            SavingDataState.Accept(ProcessingState.Successed);
            RequestCloseSceneEmitter.Accept(BooleanState.True);
        }

        IEnumerator LoginToGetSocialData()
        {
            if (IsLoadingSocial) yield break;
            LoadingSocialDataState.Accept(ProcessingState.InProgress);
            // The login callback is ignored; the outcome is read from IsLoggedIn afterwards. The
            // bridge is tested again because it may have gone away during the wait.
            if (SocialBridge.Alive()) yield return SocialBridge.Login(_ => { });
            if (!SocialBridge.Alive() || !SocialBridge.IsLoggedIn)
            {
                // Failed is not InProgress, so the user can start the import again; the name and
                // avatar stay as they were.
                LoadingSocialDataState.Accept(ProcessingState.Failed);
                Log.Warning("social_warning: not Logged in");
                yield break;
            }
            string picture = null, name = null;
            bool pictureDone = false, nameDone = false;
            Handler.StartTask(Run(SocialBridge.GetUserAvatar(u => picture = u), () => pictureDone = true));
            Handler.StartTask(Run(SocialBridge.GetUserName(n => name = n), () => nameDone = true));
            while (!pictureDone || !nameDone) yield return null;
            UserAvatarActiveState.Accept(picture);
            UserNameActiveState.Accept(name);
            LoadingSocialDataState.Accept(ProcessingState.Successed);
            // Runs the save inside this task, so a successful import also asks the screen to
            // close. If another save is already running, this one ends at once.
            yield return SaveDataTask();
        }
    }
}
