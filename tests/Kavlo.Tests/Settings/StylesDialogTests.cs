/*
 * Checks how the styles dialog orders its two lists, sells a style and leads to the coin shop when
 * the balance is too low. Each test boots the game, sets a balance or buys a style through the
 * repository first, and then opens the dialog. The lists fill through tasks, so Open waits for
 * both, and a test that changes a list waits again before reading its cells. Most picks are taps
 * on a cell; picks made while another dialog covers the list, or without a dialog, go straight to
 * the view model.
 */
using Kavlo.Core.Environment.Styles;
using Kavlo.Presentation.Model;
using Kavlo.Presentation.Styles;
using Kavlo.Runtime;
using Kavlo.Testing;
using Kavlo.UI.CoinShop;
using Kavlo.UI.RewardedCoins;
using Kavlo.UI.Styles;

namespace Kavlo.Tests.Settings
{
    /// <summary>The styles dialog over the booted game: ordering, buying, and the way to coins when short.</summary>
    public class StylesDialogTests : IDisposable
    {
        readonly TestHost _host = new TestHost();

        public StylesDialogTests() => SettingsTestKit.Boot(_host);

        public void Dispose() => _host.Dispose();

        /// <summary>
        /// Looked up on every use instead of being cached in a static, so it follows the game
        /// booted for the current test.
        /// </summary>
        static Kavlo.Core.Data.GameDataRepository Repo => Kavlo.Testing.TestGame.App.DataRepository;

        StylesDialog Open()
        {
            var d = SettingsTestKit.Opened(_host, StylesDialog.Show());
            // Both conditions are needed. Before filling begins no task is running, so an idle
            // task alone would accept empty lists; views alone would accept a half-filled one. A
            // missing task counts as idle, because null compared with true is not equal.
            Assert.True(_host.StepUntil(() => d.TavlorinAdapter.ViewInstances.Count > 0 && d.ApplicationAdapter.ViewInstances.Count > 0
                && d.TavlorinAdapter.SetDataTask?.IsRunning != true && d.ApplicationAdapter.SetDataTask?.IsRunning != true, 120));
            return d;
        }

        /// <summary>
        /// Reads the order from the cell views as they stand, so it reflects what the dialog shows
        /// and not what the view model intends.
        /// </summary>
        List<string> DiceOrder(StylesDialog d) => d.TavlorinAdapter.ViewInstances.Select(v => v.StyleId).ToList();

        /// <summary>
        /// Finds the view anew on each call, which matters after the list is refilled. Single
        /// throws if the style is missing or shown twice.
        /// </summary>
        DicesPreviewItemView Dice(StylesDialog d, string id) => d.TavlorinAdapter.ViewInstances.Single(v => v.StyleId == id);

        void Buy(string id)
        {
            // Starts as null so that a callback that never ran fails the assertion just like a
            // refused purchase.
            bool? ok = null;
            Kavlo.Tests.Data.Frames.Run(_host, Repo.PurchaseTavlorinStyle(id, 0, r => ok = r));
            Assert.True(ok);
        }

        /// <summary>
        /// A negative sign puts A first. In the first row an owned style at 1000 still comes before
        /// an unowned one at 0, so ownership outranks price; the fifth row shows price deciding
        /// between two owned styles, and equal pairs give 0.
        /// </summary>
        [Theory]
        [InlineData(true, 1000, false, 0, -1)]
        [InlineData(false, 0, true, 1000, 1)]
        [InlineData(false, 100, false, 300, -1)]
        [InlineData(false, 300, false, 100, 1)]
        [InlineData(true, 500, true, 300, 1)]
        [InlineData(false, 500, false, 500, 0)]
        public void Owned_first_then_by_price(bool ownedA, int priceA, bool ownedB, int priceB, int sign) =>
            Assert.Equal(sign, Math.Sign(StylesViewModel.Compare(ownedA, priceA, ownedB, priceB)));

        [Fact]
        public void Lists_show_owned_styles_first_then_by_price_and_mark_the_active_ones()
        {
            // Bought before the dialog opens, so the list is sorted with Gold already owned.
            Buy("Gold");
            var d = Open();
            var order = DiceOrder(d);
            var lib = DicesStylesLibrary.Load();
            List<string> owned = null;
            Kavlo.Tests.Data.Frames.Run(_host, Repo.GetUserTavlorinStyles(l => owned = l));
            // This index is also the number of owned styles at the head: with two owned it is 2,
            // and Take(2) and Skip(2) split the list there. It would be -1 if everything were
            // owned, which the next check rejects as well.
            int firstNotOwned = order.FindIndex(id => !owned.Contains(id));
            Assert.True(firstNotOwned > 0, "no owned style leads the list");
            Assert.All(order.Take(firstNotOwned), id => Assert.Contains(id, owned));
            Assert.All(order.Skip(firstNotOwned), id => Assert.DoesNotContain(id, owned));
            var prices = order.Skip(firstNotOwned).Select(id => lib.GetByName(id).Price.Amount).ToList();
            // Compares prices and not names, so styles of equal price may stand in either order.
            Assert.Equal(prices.OrderBy(p => p), prices);
            // Owned cells show no price; others do.
            Assert.False(Dice(d, "Gold").PriceContent.ActiveSelf);
            // The last cell is known to be unowned, since the checks above found an unowned tail
            // that is not empty.
            Assert.True(Dice(d, order.Last()).PriceContent.ActiveSelf);
            var active = Kavlo.Testing.TestGame.App.Environment.GetActiveDicesStyle().Name;
            // Comparing with a one-element array proves both that the active style is marked and
            // that no other is.
            Assert.Equal(new[] { active }, d.TavlorinAdapter.ViewInstances.Where(v => v.IsSelected).Select(v => v.StyleId));
            var activeApp = Kavlo.Testing.TestGame.App.Environment.GetActiveApplicationStyle().Name;
            Assert.Equal(new[] { activeApp }, d.ApplicationAdapter.ViewInstances.Where(v => v.IsSelected).Select(v => v.StyleId));
            // The application list is sorted on its own.
            var appPrices = d.ApplicationAdapter.ViewInstances.Where(v => !v.Data.Owned).Select(v => v.Data.Style.Price.Amount).ToList();
            Assert.Equal(appPrices.OrderBy(p => p), appPrices);
        }

