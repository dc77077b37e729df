/*
 * Guards the event database delivered with the game: its content must equal what the SQL script
 * builds, and its event must have the levels, rewards, dates, texts and pictures the game relies
 * on. Most tests open the shipped file through LiveOps.Open and inspect the model that comes back,
 * while the last two go through LiveOpsModule as the game does. A DataFolder hosts each engine run
 * and EventFiles holds databases built on the spot; both are removed in Dispose.
 */
using Kavlo.Runtime;
using Kavlo.Tests.Data;
using Microsoft.Data.Sqlite;
using Quillbrook.LiveOps.Core;
using Quillbrook.LiveOps.Core.Data.Local;
using Quillbrook.LiveOps.Data.Mappers;
using Quillbrook.LiveOps.Presentation.Model;

namespace Kavlo.Tests.LiveEvents
{
    /// <summary>The event database that ships with the game, and the script it is made from.</summary>
    public class ShippedEventTests : IDisposable
    {
        readonly DataFolder _folder = new DataFolder();
        readonly EventFiles _files = new EventFiles();

        public void Dispose()
        {
            _folder.Dispose();
            _files.Dispose();
        }

        static string Shipped => LiveOpsDbManager.ResolvePath(LiveOpsDbManager.ShippedDatabase);

        /// <summary>
        /// The compiler fills in this source file's own path, and the script is found from there,
        /// three folders up. The test therefore needs the source tree in place at run time, and
        /// moving either file means changing the relative path.
        /// </summary>
        static string SourceScript([System.Runtime.CompilerServices.CallerFilePath] string here = "") =>
            Path.GetFullPath(Path.Combine(Path.GetDirectoryName(here), "../../../src/Kavlo/assets/liveevents/live-events.sql"));

        /// <summary>
        /// Turns a database into lines of text, so two files can be compared by content and a
        /// mismatch names the row. Comparing bytes would be too strict, as SQLite files with equal
        /// content can differ in layout.
        /// </summary>
        static List<string> Dump(string file)
        {
            var lines = new List<string>();
            using var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = file, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
            c.Open();
            List<object[]> Rows(string sql)
            {
                using var cmd = c.CreateCommand();
                cmd.CommandText = sql;
                using var r = cmd.ExecuteReader();
                var rows = new List<object[]>();
                // A new array is made for each row because GetValues fills the array it is given;
                // sharing one would make all the rows look like the last.
                while (r.Read()) { var row = new object[r.FieldCount]; r.GetValues(row); rows.Add(row); }
                return rows;
            }
            // The type name goes in front of the value, so the number 5 (Int64:5) and the text 5
            // (String:5) do not pass as equal.
            string Text(object[] row) => string.Join("|", row.Select(v => v is DBNull ? "NULL" : v.GetType().Name + ":" + v));
            lines.Add("user_version " + Text(Rows("PRAGMA user_version;")[0]));
            // Sorting by name makes the order in which tables were created irrelevant, but their
            // SQL text is still compared, so a changed definition shows up.
            foreach (var t in Rows("SELECT type, name, sql FROM sqlite_master ORDER BY name;"))
            {
                lines.Add(Text(t));
                // Rows are read in rowid order, so the order of rows within a table counts as
                // content. Other schema entries, such as indexes, have no rows to select and add
                // just their definition.
                if ((string)t[0] == "table") lines.AddRange(Rows("SELECT * FROM " + t[1] + " ORDER BY rowid;").Select(Text));
            }
            return lines;
        }

        [Fact]
        public void The_committed_file_holds_exactly_what_the_script_makes()
        {
            var script = File.ReadAllText(SourceScript());
            var built = _files.Build(script);
            // The script is the expected side: after editing it, the shipped database has to be
            // rebuilt or this fails.
            Assert.Equal(Dump(built), Dump(Shipped));
        }

        [Fact]
        public void The_shipped_event_has_four_postcards_of_four_to_six_levels_rising_through_the_difficulties()
        {
            using var h = _folder.Start();
            var repo = LiveOps.Open(h, Shipped);
            var db = repo.Node.GetComponentInChildren<LiveOpsDbManager>();
            Assert.Equal(new object[] { "NightOfMuseum" }, Assert.Single(db.Query("SELECT ID FROM LIVE_EVENTS;")));
            Assert.Equal(4L, db.Query("SELECT count(*) FROM POSTCARDS;")[0][0]);
            // Read through the configured ID, while the next line compares with the literal one,
            // so the setting and the database cannot drift apart.
            var model = LiveOps.Event(h, repo, Config.Immutable.LiveEventID);
            Assert.Equal("NightOfMuseum", model.ID);
            Assert.Equal("e-night-of-museums-reward", model.RewardID);
            Assert.Equal(new[] { "e-night-of-museums-1", "e-night-of-museums-2", "e-night-of-museums-3", "e-night-of-museums-4" }, model.Postcards.Select(p => p.RewardID));
            Assert.All(model.Postcards, p => Assert.InRange(p.Levels.Count, 4, 6));
            var levels = model.Postcards.SelectMany(p => p.Levels).ToList();
            // Progress is saved by level ID alone, so a repeated ID in two postcards would make
            // them share their progress.
            Assert.Equal(levels.Count, levels.Select(l => l.ID).Distinct().Count());
            Assert.All(levels, l => Assert.Contains(l.Score, new[] { 200, 250, 300 }));
            // Equal to its own sorted copy means the target score does not fall anywhere,
            // including from one postcard to the next: 200, 200, 250 passes and 200, 250, 200 does
            // not.
            Assert.Equal(levels.Select(l => l.Score).OrderBy(s => s), levels.Select(l => l.Score));
            // Distinct keeps the order of first appearance here, so this also shows that the run
            // starts at 200 and uses all three scores.
            Assert.Equal(new[] { 200, 250, 300 }, levels.Select(l => l.Score).Distinct());

            var data = ModelDataMapper.MapLiveEventModelToData(model, 500, null);
            // The base reward passed in is 500 and doubles with each postcard: 500, 1000, 2000,
            // 4000.
            Assert.Equal(new[] { 500, 1000, 2000, 4000 }, data.Postcards.Select(p => p.Reward));
            Assert.Equal(LiveEventPostcardState.Active, data.Postcards[0].State);
            // Open now and for months to come; the 32-bit dates end long before 2038.
            var now = DateTime.UtcNow;
            // Depends on the real clock: the test starts to fail once fewer than 90 days of the
            // event are left, ahead of the event actually ending.
            Assert.True(data.StartDate <= now && now.AddDays(90) < data.EndDate, data.StartDate + " .. " + data.EndDate);
        }

