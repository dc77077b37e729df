/*
 * Reads live events from small SQLite files built for each test and checks what the repository
 * returns and logs, for sound files and damaged ones. A test starts a host on its data folder,
 * opens a repository on a file through the LiveOps helper and then asks for an event, a postcard
 * or a level. Failed reads are expected to end in null or partial results with an error in the
 * log, not in an exception for the caller. Stored preferences carry over between hosts started on
 * the same folder, which the first-start tests rely on.
 */
using Kavlo.Runtime;
using Kavlo.Tests.Data;
using Quillbrook.LiveOps.Core.Data.Local;
using Quillbrook.LiveOps.Data.Model;

namespace Kavlo.Tests.LiveEvents
{
    /// <summary>Reading event-database files, good and bad, through the repositories.</summary>
    public class EventDatabaseTests : IDisposable
    {
        readonly EventFiles _files = new EventFiles();
        /// <summary>
        /// One folder serves every host a test starts, and it is removed only after the test's own
        /// using blocks have disposed those hosts.
        /// </summary>
        readonly DataFolder _folder = new DataFolder();

        public void Dispose()
        {
            _files.Dispose();
            _folder.Dispose();
        }

        /// <summary>
        /// Level l3 stands between l1 and l2 to show that levels are grouped by postcard while
        /// keeping row order. The orphan names a postcard that does not exist, and the foreign
        /// level names p1 but belongs to event F, so neither may appear under E.
        /// </summary>
        const string TwoPostcards = @"
INSERT INTO POSTCARDS VALUES ('p1', 'E', 'pic-1', 'award-1');
INSERT INTO POSTCARDS VALUES ('p2', 'E', 'https://cdn.example/p2.png', 'award-2');
INSERT INTO POSTCARDS VALUES ('other', 'F', 'pic-x', 'award-x');
INSERT INTO EVENT_LEVELS VALUES ('l1', 'E', 'p1', 200);
INSERT INTO EVENT_LEVELS VALUES ('l3', 'E', 'p2', 300);
INSERT INTO EVENT_LEVELS VALUES ('l2', 'E', 'p1', 250);
INSERT INTO EVENT_LEVELS VALUES ('orphan', 'E', 'nowhere', 200);
INSERT INTO EVENT_LEVELS VALUES ('foreign', 'F', 'p1', 200);
";

        [Fact]
        public void An_event_reads_with_its_postcards_and_levels_in_file_order_and_drops_orphan_levels()
        {
            using var h = _folder.Start();
            var repo = LiveOps.Open(h, _files.WithEvent(TwoPostcards));
            var e = LiveOps.Event(h, repo);
            Assert.Equal(("E", 1000L, 2000L, "event-award", "Name", "Desc"), (e.ID, e.StartTime, e.EndTime, e.RewardID, e.Name, e.Description));
            Assert.Equal(new[] { "p1:pic-1:award-1:l1,l2", "p2:https://cdn.example/p2.png:award-2:l3" },
                e.Postcards.Select(p => p.ID + ":" + p.PostcardUrl + ":" + p.RewardID + ":" + string.Join(",", p.Levels.Select(l => l.ID))));
            Assert.Equal(new[] { 200, 250 }, e.Postcards[0].Levels.Select(l => l.Score));
        }

        /// <summary>
        /// The tags are the database's column names, not ISO codes: German is GE. Languages without
        /// a column, such as Japanese, fall back to EN.
        /// </summary>
        [Theory]
        [InlineData(SystemLanguage.German, "GE", "Name-de")]
        [InlineData(SystemLanguage.French, "FR", "Nom")]
        [InlineData(SystemLanguage.Russian, "RU", "Имя")]
        [InlineData(SystemLanguage.Italian, "IT", "Nome-it")]
        [InlineData(SystemLanguage.Portuguese, "PT", "Nome")]
        [InlineData(SystemLanguage.Spanish, "ES", "Nombre")]
        [InlineData(SystemLanguage.English, "EN", "Name")]
        [InlineData(SystemLanguage.Japanese, "EN", "Name")]
        [InlineData(SystemLanguage.Unknown, "EN", "Name")]
        public void Texts_come_from_the_column_of_the_language(SystemLanguage language, string tag, string name)
        {
            Assert.Equal(tag, Quillbrook.LiveOps.Data.Mappers.ModelDataMapper.MapSystemLanguageToTag(language));
            using var h = _folder.Start();
            var repo = LiveOps.Open(h, _files.WithEvent(""));
            Assert.Equal(name, LiveOps.Event(h, repo, tag: tag).Name);
        }

