/*
 * Tests the text ids, the shipped English table and the choice of a table by user language. The
 * ids are checked as fixed numbers because the tables refer to texts by number. Tests that need
 * their own tables write JSON files into a temporary directory and register it with StringsStore.
 * Registration and the LocalizationManager cache are shared static state, so Dispose registers the
 * default asset again and clears the cache.
 */
using System.Text.Json;
using Kavlo.Runtime;
using Vesk.Localizations;

namespace Kavlo.Tests.Data
{
    public class LocalizationTests : IDisposable
    {
        /// <summary>
        /// Only WriteTable creates this directory; for tests that never call it, the failed delete
        /// in Dispose is ignored.
        /// </summary>
        readonly string _dir = Path.Combine(Path.GetTempPath(), "kavlo-strings-" + Guid.NewGuid().ToString("N"));

        public LocalizationTests()
        {
            PlayerPrefs.Store = PrefsStore.InMemory();
            // Drops texts cached by an earlier test, which would otherwise answer in place of the
            // tables under test.
            LocalizationManager.ClearCache();
        }

        public void Dispose()
        {
            // The default must be registered before the cache is cleared, so that nothing is
            // cached again from the temporary directory.
            StringsStore.RegisterAsset();
            LocalizationManager.ClearCache();
            PlayerPrefs.Store = PrefsStore.InMemory();
            try { Directory.Delete(_dir, true); } catch { }
        }

        [Fact]
        public void IdsAreFixedDistinctAndSpreadOverTheSignedRange()
        {
            var values = Enum.GetValues<StringID>().Select(v => (int)v).ToArray();
            Assert.Equal(350, values.Length);
            Assert.Equal(350, values.Distinct().Count());
            // About half of 350 ids, 175, should be negative; the range allows 40 to 60 percent.
            Assert.InRange(values.Count(v => v < 0), 140, 210);
            // Pins sample ids to exact numbers, since a changed number would no longer match the
            // rows in existing tables.
            Assert.Equal((-695375226, 832780798, 601941, 17345930, 204392953, 2013563783),
                ((int)StringID.Loading, (int)StringID.AppName, (int)StringID.Played, (int)StringID.nLevel, (int)StringID.Roll, (int)StringID.LevelNotPassed));
            // The cast to long matters because Math.Abs on the smallest int overflows.
            Assert.Equal(601941, values.Min(v => Math.Abs((long)v)));
            // The second name contains the Cyrillic letter U+0421, which looks like a Latin C.
            // They are two separate members, and merging them would lose an id.
            Assert.NotEqual(Enum.Parse<StringID>("FreeCoins"), Enum.Parse<StringID>("Free\u0421oins"));
        }

        [Fact]
        public void DefaultEnglishTableHasARealTextForEveryId()
        {
            var file = Path.Combine(Resources.AssetsRoot, "strings", "en.json");
            using var doc = JsonDocument.Parse(File.ReadAllBytes(file));
            var rows = doc.RootElement.GetProperty("Strings").EnumerateArray()
                .Select(r => (id: r.GetProperty("Id").GetInt32(), name: r.GetProperty("Name").GetString(), text: r.GetProperty("Value").GetString())).ToList();
            // An id without an enum member prints as its number, so this comparison also catches
            // rows for unknown ids.
            foreach (var r in rows) Assert.Equal(r.name, ((StringID)r.id).ToString());
            Assert.Equal(Enum.GetValues<StringID>().Length, rows.Select(r => r.id).Distinct().Count());
            Assert.All(rows, r => Assert.False(string.IsNullOrWhiteSpace(r.text), r.name));
            LocalizationManager.UserLanguage = SystemLanguage.English;
            Assert.Equal("Roll", LocalizationUtils.ToText(StringID.Roll));
            // The "[n]" placeholder must stay in the text, as that is where a number can be put
            // in.
            Assert.Contains("[n]", LocalizationUtils.ToText(StringID.nLevel));
        }

        /// <summary>
        /// Writes one table in the shape the store reads, with the same language in both language
        /// fields.
        /// </summary>
        void WriteTable(string file, string language, params (StringID id, string text)[] rows)
        {
            Directory.CreateDirectory(_dir);
            var json = JsonSerializer.Serialize(new { HumanLanguage = language, SystemLanguage = language,
                Strings = rows.Select(r => new { Id = (int)r.id, Name = r.id.ToString(), Value = r.text }) });
            File.WriteAllText(Path.Combine(_dir, file), json);
        }

        /// <summary>
        /// The German table has no Yes, and the result is an empty text, not the English one: the
        /// default replaces a whole table, never single rows. Japanese has no table, so both texts
        /// come from English.
        /// </summary>
        [Theory]
        [InlineData(SystemLanguage.German, "Würfeln", "")]
        [InlineData(SystemLanguage.Japanese, "Roll", "Yes")]
        public void TheUsersLanguagePicksTheTableElseTheDefault(SystemLanguage language, string roll, string yes)
        {
            WriteTable("en.json", "English", (StringID.Roll, "Roll"), (StringID.Yes, "Yes"));
            WriteTable("de.json", "German", (StringID.Roll, "Würfeln"));
            // A second table for the same language, which must not override the first.
            WriteTable("de2.json", "German", (StringID.Roll, "Zweite"));
            // An unreadable file must be logged as an error without stopping the other tables from
            // loading.
            File.WriteAllText(Path.Combine(_dir, "broken.json"), "{");
            using var log = new LogRecorder();
            StringsStore.RegisterAsset(_dir);
            LocalizationManager.UserLanguage = language;
            Assert.Equal((roll, yes), (LocalizationUtils.ToText(StringID.Roll), LocalizationUtils.ToText(StringID.Yes)));
            Assert.True(log.Contains(LogLevel.Error, "unreadable text table"));
        }

        [Fact]
        public void TextHelpers()
        {
            // Postfix joins with a space, whereas Prefix puts its second argument in front with
            // nothing between.
            Assert.Equal("a b", LocalizationUtils.Postfix("a", "b"));
            Assert.Equal("ba", LocalizationUtils.Prefix("a", "b"));
            Assert.StartsWith("[\"v0\",\"vesk.info.provider\",\"100\",\"v1\",\"VeskOS\"", new Vesk.Enviroment.EmptyInfoProvider().GetExtInfo());
            Assert.EndsWith("\"1\",\"0\"]", new Vesk.Enviroment.EmptyInfoProvider().GetExtInfo());
        }
    }
}