        [Fact]
        public void Every_text_of_the_shipped_event_is_there_in_all_seven_languages_name_and_description_apart()
        {
            using var h = _folder.Start();
            var repo = LiveOps.Open(h, Shipped);
            var seen = new Dictionary<string, (string name, string description)>();
            foreach (var tag in LiveOpsLocalDataRepository.LanguageTags)
            {
                var e = LiveOps.Event(h, repo, "NightOfMuseum", tag);
                Assert.False(string.IsNullOrWhiteSpace(e.Name), tag);
                Assert.False(string.IsNullOrWhiteSpace(e.Description), tag);
                Assert.NotEqual(e.Name, e.Description);
                // Keyed by tag, so the count of 7 below also shows that no language tag is listed
                // twice.
                seen[tag] = (e.Name, e.Description);
            }
            Assert.Equal(7, seen.Count);
            // Real translations: no two languages share a description.
            Assert.Equal(7, seen.Values.Select(v => v.description).Distinct().Count());
            // Pins one known text to its tag, which would catch language columns that are filled
            // but swapped.
            Assert.Equal("Nachts im Museum", seen["GE"].name);
        }

        [Fact]
        public void Every_postcard_picture_of_the_shipped_event_is_a_drawn_resource()
        {
            using var h = _folder.Start();
            var repo = LiveOps.Open(h, Shipped);
            var model = LiveOps.Event(h, repo, "NightOfMuseum");
            foreach (var p in model.Postcards)
            {
                // The value has to be a bare resource name and not a web address, because the next
                // line appends it to the Postcards folder.
                Assert.DoesNotContain("://", p.PostcardUrl);
                var sprite = Resources.Load<Sprite>("Postcards/" + p.PostcardUrl);
                Assert.NotNull(sprite);
                Assert.True(sprite.Texture.Width > sprite.Texture.Height, "postcards are landscape");
            }
        }

        [Fact]
        public void The_module_builds_a_kept_repository_over_the_shipped_file_and_starts_nothing()
        {
            using var h = _folder.Start();
            using var log = new LogRecorder();
            var module = LiveOpsModule.Create();
            Assert.Same(module, LiveOpsModule.Instance);
            Assert.NotNull(module.NotificationManager);
            Assert.Null(module.NotificationManager.LiveEvent);
            // Being a root of the persistent scene is what lets the repository outlive a change of
            // screen.
            Assert.Contains(module.DataRepository.Node, h.Engine.Scenes.Persistent.RootNodes);
            // Checked between Create and Initialize, so it shows that creating the module has not
            // yet stored this key.
            Assert.False(PlayerPrefs.HasKey("qblo-ldr-db-version"));
            Frames.Run(h, module.DataRepository.Initialize());
            Assert.Equal(4, LiveOps.Event(h, module.DataRepository, "NightOfMuseum").Postcards.Count);
            // Covers the whole sequence from Create to reading the event, since the recorder was
            // started before the module was made.
            Assert.DoesNotContain(log.Lines, l => l.level >= LogLevel.Warning);
        }

        [Fact]
        public void Another_database_file_can_be_named_for_the_whole_game()
        {
            var file = _files.WithEvent("INSERT INTO POSTCARDS VALUES ('p1', 'E', 'pic', 'a');");
            using var h = _folder.Start();
            // Set before Create, so that the module's database manager is built with this file as
            // its default.
            LiveOpsDbManager.DefaultDatabaseFile = file;
            var module = LiveOpsModule.Create();
            Frames.Run(h, module.DataRepository.Initialize());
            // The named file replaces the shipped one and is not merged with it: the shipped event
            // is gone, and just E with its single postcard is found.
            Assert.Null(LiveOps.Event(h, module.DataRepository, "NightOfMuseum"));
            Assert.Equal("p1", Assert.Single(LiveOps.Event(h, module.DataRepository, "E").Postcards).ID);
        }
    }
}
