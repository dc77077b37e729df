/*
 * Supplies what the data tests stand on: a temporary data folder, a loop that steps a headless
 * host until a frame task ends, and two in-memory remotes. A test makes a DataFolder, starts a
 * host over it, gets an initialized repository from Frames.Repository and then passes each
 * repository operation to Frames.Run. Tasks advance only while that loop steps the host, so an
 * operation that is merely called has done nothing yet. OfflineRemote takes its few values from
 * PlayerPrefs, while ScriptedRemote answers from fields the test fills and records what it was
 * asked to post.
 */
using System.Collections;
using Kavlo.Core.Data;
using Kavlo.Core.Data.Remote;
using Kavlo.Core.Data.Remote.Model;
using Kavlo.Runtime;
using Kavlo.Testing;

namespace Kavlo.Tests.Data
{
    /// <summary>An engine over a data folder that outlives it, so a second engine can restart over the same files.</summary>
    public sealed class DataFolder : IDisposable
    {
        /// <summary>
        /// The GUID gives each instance its own directory, so tests running side by side never
        /// share database files.
        /// </summary>
        public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "kavlo-data-test-" + Guid.NewGuid().ToString("N"));
        public DataFolder() { Directory.CreateDirectory(Path); }
        /// <summary>
        /// Each call builds a new host over the same directory, and the caller disposes it.
        /// Disposing a host leaves the files to the folder, which is what lets a test restart over
        /// them.
        /// </summary>
        public TestHost Start() => new TestHost(new EngineOptions { DataDir = Path });
        /// <summary>
        /// Deletion is best effort: a missing directory or a file still held open is ignored, so
        /// cleanup cannot hide the test's own result.
        /// </summary>
        public void Dispose() { try { Directory.Delete(Path, true); } catch { } }
    }

    /// <summary>
    /// Carries no behaviour; Frames.Run needs some component on a node to call StartTask on.
    /// </summary>
    public sealed class TaskHost : Component { }

    /// <summary>The cache database component and its repository, as the boot makes them.</summary>
    public static class Cache
    {
        /// <summary>
        /// The template is registered first because the next statement instantiates it by its path.
        /// </summary>
        public static Kavlo.Core.DB.TavlorinDbManager OpenComponent()
        {
            Kavlo.Core.DB.TavlorinDbManager.RegisterTemplate();
            return Resources.Instantiate(Kavlo.Core.DB.TavlorinDbManager.TemplatePath).GetComponent<Kavlo.Core.DB.TavlorinDbManager>();
        }

        /// <summary>
        /// Returns the repository only once its Initialize task has ended, so callers can read at
        /// once. The budget here is 30 frames, after which the timed allowance in Run applies.
        /// </summary>
        public static Kavlo.Core.Data.Local.LocalDataRepository Initialized(HeadlessHost h, Kavlo.Core.DB.TavlorinDbManager db)
        {
            var local = new Kavlo.Core.Data.Local.LocalDataRepository(db);
            Frames.Run(h, local.Initialize(), maxFrames: 30);
            return local;
        }
    }

    public static class Frames
    {
        /// <summary>Runs a frame task on its own host until it ends; returns the frames it took.</summary>
        public static int Run(HeadlessHost host, IEnumerator task, int maxFrames = 600)
        {
            // Each run gets its own node, so a task is tied to nothing the test itself created.
            var node = new Node("task-host");
            var runner = node.AddComponent<TaskHost>();
            var handle = runner.StartTask(task);
            int frames = 0;
            // Past the frame budget, answers from the thread pool (the embedded backend) still get a
            // generous wall-clock limit, so a busy machine is not a failure.
            var overtime = System.Diagnostics.Stopwatch.StartNew();
            // A null handle counts as a task that is already over, which gives a result of 0
            // frames.
            while (handle != null && handle.IsRunning)
            {
                // The clock restarts once, on the first pass beyond the budget. With maxFrames 30,
                // passes 1 to 30 step freely; pass 31 compares 30 with 30, restarts the clock and
                // raises frames to 31, so the waiting branch begins there.
                if (frames++ == maxFrames) overtime.Restart();
                if (frames > maxFrames)
                {
                    if (overtime.Elapsed > TimeSpan.FromSeconds(60)) throw new TimeoutException("frame task did not end");
                    // Yields the processor for a moment, so thread pool work can finish instead of
                    // competing with a tight loop.
                    Thread.Sleep(1);
                }
                // One step per pass is what moves the task forward, including passes in overtime.
                host.Step();
            }
            // Removes the runner so that later runs on the same host do not gather leftover nodes.
            EngineObject.DestroyImmediate(node);
            return frames;
        }

        /// <summary>A repository over the cache in the engine's data folder and the given remote half.</summary>
        public static GameDataRepository Repository(HeadlessHost host, IRemoteDataRepository remote = null)
        {
            // One offline instance fills both arguments when no remote is given. With a
            // ScriptedRemote it still serves as the second argument, because that class does not
            // implement IBackendNames.
            var offline = new OfflineRemote();
            var repo = GameDataRepository.Create(remote ?? offline, offline);
            Run(host, repo.Initialize());
            return repo;
        }
    }

    /// <summary>A remote half with no backend: never logged in, reads answer none at once, writes are dropped.</summary>
    public sealed class OfflineRemote : IRemoteDataRepository, IBackendNames
    {
        /// <summary>
        /// The id comes from PlayerPrefs, so one stored there earlier is still reported. An empty
        /// string is turned into null, leaving callers a single value for "no user".
        /// </summary>
        public string GetRemoteUserID()
        {
            var id = PlayerPrefs.GetString(Vesk.Connect.BackendConnect.BackendIdKey, null);
            return string.IsNullOrEmpty(id) ? null : id;
        }

        /// <summary>
        /// As iterators, these methods run nothing until stepped: the null callback fires on the
        /// first step, not when the method is called.
        /// </summary>
        public IEnumerator Initialize() { yield break; }
        public IEnumerator GetPlayerProfile(string userId, Action<BackendPlayerProfile> callback) { callback?.Invoke(null); yield break; }
        public IEnumerator GetPlayerAchievements(string userId, Action<string, List<BackendInventoryItem>> callback) { callback?.Invoke(null, null); yield break; }
        public IEnumerator AppendPlayerStatistics(Dictionary<string, int> stats) { yield break; }
        public IEnumerator SetPlayerName(string name) { yield break; }
        public IEnumerator SetPlayerAvatar(string url) { yield break; }
        public IEnumerator GetLeaderboard(string name, Action<BackendLeaderboardResult> callback) { callback?.Invoke(null); yield break; }
        public IEnumerator GetLeaderboardAroundPlayer(string name, Action<BackendLeaderboardAroundPlayerResult> callback) { callback?.Invoke(null); yield break; }
        public string GetRandomName() => Kavlo.Core.Data.Local.GuestName.Create();

        /// <summary>
        /// A generated name is not stored by the getter, so until something sets the property every
        /// read asks GetRandomName again.
        /// </summary>
        public string DefaultName
        {
            get
            {
                var name = PlayerPrefs.GetString(Vesk.Connect.BackendConnect.DefaultNameKey, null);
                return string.IsNullOrEmpty(name) ? GetRandomName() : name;
            }
            set => PlayerPrefs.SetString(Vesk.Connect.BackendConnect.DefaultNameKey, value);
        }
    }

    /// <summary>A backend double whose answers the test scripts; each answers at once, as a logged-in backend would later.</summary>
    public sealed class ScriptedRemote : IRemoteDataRepository
    {
        /// <summary>
        /// Null stands for a user who is not logged in.
        /// </summary>
        public string UserId;
        public BackendPlayerProfile Profile;
        /// <summary>
        /// When null, the awards answer names the requested id as owner; set it to make the backend
        /// report a different one.
        /// </summary>
        public string OwnerId;
        public List<BackendInventoryItem> Items;
        public Dictionary<string, BackendLeaderboardResult> Boards = new();
        public Dictionary<string, BackendLeaderboardAroundPlayerResult> Around = new();
        /// <summary>
        /// Holds the very dictionaries passed in, in call order, so a test can check both the
        /// values and the order of their keys.
        /// </summary>
        public readonly List<Dictionary<string, int>> PostedStatistics = new();
        public readonly List<string> ProfileRequests = new();
        /// <summary>
        /// Frames to wait before each read answers; 0 answers without waiting.
        /// </summary>
        public int DelayFrames;

        public string GetRemoteUserID() => UserId;
        public IEnumerator Initialize() { yield break; }

        /// <summary>
        /// Yields once per delay frame. The callers yield this enumerator itself, so they depend on
        /// the task runner finishing a nested enumerator before it resumes the outer one.
        /// </summary>
        IEnumerator Delay() { for (int i = 0; i < DelayFrames; i++) yield return null; }

        /// <summary>
        /// The request is recorded before the delay, while Profile is read after it, so a change
        /// made in between is what gets answered. The same Profile is returned whatever id is asked
        /// for.
        /// </summary>
        public IEnumerator GetPlayerProfile(string userId, Action<BackendPlayerProfile> callback)
        {
            ProfileRequests.Add(userId);
            yield return Delay();
            callback?.Invoke(Profile);
        }

        public IEnumerator GetPlayerAchievements(string userId, Action<string, List<BackendInventoryItem>> callback)
        {
            yield return Delay();
            callback?.Invoke(OwnerId ?? userId, Items);
        }

        public IEnumerator AppendPlayerStatistics(Dictionary<string, int> stats) { PostedStatistics.Add(stats); yield break; }
        public IEnumerator SetPlayerName(string name) { yield break; }
        public IEnumerator SetPlayerAvatar(string url) { yield break; }

        public IEnumerator GetLeaderboard(string name, Action<BackendLeaderboardResult> callback)
        {
            yield return Delay();
            // A board the test did not script answers null instead of throwing.
            callback?.Invoke(Boards.TryGetValue(name, out var b) ? b : null);
        }

        public IEnumerator GetLeaderboardAroundPlayer(string name, Action<BackendLeaderboardAroundPlayerResult> callback)
        {
            yield return Delay();
            callback?.Invoke(Around.TryGetValue(name, out var b) ? b : null);
        }

        /// <summary>
        /// Builds a profile with one location and one "Score" statistic, present even when the
        /// score is 0.
        /// </summary>
        public static BackendPlayerProfile Player(string id, string name, int score = 0) => new BackendPlayerProfile
        {
            PlayerId = id, DisplayName = name, AvatarUrl = "https://a/" + id,
            Locations = new List<BackendLocation> { new BackendLocation { CountryCode = "DE" } },
            Statistics = new List<BackendStatistic> { new BackendStatistic { Name = "Score", Value = score } },
        };

        /// <summary>
        /// The entry's own name is the plain id but its nested profile's name has an "n-" prefix,
        /// so a test can tell which of the two ended up in the cache. The value fills both
        /// StatValue and the profile's score.
        /// </summary>
        public static BackendLeaderboardEntry Entry(string id, int position, int value) =>
            new BackendLeaderboardEntry { PlayerId = id, DisplayName = id, Position = position, StatValue = value, Profile = Player(id, "n-" + id, value) };
    }
}