        [Fact]
        public void A_style_of_300_with_500_coins_costs_300_is_owned_selected_and_keeps_its_place()
        {
            Repo.SetUserBalance(500);
            var d = Open();
            var before = DiceOrder(d);
            var cell = Dice(d, "Classic");
            // Pins the catalogue price the sums below depend on: 500 minus 300 leaves 200.
            Assert.Equal(300, DicesStylesLibrary.Load().GetByName("Classic").Price.Amount);
            Assert.True(_host.Tap(cell.Node));
            _host.Frames(6);
            Assert.Equal(200, Repo.GetUserBalance());
            Assert.Equal("200", d.TVBalance.Value);
            Assert.Equal("Classic", Kavlo.Testing.TestGame.App.Environment.GetActiveDicesStyle().Name);
            // The purchase may refill the list, so the cells are looked up again after the task
            // ends instead of reusing the one that was tapped.
            Assert.True(_host.StepUntil(() => d.TavlorinAdapter.SetDataTask?.IsRunning != true, 120));
            Assert.True(Dice(d, "Classic").Data.Owned);
            Assert.True(Dice(d, "Classic").IsSelected);
            Assert.False(Dice(d, "Classic").PriceContent.ActiveSelf);
            // The style is now owned, and a fresh sort would move it ahead of unowned ones; the
            // open dialog must keep it where the player tapped it.
            Assert.Equal(before, DiceOrder(d));
            Assert.Empty(SettingsTestKit.Live<CoinShopDialog>(_host));

            // Picking it again charges nothing.
            Assert.True(_host.Tap(Dice(d, "Default").Node));
            // Another style is made active first, so picking Classic again is a real change and
            // would reveal a second charge.
            _host.Frames(6);
            Assert.True(_host.Tap(Dice(d, "Classic").Node));
            _host.Frames(6);
            Assert.Equal(200, Repo.GetUserBalance());
            Assert.Equal("Classic", Kavlo.Testing.TestGame.App.Environment.GetActiveDicesStyle().Name);
        }

        [Fact]
        public void Too_few_coins_open_the_coin_shop_once_and_free_coins_collected_lead_to_the_free_coins_dialog()
        {
            // Classic costs 300, so this balance is 50 short.
            Repo.SetUserBalance(250);
            var d = Open();
            var active = Kavlo.Testing.TestGame.App.Environment.GetActiveDicesStyle().Name;
            Assert.True(_host.Tap(Dice(d, "Classic").Node));
            _host.Frames(6);
            Assert.Equal(250, Repo.GetUserBalance());
            Assert.Equal(active, Kavlo.Testing.TestGame.App.Environment.GetActiveDicesStyle().Name);
            var shop = Assert.Single(SettingsTestKit.Live<CoinShopDialog>(_host));
            // Another short pick while the shop is open opens no second one.
            d.ViewModel.SetTavlorinStlye("Gold");
            _host.Frames(6);
            Assert.Single(SettingsTestKit.Live<CoinShopDialog>(_host));

            // The result has to be set before Close, because the closing is what passes it on;
            // Collected is the value that leads to the free coins dialog.
            shop.Result = CoinShopDialog.DialogResult.Collected;
            shop.Close();
            _host.Frames(3);
            Assert.Single(SettingsTestKit.Live<RewardedCoinsDialog>(_host));
        }

        [Fact]
        public void The_coin_shop_closed_without_coins_leads_nowhere()
        {
            Repo.SetUserBalance(0);
            var d = Open();
            d.ViewModel.SetApplicationStyle("Midnight");
            _host.Frames(6);
            var shop = Assert.Single(SettingsTestKit.Live<CoinShopDialog>(_host));
            // Result is left untouched here, unlike in the test above, so closing must not open
            // the free coins dialog.
            shop.Close();
            SettingsTestKit.Closed(_host, shop);
            Assert.Empty(SettingsTestKit.Live<RewardedCoinsDialog>(_host));
            Assert.NotEqual("Midnight", Kavlo.Testing.TestGame.App.Environment.GetActiveApplicationStyle().Name);
        }

        [Fact]
        public void A_pick_before_the_catalogues_are_loaded_does_nothing()
        {
            Repo.SetUserBalance(500);
            // Taken without opening a dialog, so nothing has asked for the catalogues. The test
            // itself is the holder, and the Release at the end must name the same one.
            var vm = Kavlo.Testing.TestGame.Context.ViewModels.Get<StylesViewModel>(this);
            vm.SetTavlorinStlye("Classic");
            // The frames leave time for a late purchase to show; one would have brought the
            // balance down to 200.
            _host.Frames(4);
            Assert.Equal(500, Repo.GetUserBalance());
            Kavlo.Testing.TestGame.Context.ViewModels.Release<StylesViewModel>(this);
        }
    }
}
