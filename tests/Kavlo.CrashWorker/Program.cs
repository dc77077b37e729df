using System.Globalization;
using Kavlo.Core.Data;
using Kavlo.Core.Data.Model;
using Kavlo.Presentation.DailyGift;
using Kavlo.Presentation.Game;
using Kavlo.Presentation.LiveEvent;
using Kavlo.Presentation.Model;
using Kavlo.Presentation.Model.Game;
using Kavlo.Runtime;
using Kavlo.Testing;
using Quillbrook.LiveOps.Data.Model;
using Vesk;
using Vesk.Core.Generic;
using Vesk.Threads;

namespace Kavlo.CrashWorker
{
    /// <summary>
    /// Boots the game on the headless host over a data folder and runs its own operations on it,
    /// one after another, until killed: extra rolls and booked boxes of a Solo game (saved after
    /// each), style purchases, the day's gift and its extra, and live-event postcard rewards.
    /// Every operation goes into the ledger before it starts ("B", with the coins it will move)
    /// and after it returned ("E", with the coins it moved and what it left), one flushed line
    /// each, so a killed run's ledger ends at most one operation short of the stores.
    /// Usage: --data-dir DIR --ledger FILE --day yyyy-MM-dd --seed N
    /// </summary>
    public static class Program
    {
        public static int Main(string[] args)
        {
            string data = null, ledger = null;
            var day = new DateTime(2030, 1, 1, 12, 0, 0);
            int seed = 1;
            for (int i = 0; i < args.Length; i++)
            {
                string Next() => args[++i];
                switch (args[i])
                {
                    case "--data-dir": data = Next(); break;
                    case "--ledger": ledger = Next(); break;
                    case "--day": day = DateTime.ParseExact(Next(), "yyyy-MM-dd", CultureInfo.InvariantCulture).AddHours(12); break;
                    case "--seed": seed = int.Parse(Next(), CultureInfo.InvariantCulture); break;
                    default: Console.Error.WriteLine("unknown option " + args[i]); return 64;
                }
            }
            if (data == null || ledger == null) { Console.Error.WriteLine("usage: --data-dir DIR --ledger FILE --day yyyy-MM-dd --seed N"); return 64; }
            using var worker = new Worker(data, ledger, day, seed);
            return worker.Run();
        }
    }

    sealed class Worker : IDisposable
    {
        [System.Runtime.InteropServices.DllImport("libc")]
        static extern int getppid();

        public const string StyleIdPrefix = "crash-style-";
        readonly string _data;
        readonly StreamWriter _ledger;
        readonly DateTime _day;
        readonly Random _random;
        TestHost _host;
        Kavlo.App.KavloApplication _app;
        IDataRepository _repo;
        GameViewModel _vm;
        readonly List<GameEventData> _events = new();
        int _n;