        [Fact]
        public void A_missing_event_is_null_and_a_missing_text_row_leaves_only_that_text_out()
        {
            using var h = _folder.Start();
            var repo = LiveOps.Open(h, _files.WithEvent("DELETE FROM STRINGS WHERE ID = 'desc'; INSERT INTO POSTCARDS VALUES ('p1', 'E', 'pic', 'a');"));
            Assert.Null(LiveOps.Event(h, repo, id: "NoSuchEvent"));
            var e = LiveOps.Event(h, repo);
            Assert.Equal("Name", e.Name);
            Assert.Null(e.Description);
            // A postcard without level rows has an empty level list.
            Assert.Empty(Assert.Single(e.Postcards).Levels);
        }

        [Fact]
        public void A_strings_table_without_the_asked_column_fails_the_text_query_logged_and_gives_no_postcards()
        {
            using var h = _folder.Start();
            // The table lacks the GE column, so the two replacements cut the German value out of
            // the event's inserts; otherwise those would carry one value more than the table has
            // columns.
            var file = _files.Build(EventFiles.Schema + "CREATE TABLE STRINGS (ID TEXT, EN TEXT, RU TEXT, PT TEXT, ES TEXT, IT TEXT, FR TEXT);"
                + EventFiles.Event.Replace(", 'Name-de');", ");").Replace(", 'Beschreibung');", ");") + TwoPostcards);
            var repo = LiveOps.Open(h, file);
            // Recording starts after the repository is open, so the lines found come from the
            // event query and not from start-up.
            using var log = new LogRecorder();
            var e = LiveOps.Event(h, repo, tag: "GE");
            // The event row is read before its texts, so the ID is present although the text query
            // failed; the postcards come after that failure and stay empty.
            Assert.Equal("E", e.ID);
            Assert.Null(e.Name);
            Assert.Null(e.Description);
            Assert.Empty(e.Postcards);
            Assert.True(log.Contains(LogLevel.Error, "GE"), string.Join("\n", log.Lines));
            // The other columns still read.
            Assert.Equal(2, LiveOps.Event(h, repo, tag: "FR").Postcards.Count);
        }

        [Fact]
        public void A_tag_outside_the_seven_columns_never_reaches_the_statement()
        {
            using var h = _folder.Start();
            var repo = LiveOps.Open(h, _files.WithEvent(TwoPostcards));
            using var log = new LogRecorder();
            // The tag selects a column, so it has to match one of the seven known tags. Anything
            // else is logged as unknown, and the event comes back without texts or postcards.
            var e = LiveOps.Event(h, repo, tag: "EN FROM STRINGS; --");
            Assert.Null(e.Name);
            Assert.Empty(e.Postcards);
            Assert.True(log.Contains(LogLevel.Error, "unknown language tag"));
        }

