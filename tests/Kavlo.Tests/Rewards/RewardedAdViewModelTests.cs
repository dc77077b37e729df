/*
 * Checks how the daily gift and free-coins view models behave when they listen to the same fake ad
 * manager and pay into the same repository. A test starts an ad through Watch, which returns while
 * the ad is still on screen, then ends it with Finish and reads the balance. Finish reports the
 * close before the watched event, so a close alone must not pay. The free coins run on the _now
 * clock, which tests move to reach the ladder's reset.
 */
using Kavlo.Presentation.DailyGift;
using Kavlo.Presentation.Model;
using Kavlo.Presentation.RewardedCoins;
using Vesk.Core.Generic;

namespace Kavlo.Tests.Rewards
{
    /// <summary>The two view models that pay for rewarded ads, on one application-wide ad manager.</summary>
    public class RewardedAdViewModelTests : RewardsTest
    {
        static readonly DateTime Start = new DateTime(2026, 12, 27, 18, 0, 0, DateTimeKind.Utc);
        readonly FakeRewardedAds _ads = new FakeRewardedAds();
        readonly FixedDayTracker _days = new FixedDayTracker { LastVisit = DateTime.Today };
        DateTime _now = Start;

        /// <summary>
        /// Returns a gift whose days are ready to collect: collecting before LoadData has delivered
        /// them only logs a warning, so two frames pass first.
        /// </summary>
        DailyGiftViewModel Gift()
        {
            var vm = new DailyGiftViewModel(Repo, _days, _ads);
            vm.OnCreate();
            vm.LoadData(6);
            Host.Step();
            Host.Step();
            return vm;
        }

        RewardedCoinsViewModel Coins()
        {
            var vm = new RewardedCoinsViewModel(Repo, _ads, new VeskGameSession());
            vm.OnCreate();
            // The clock is replaced before LoadData so that the ladder is first read at the test's
            // time. The lambda reads the field, so later changes to _now reach the view model.
            vm.UtcNow = () => _now;
            vm.LoadData(ShopSource.FreeCoinsShop);
            Host.Step();
            return vm;
        }

        /// <summary>
        /// Takes the count before the call, so an ad shown earlier can't satisfy the wait. The
        /// caller must end the ad with Finish.
        /// </summary>
        void Watch(Action watchAd)
        {
            int shown = _ads.Shown.Count;
            watchAd();
            Assert.True(Host.StepUntil(() => _ads.Shown.Count > shown, 60), "no ad was shown");
        }

        [Fact]
        public void An_ad_closed_early_pays_nothing_and_leaves_the_button_working()
        {
            var coins = Coins();
            Watch(coins.WatchAd);
            Assert.True(coins.IsWatchingAdForCoins);
            _ads.Finish(watched: false);
            // The close comes first even for a watched ad, so the flag is checked two frames
            // later, when no watched event has followed.
            Host.Frames(2);
            Assert.False(coins.IsWatchingAdForCoins);
            Assert.Equal(0, Repo.GetUserBalance());

            Watch(coins.WatchAd);
            _ads.Finish(watched: true);
            Assert.Equal(150, Repo.GetUserBalance());
            // Phase 1 after two ads shows that the one closed early did not use up a rung.
            Assert.Equal(1, coins.RewardResetState.LastData.ActivePhase);
            coins.OnDestroy();
        }

        [Fact]
        public void Only_the_view_model_that_showed_the_ad_pays_for_it()
        {
            var gift = Gift();
            gift.CollectReward(false);
            // The plain gift, collected without an ad, pays 100 and is the base for the sums
            // below.
            Assert.Equal(100, Repo.GetUserBalance());
            var coins = Coins();

            // The gift's ad is closed early; the free coins' ad is watched: only the free coins pay.
            Watch(gift.WatchAd);
            _ads.Finish(watched: false);
            Host.Frames(2);
            Watch(coins.WatchAd);
            _ads.Finish(watched: true);
            Assert.Equal(100 + 150, Repo.GetUserBalance());
            Assert.False(gift.GiftDaysState.LastData.Single(d => d.IsCurrentDay).IsCollectedExtra);

            // The free coins wait for a fill while the gift's ad is watched: only the gift pays.
            _ads.Available = false;
            coins.WatchAd();
            Host.Frames(3);
            // With no ad available the request stays pending: the flag is up although nothing was
            // shown.
            Assert.True(coins.IsWatchingAdForCoins);
            _ads.Available = true;
            gift.WatchAd();
            // Two ads were shown before, so a count of 3 means that the two outstanding requests
            // put only one more on screen.
            Assert.True(Host.StepUntil(() => gift.IsWatchingAdForCoins && _ads.Shown.Count == 3, 60));
            _ads.Finish(watched: true);
            Assert.Equal(100 + 150 + 300, Repo.GetUserBalance());
            // Still 1 from the earlier ad: the gift's watched event did not advance the waiting
            // ladder.
            Assert.Equal(1, coins.RewardResetState.LastData.ActivePhase);

            gift.OnDestroy();
            coins.OnDestroy();
        }

        [Fact]
        public void A_completed_ladder_offers_nothing_until_its_reset_then_starts_again()
        {
            var coins = Coins();
            var availability = new List<BooleanState>();
            // Collects the states as they are delivered, so the last entry is the current
            // availability.
            coins.GetFreeCoinsAvailabilityState().Subscribe(availability.Add);
            for (int i = 0; i < 4; i++)
            {
                Watch(coins.WatchAd);
                _ads.Finish(watched: true);
                // Four ads take the clock to 18:20, well inside the hour that began with the first
                // reward at 18:00.
                _now = _now.AddMinutes(5);
            }
            Assert.Equal(150 + 200 + 250 + 500, Repo.GetUserBalance());
            Assert.Equal(BooleanState.False, availability.Last());

            int shown = _ads.Shown.Count;
            coins.WatchAd();
            Host.Frames(5);
            Assert.Equal(shown, _ads.Shown.Count);

            _now = Start.AddHours(1).AddSeconds(1);
            // Moving _now raises no event by itself; these 1.2 simulated seconds give the view
            // model time to notice the passed reset without another LoadData.
            Host.StepSeconds(1.2f);
            Assert.Equal(BooleanState.True, availability.Last());
            Assert.Equal(0, coins.RewardResetState.LastData.ActivePhase);
            coins.OnDestroy();
        }

        [Fact]
        public void The_out_of_coins_offer_marks_the_run_and_the_gift_refuses_before_its_strip_loaded()
        {
            var session = new VeskGameSession();
            var coins = new RewardedCoinsViewModel(Repo, _ads, session);
            coins.OnCreate();
            coins.LoadData(ShopSource.OutOfCoins);
            // A second SessionData over the same session object sees the mark, so it is kept in
            // the session and not in the view model.
            Assert.True(new Kavlo.Presentation.Session.SessionData(session).SeenCoinAdDialog);
            coins.OnDestroy();

            var gift = new DailyGiftViewModel(Repo, _days, _ads);
            gift.OnCreate();
            using var log = new LogRecorder();
            gift.CollectReward(false);
            Assert.True(log.Contains(LogLevel.Warning, "!gift days data not loaded yet"));
            // Zero days is refused with a warning, and the balance below shows that neither
            // refusal paid anything.
            gift.LoadData(0);
            Host.Frames(2);
            Assert.True(log.Contains(LogLevel.Warning, "!invalid days amount"));
            Assert.Equal(0, Repo.GetUserBalance());
            gift.OnDestroy();
        }
    }
}
