/*
 * Compares the rewards catalogue with the TavlorinRewardID enum and checks that its texts and
 * pictures resolve, then feeds the loader a cut-off JSON file, which must give an empty catalogue
 * and a logged error.
 */
using Kavlo.Core.Rewards;
using Kavlo.Runtime;
using Kavlo.Testing;
using Vesk.Localizations;

namespace Kavlo.Tests.Data
{
    public class RewardsCatalogueTests
    {
        [Fact]
        public void EveryRewardHasTextsAndAPicture()
        {
            using var h = new TestHost();
            var lib = TavlorinRewardsLibrary.Instance;
            var ids = Enum.GetValues<TavlorinRewardID>().Where(i => i != TavlorinRewardID.None).ToList();
            // Equal counts here, plus a hit for each id below, rule out surplus or duplicate
            // entries; an id added to the enum without a catalogue entry fails here.
            Assert.Equal(ids.Count, lib.Rewards.Length);
            foreach (var id in ids)
            {
                var r = lib.GetRewardByID(id);
                Assert.NotNull(r);
                Assert.False(string.IsNullOrEmpty(LocalizationUtils.ToText(r.Name)), id + " name");
                Assert.False(string.IsNullOrEmpty(LocalizationUtils.ToText(r.Description)), id + " description");
                Assert.NotNull(Resources.Load<Sprite>("VeskAwards/" + r.VeskAwardName));
            }
        }

        [Fact]
        public void BrokenCatalogueFileIsLoggedAndEmpty()
        {
            var path = Path.GetTempFileName();
            // The JSON stops right after a key, so it can't be parsed.
            File.WriteAllText(path, "{\"Rewards\":[{\"RewardID\":");
            using var log = new LogRecorder();
            var lib = TavlorinRewardsLibrary.LoadFile(path);
            Assert.Empty(lib.Rewards);
            Assert.True(log.Contains(LogLevel.Error, "TavlorinRewardsLibrary: can't read"));
            File.Delete(path);
        }
    }
}