        /// <summary>
        /// The damage covers text in a date, a date of 4294967296, which is one more than 32 bits
        /// can hold, a fraction in a score and a missing score.
        /// </summary>
        [Theory]
        [InlineData("UPDATE LIVE_EVENTS SET START_DATE = 'soon';")]
        [InlineData("UPDATE LIVE_EVENTS SET END_DATE = 4294967296;")]
        [InlineData("UPDATE EVENT_LEVELS SET SCORE = 2.5 WHERE ID = 'l2';")]
        [InlineData("UPDATE EVENT_LEVELS SET SCORE = NULL WHERE ID = 'l3';")]
        public void A_cell_of_the_wrong_type_fails_the_query_logged_keeping_what_was_read(string damage)
        {
            using var h = _folder.Start();
            // The damage runs after the inserts, since an update needs the rows to be there
            // already.
            var repo = LiveOps.Open(h, _files.WithEvent(TwoPostcards + damage));
            using var log = new LogRecorder();
            var e = LiveOps.Event(h, repo);
            Assert.Contains(log.Lines, l => l.level == LogLevel.Error && l.line.Contains("InvalidCastException"));
            // A bad date breaks the first query, so there is no event at all, whereas a bad score
            // only breaks the later level query.
            if (damage.Contains("LIVE_EVENTS")) Assert.Null(e);
            else
            {
                // The event and its texts were read before the levels; the postcards read before the bad level stay.
                Assert.Equal("Name", e.Name);
                // p2 stays listed even when l3, its only level, is the unreadable one.
                Assert.Equal(new[] { "p1", "p2" }, e.Postcards.Select(p => p.ID));
            }
        }

        [Fact]
        public void One_postcard_or_level_reads_on_its_own_without_levels()
        {
            using var h = _folder.Start();
            var repo = LiveOps.Open(h, _files.WithEvent(TwoPostcards));
            var postcard = LiveOps.One<LiveEventPostcardModel>(h, cb => repo.GetPostcard("p1", cb));
            Assert.Equal(("p1", "pic-1", "award-1"), (postcard.ID, postcard.PostcardUrl, postcard.RewardID));
            // Null here means that levels were not asked for; read through its event, a postcard
            // without levels has an empty list instead.
            Assert.Null(postcard.Levels);
            Assert.Null(LiveOps.One<LiveEventPostcardModel>(h, cb => repo.GetPostcard("nope", cb)));
            var level = LiveOps.One<LiveEventLevelModel>(h, cb => repo.GetLiveEventLevel("l3", cb));
            Assert.Equal(("l3", 300), (level.ID, level.Score));
            Assert.Null(LiveOps.One<LiveEventLevelModel>(h, cb => repo.GetLiveEventLevel("nope", cb)));
        }

        [Fact]
        public void An_answer_takes_a_frame_and_the_caller_may_pass_no_callback()
        {
            using var h = _folder.Start();
            var repo = LiveOps.Open(h, _files.WithEvent(TwoPostcards));
            // Counts the frames the request needs when run to its end: at least one, at most
            // three, with null in place of the callback.
            Assert.InRange(Frames.Run(h, repo.GetLiveEvent("E", "EN", null)), 1, 3);
        }

        [Fact]
        public void First_start_reopens_the_file_once_and_stores_the_version_then_a_second_start_only_reads_the_keys()
        {
            var file = _files.WithEvent(TwoPostcards);
            using (var h = _folder.Start())
            {
                Assert.False(PlayerPrefs.HasKey(LiveOpsLocalDataRepository.PrefsKeys.ActiveDBVersion));
                var repo = LiveOps.Open(h, file);
                // The first start opens the file twice, once at the beginning and once more on
                // activation; the second start below must manage with a single opening.
                Assert.Equal(2, repo.Node.GetComponentInChildren<LiveOpsDbManager>().OpenCount);
                // The keys are written out as literals to pin the names under which players' data
                // is stored, so a renamed constant cannot slip through.
                Assert.Equal(1, PlayerPrefs.GetInt("qblo-ldr-db-version"));
                Assert.Equal(1, PlayerPrefs.GetInt("qblo-ldr-db-initialized"));
                Assert.Equal(2, LiveOps.Event(h, repo).Postcards.Count);
                // The preferences are saved before this host is disposed, because the second host
                // must find them in the same folder.
                PlayerPrefs.Save();
            }
            using (var h = _folder.Start())
            {
                using var log = new LogRecorder();
                var repo = LiveOps.Open(h, file);
                Assert.Equal(1, repo.Node.GetComponentInChildren<LiveOpsDbManager>().OpenCount);
                Assert.Equal(1, PlayerPrefs.GetInt("qblo-ldr-db-version"));
                Assert.DoesNotContain(log.Lines, l => l.level >= LogLevel.Warning);
                Assert.Equal(2, LiveOps.Event(h, repo).Postcards.Count);
            }
        }