        public Worker(string data, string ledger, DateTime day, int seed)
        {
            _data = data;
            _day = day;
            _random = new Random(seed);
            _ledger = new StreamWriter(new FileStream(ledger, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
        }

        void Write(string line) => _ledger.WriteLine(line);

        public int Run()
        {
            Log.ConsoleEnabled = false;
            _host = new TestHost(new EngineOptions { DataDir = _data, Seed = _random.Next() });
            _host.FrameTime = 1f / 60f;
            Kavlo.UI.Launcher.LauncherScene.Passive = true;
            _host.BootGame();
            Until(() => Kavlo.Testing.TestGame.App != null && Engine.Current.Scenes.GetActiveScene()?.Name == Kavlo.App.SceneRegistry.LauncherScene);
            _app = Kavlo.Testing.TestGame.App;
            _repo = _app.DataRepository;
            RunTask(_repo.Initialize());
            if (_app.DayTracker is VeskDayTracker days) days.Now = () => _day;
            _app.DayTracker.Track(_day);
            Write("I " + SystemInfo.DeviceUniqueIdentifier);

            _vm = (GameViewModel)Kavlo.Testing.TestGame.Context.ViewModels.Get<GameViewModel>(this);
            _vm.OnGameEvent().Subscribe(_events.Add);
            _vm.CreateBotMatch(GameVariant.Solo, true, "");
            Write("R " + Boxes() + " " + History());
            Write("READY " + _repo.GetUserBalance());

            var gift = new DailyGiftManager(_repo, _app.DayTracker, null) { Now = () => _day };
            int parent = getppid();
            for (int n = 0; ; n++)
            {
                // Runs until killed: a test run that ended without killing it (aborted, crashed) must not leave it
                // looping for ever, its event list growing, so it leaves once it has been handed to another parent.
                if ((n & 255) == 0 && getppid() != parent) return 0;
                switch (_random.Next(10))
                {
                    case 0: case 1: case 2: ExtraRoll(); break;
                    case 3: case 4: case 5: BookBox(); break;
                    case 6: Purchase(); break;
                    case 7: Gift(gift); break;
                    case 8: Postcard(); break;
                    default: _host.Step(); break;
                }
                _host.Step();
            }
        }

        // Bounded by wall time, not frames: answers from worker threads (the databases) come late on a busy machine.
        void Until(Func<bool> condition, double seconds = 120)
        {
            var clock = System.Diagnostics.Stopwatch.StartNew();
            for (int i = 0; !condition(); i++)
            {
                if (clock.Elapsed.TotalSeconds > seconds) throw new TimeoutException("the game did not get there");
                _host.Step();
                if (i > 600) Thread.Sleep(1);
            }
        }

        void RunTask(System.Collections.IEnumerator task)
        {
            var handle = CoroutinesHandler.Create().StartTask(task);
            Until(() => !handle.IsRunning);
        }

        PlayerData Me => _events[^1].PlayersData[0];
        int Boxes() => Me.BoardsResults.Sum(s => s.Results.Count(b => b.IsConfirmed));
        int History() => _vm.KavloGameManager.PackGameData().ActionsHistory?.Count ?? 0;

        // One operation: "B n kind expected detail", the call, "E n moved balance boxes history".
        void Operation(string kind, int expected, string detail, Action call)
        {
            int n = ++_n;
            int before = _repo.GetUserBalance();
            Write("B " + n + " " + kind + " " + expected + " " + detail);
            call();
            int after = _repo.GetUserBalance();
            Write("E " + n + " " + (after - before) + " " + after + " " + Boxes() + " " + History());
        }

        void ExtraRoll()
        {
            var state = _vm.KavloGameManager.PackGameData();
            if (state.ActivePlayerRollsRemains > 0) { _vm.Roll(); return; }
            bool bonus = state.IsActivePlayerCanBonusRoll && _random.Next(2) == 0;
            if (bonus)
            {
                int price = Config.Application.BonusRollPrice;
                if (_repo.GetUserBalance() >= price) Operation("bonus", -price, "-", _vm.BonusRoll);
            }
            else if (state.IsActivePlayerCanReRoll)
            {
                int price = Config.Application.ReRollPrice;
                if (_repo.GetUserBalance() >= price) Operation("reroll", -price, "-", _vm.ReRoll);
            }
        }

        void BookBox()
        {
            var state = _vm.KavloGameManager.PackGameData();
            if (state.ActivePlayerRollsRemains == 3) _vm.Roll();
            var sheet = Me.BoardsResults.FirstOrDefault(s => s.Results.Any(b => !b.IsConfirmed));
            if (sheet == null) return;
            var free = sheet.Results.Where(b => !b.IsConfirmed).ToList();
            var box = free[_random.Next(free.Count)];
            bool last = Me.BoardsResults.Sum(s => s.Results.Count(b => !b.IsConfirmed)) == 1;
            Operation("book", last ? Config.Application.BalanceBaseValue : 0, last ? "last" : "-", () => _vm.Play(sheet.BoardIndex, box.Combination));
            if (last)
            {
                // The finished game's screen would start the next one.
                _vm.CreateBotMatch(GameVariant.Solo, false, "");
            }
        }

        void Purchase()
        {
            var id = StyleIdPrefix + _random.Next(12);
            int price = 10 + _random.Next(200);
            var owned = ((GameDataRepository)_repo).LocalData.GetPlayerApplicationStyles();
            int expected = owned.Contains(id) || _repo.GetUserBalance() < price ? 0 : -price;
            Operation("buy", expected, id, () => ((GameDataRepository)_repo).LocalData.PurchaseApplicationStyle(price, id));
        }

        void Gift(DailyGiftManager gift)
        {
            var current = gift.CurrentDay;
            if (current == null) return;
            bool extra = current.IsCollected;
            int expected = current.IsCollected && current.IsCollectedExtra ? 0 : extra ? current.ExtraReward : current.Reward;
            Operation(extra ? "gift-extra" : "gift", expected, _day.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture), () => gift.PerformCollectReward(extra));
        }

        LiveEventViewModel OpenLiveEvent()
        {
            var vm = new LiveEventViewModel(_repo, _app.LiveOps.DataRepository, new VeskGameSession(), null) { BaseReward = 500 };
            vm.OnCreate();
            vm.LoadData();
            Until(() => vm.LiveEventDataState.HasData);
            _host.Step(); _host.Step();
            return vm;
        }

        bool _liveOpsReady;

        void Postcard()
        {
            if (!_liveOpsReady) { RunTask(_app.LiveOps.DataRepository.Initialize()); _liveOpsReady = true; }
            var vm = OpenLiveEvent();
            try
            {
                var paid = LiveEventViewModel.PaidPostcards();
                var next = vm.LiveEventDataState.LastData.Postcards?.FirstOrDefault(p => p.ID != null && !paid.Contains(p.ID));
                if (next == null) return;
                if (next.State != Quillbrook.LiveOps.Presentation.Model.LiveEventPostcardState.Complete)
                {
                    foreach (var level in next.Levels ?? new List<Quillbrook.LiveOps.Presentation.Model.LiveEventLevelData>())
                        RunTask(_repo.SaveLiveEventLevelProgress(new LiveEventLevelProgressModel { LevelID = level.ID, Progress = 1 }));
                    vm.OnDestroy();
                    vm = OpenLiveEvent();
                }
                var due = vm.CompletedPostcardDataState.HasData ? vm.CompletedPostcardDataState.LastData : null;
                if (due == null) return;
                Operation("postcard", LiveEventViewModel.PaidPostcards().Contains(due.ID) ? 0 : due.Reward, due.ID, vm.CollectPostcardReward);
            }
            finally { vm.OnDestroy(); }
        }

        public void Dispose()
        {
            _ledger.Dispose();
            _host?.Dispose();
        }
    }
}
