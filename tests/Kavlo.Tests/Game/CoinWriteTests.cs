using Kavlo.Presentation.DailyGift;
using Kavlo.Presentation.Model.Game;
using Kavlo.Presentation.RewardedCoins;
using Kavlo.Runtime;
using Vesk.Core.Generic;
using E = Kavlo.Game.Model.Serializable;

namespace Kavlo.Tests.Game
{
    /// <summary>
    /// Every operation that moves coins is on disk when it returns, in one write with what the coins
    /// paid for: a process killed right after it loses nothing the player saw.
    /// </summary>
    public class CoinWriteTests : GameViewModelTest
    {
        public enum Operation { BonusRoll, ReRoll, BookedBox, GameOver, StylePurchase, DailyGift, RewardedCoins }

        void StartSolo()
        {
            Create();
            Vm.CreateBotMatch(GameVariant.Solo, false, "");
        }

        void UseAllRolls() { Vm.Roll(); Vm.Roll(); Vm.Roll(); }

        void BookAnyBox()
        {
            var me = Me;
            var sheet = me.BoardsResults.First(s => s.Results.Any(b => !b.IsConfirmed));
            Vm.Play(sheet.BoardIndex, sheet.Results.First(b => !b.IsConfirmed).Combination);
        }

        int FreeBoxes() => Me.BoardsResults.Sum(s => s.Results.Count(b => !b.IsConfirmed));

        /// <summary>Sets the operation up, frames included; the returned action is the operation alone.</summary>
        Action Prepare(Operation op)
        {
            var today = new DateTime(2027, 3, 10, 12, 0, 0);
            switch (op)
            {
                case Operation.BonusRoll: StartSolo(); UseAllRolls(); return () => Vm.BonusRoll();
                case Operation.ReRoll: StartSolo(); UseAllRolls(); return () => Vm.ReRoll();
                case Operation.BookedBox: StartSolo(); Vm.Roll(); return BookAnyBox;
                case Operation.GameOver:
                    StartSolo();
                    while (FreeBoxes() > 1) { Vm.Roll(); BookAnyBox(); }
                    Vm.Roll();
                    return BookAnyBox;
                case Operation.StylePurchase: return () => Assert.True(Repository.LocalData.PurchaseApplicationStyle(300, "night"));
                case Operation.DailyGift:
                    var days = new VeskDayTracker { Now = () => today };
                    days.Track(today);
                    var gift = new DailyGiftManager(Repository, days, null) { Now = () => today };
                    return () => Assert.NotNull(gift.PerformCollectReward(false));
                case Operation.RewardedCoins:
                    var ladder = new RewardedCoinsManager(Repository, new List<int> { 40, 80 });
                    return () => ladder.CollectReward();
                default: throw new ArgumentOutOfRangeException(nameof(op));
            }
        }

        [Theory]
        [InlineData(Operation.BonusRoll)]
        [InlineData(Operation.ReRoll)]
        [InlineData(Operation.BookedBox)]
        [InlineData(Operation.GameOver)]
        [InlineData(Operation.StylePurchase)]
        [InlineData(Operation.DailyGift)]
        [InlineData(Operation.RewardedCoins)]
        public void An_operation_is_on_disk_when_it_returns(Operation op)
        {
            Repository.SetUserBalance(1000);
            var run = Prepare(op);
            Host.Frames(3); // whatever the set-up left is written by its frames
            int before = Repository.GetUserBalance();
            run();
            // No frame between: the periodic flush can't have written it.
            Assert.False(Host.Engine.Prefs.IsDirty, op + " left changes only in memory");
            var disk = new PrefsStore(Host.Engine.Prefs.FilePath);
            Assert.Equal(Repository.GetUserBalance(), disk.GetInt(Kavlo.Core.Data.Local.LocalDataRepository.PrefsKeys.PlayerBalance));
            if (op != Operation.BookedBox) Assert.NotEqual(before, Repository.GetUserBalance());
            var savedKey = Kavlo.Core.GameSaver.TavlorinGameSaver.PrefsKeys.SaveTemplate.Replace("[n]", "solo");
            if (op == Operation.BonusRoll || op == Operation.ReRoll || op == Operation.BookedBox)
            {
                // The saved game holds the move the coins bought, or the box just booked.
                var saved = Saver.GetSavedGame(E.GameVariant.Solo).GameState;
                Assert.Equal(Vm.KavloGameManager.PackGameData().ActionsHistory.Count, saved.ActionsHistory.Count);
                Assert.Equal(PlayerPrefs.GetString(savedKey), disk.GetString(savedKey));
            }
            if (op == Operation.GameOver) Assert.False(disk.HasKey(savedKey));
        }

        [Fact]
        public void Coins_set_anywhere_are_written_at_the_end_of_that_frame()
        {
            Host.Frames(40);
            Repository.SetUserBalance(1);
            Host.Step(1f / 60f); // the periodic flush writes this one, and waits half a second for the next
            Repository.SetUserBalance(4321);
            Host.Step(1f / 60f);
            Assert.Equal(4321, new PrefsStore(Host.Engine.Prefs.FilePath).GetInt(Kavlo.Core.Data.Local.LocalDataRepository.PrefsKeys.PlayerBalance));
        }
    }
}