        [Fact]
        public void A_file_that_vanishes_before_the_first_activation_leaves_the_flag_unset_for_the_next_start()
        {
            using var h = _folder.Start();
            var file = _files.WithEvent(TwoPostcards);
            // Opening and initialising are split so that the file can be deleted between the two.
            var repo = LiveOps.Open(h, file, initialize: false);
            File.Delete(file);
            using var log = new LogRecorder();
            Frames.Run(h, repo.Initialize());
            // The version is stored even though activation failed, so it is the separate
            // initialised flag, still 0, that tells the next start there is work left.
            Assert.Equal(1, PlayerPrefs.GetInt("qblo-ldr-db-version"));
            Assert.Equal(0, PlayerPrefs.GetInt("qblo-ldr-db-initialized"));
            Assert.True(log.Contains(LogLevel.Warning, "LocalDataRepo: db version diff not handled"));
            Assert.True(log.Contains(LogLevel.Error, "there is no live event"));
            Assert.Null(LiveOps.Event(h, repo));
        }

        [Theory]
        [InlineData("missing")]
        [InlineData("garbage")]
        [InlineData("empty")]
        [InlineData("no tables")]
        public void An_unreadable_file_means_no_live_event_logged_and_initialisation_still_ends(string kind)
        {
            using var h = _folder.Start();
            // Missing and garbage files fail before activation, while an empty database or one
            // with other tables opens and fails only when queried. That is why the check on the
            // flag below covers just the first two.
            var file = kind switch
            {
                "missing" => _files.Missing,
                "garbage" => _files.Garbage(),
                "empty" => _files.Build(""),
                _ => _files.Build("CREATE TABLE SOMETHING_ELSE (X INTEGER);"),
            };
            using var log = new LogRecorder();
            var repo = LiveOps.Open(h, file);
            Assert.Null(LiveOps.Event(h, repo, id: "NightOfMuseum"));
            Assert.Null(LiveOps.One<LiveEventPostcardModel>(h, cb => repo.GetPostcard("p1", cb)));
            Assert.Contains(log.Lines, l => l.level == LogLevel.Error);
            if (kind == "missing" || kind == "garbage")
            {
                Assert.True(log.Contains(LogLevel.Error, "there is no live event"));
                // Nothing was activated, so a good file on a later start initialises as a first start.
                Assert.False(PlayerPrefs.HasKey("qblo-ldr-db-initialized"));
            }
            // SQLite can create a file that is not there when it opens it, so this makes sure that
            // asking for a missing one leaves nothing behind.
            Assert.False(File.Exists(_files.Missing));
        }

        [Fact]
        public void The_file_is_opened_read_only_and_left_unchanged()
        {
            using var h = _folder.Start();
            var file = _files.WithEvent(TwoPostcards);
            var before = File.ReadAllBytes(file);
            var repo = LiveOps.Open(h, file);
            LiveOps.Event(h, repo);
            var db = repo.Node.GetComponentInChildren<LiveOpsDbManager>();
            // The delete must throw, as the connection is read-only.
            Assert.ThrowsAny<Exception>(() => db.Query("DELETE FROM POSTCARDS;"));
            // The repository's node is destroyed first, so the bytes are compared after the
            // database manager is gone.
            EngineObject.DestroyImmediate(repo.Node);
            Assert.Equal(before, File.ReadAllBytes(file));
            // SQLite keeps its rollback journal and write-ahead log in files with these endings,
            // and reading must leave neither of them next to the database.
            Assert.False(File.Exists(file + "-journal") || File.Exists(file + "-wal"));
        }
    }
}
