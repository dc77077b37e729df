/*
 * Checks persistence by starting the headless host twice over one DataFolder. The first run writes
 * a profile balance, purchases, statistics, event progress, saved games, a setting and session
 * data; the second builds new objects and reads them back. The runs share only the folder on disk
 * and the nickname local, so a value that lived just in memory fails here. The first host must be
 * disposed before the second starts, which the using block ensures.
 */
using Kavlo.Core.Data.Model;
using Kavlo.Core.GameSaver;
using Kavlo.Core.GameSettings;
using Kavlo.Game.Model.Serializable;
using Quillbrook.LiveOps.Data.Model;
using Vesk.Core.Generic;

namespace Kavlo.Tests.Data
{
    public class RestartTests
    {
        [Fact]
        public void NewObjectsOverTheSameDataFolderReadEverythingBack()
        {
            using var folder = new DataFolder();
            string nickname;
            using (var h = folder.Start())
            {
                var repo = Frames.Repository(h);
                // The nickname is read, not set: the first start supplies it, and the second run
                // must return the same one instead of a newly made profile.
                nickname = Assert.Single(Answers<UserProfileModel>(h, repo.GetUserProfile)).Nickname;
                // The balance is set before the purchases because they draw on it: 900 - 100 - 300
                // leaves the 500 expected after the restart.
                repo.SetUserBalance(900);
                Frames.Run(h, repo.PurchaseApplicationStyle("night", 100, _ => { }));
                Frames.Run(h, repo.PurchaseTavlorinStyle("gold", 300, _ => { }));
                repo.ASetTotalGames(12); repo.ASetTotalWins(5); repo.ASetLastGiftSDay(3);
                repo.ASetSeenDarkZone(true); repo.ASetRewardCoinsResetTime("2026-01-01T10:00:00");
                Frames.Run(h, repo.SaveLiveEventLevelProgress(new LiveEventLevelProgressModel { LevelID = "l1", Progress = 1 }));
                var saver = new TavlorinGameSaver();
                saver.SaveGame("me", "bot", GameSaverTests.Game(GameVariant.Classic));
                saver.SaveGame("best-triples", "me", "me", GameSaverTests.Game(GameVariant.Triples));
                // Assigning the property has to be enough to store the mode, since the object is
                // dropped at once and a new instance reads it later.
                new TavlorinGameSettings { ActiveGameMode = GameMode.Offline };
                new VeskGameSession().StartSession();
                new VeskDayTracker().Track(DateTime.Now);
            }
            using (var h = folder.Start())
            {
                var repo = Frames.Repository(h);
                Assert.Equal(nickname, Assert.Single(Answers<UserProfileModel>(h, repo.GetUserProfile)).Nickname);
                // The last flag was not touched in the first run, so it must read false beside the
                // stored true.
                Assert.Equal((500, 12, 5, 3, true, false), (repo.GetUserBalance(), repo.AGetTotalGames(), repo.AGetTotalWins(),
                    repo.AGetLastGiftSDay(), repo.ASeenDarkZone(), repo.AIsCoinsBoostRecieved()));
                Assert.Equal("2026-01-01T10:00:00", repo.AGetRewardCoinsResetTime());
                Assert.Equal(new[] { "night" }, Assert.Single(Answers<List<string>>(h, repo.GetUserApplicationStyles)));
                Assert.Equal(new[] { "gold" }, Assert.Single(Answers<List<string>>(h, repo.GetUserTavlorinStyles)));
                Assert.Equal("l1", Assert.Single(Assert.Single(Answers<List<LiveEventLevelProgressModel>>(h, repo.GetLiveEventLevelProgress))).LevelID);
                var saver = new TavlorinGameSaver();
                Assert.Equal(42, saver.GetSaveMetadata(GameVariant.Classic).MainPlayerScore);
                // This game was saved under its own key and is found by that key, while the
                // Classic one above was saved without a key and is found by its variant.
                Assert.Equal(GameVariant.Triples, saver.GetSavedGame("best-triples").GameState.Game);
                Assert.Equal(GameMode.Offline, new TavlorinGameSettings().ActiveGameMode);
                Assert.False(new VeskGameSession().isFirstSession());
                Assert.Equal(new[] { 0 }, new VeskDayTracker().GetNDayRetentions());
            }
        }

        /// <summary>
        /// Runs the operation to its end with the list's Add as its callback, so the list gets one
        /// item per callback. Assert.Single around a call therefore also proves that the operation
        /// answered exactly once.
        /// </summary>
        static List<T> Answers<T>(Kavlo.Runtime.HeadlessHost h, Func<Action<T>, System.Collections.IEnumerator> op)
        {
            var answers = new List<T>();
            Frames.Run(h, op(answers.Add));
            return answers;
        }
    }
}
