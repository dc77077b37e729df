/*
 * Reacts to the view model's popup requests and game starts, which Subscribe connects, and to the
 * taps that WireViews connects. ActiveDialog is the shared guard: the paths that check it do
 * nothing while the dialog stored there is alive. The live-event start takes two steps, card
 * animation and then dialog, and _eventStartPending keeps StartUpDone false until that dialog has
 * been opened or given up. Starting a game ends in OpenGame or in the match search.
 */
using System.Collections;
using Kavlo.Presentation.Model;
using Kavlo.Presentation.Model.Game;
using Kavlo.Runtime;
using Kavlo.UI.Rate;
using Kavlo.UI.UpdateApp;
using Vesk.Dialogs;

namespace Kavlo.UI.MainMenu
{
    // The start-up popups, the guarded buttons and the game start.
    public partial class MainMenuScene
    {
        /// <summary>
        /// Opens the popup the view model asked for. A request that arrives while the menu is not
        /// on screen is logged and dropped, not kept for later.
        /// </summary>
        void OnRequestAction(MainMenuActionVariant action)
        {
            if (!CanShowPopup)
            {
                Log.Info("MainMenuScene: start-up popup " + action + " dropped: the menu is not on screen");
                return;
            }
            switch (action)
            {
                case MainMenuActionVariant.ChangeName:
                    if (IsActiveDialogOpen) return;
                    ActiveDialog = Navigator.Current.ShowChangeName();
                    ActiveDialog?.SetOnDismissAction(OnChangeNameDismissed);
                    break;
                case MainMenuActionVariant.RateApp:
                    if (IsActiveDialogOpen) return;
                    var rate = RateDialog.Show();
                    ActiveDialog = rate;
                    if (rate == null) return;
                    // The rating is passed on as the dialog starts to close, the store page opens
                    // only after it has closed. A result of 4 opens the store, 3 or less does not,
                    // and a dialog closed without an answer counts as 0.
                    rate.SetOnStartDismissAction(d => ViewModel?.SetUserAppRating(d.GetResult(0)));
                    rate.SetOnDismissAction(d => { if (d.GetResult(0) > 3) UpdateAppDialog.OpenStorePage(); });
                    break;
                case MainMenuActionVariant.DailyGift:
                    ShowDailyGift();
                    break;
                case MainMenuActionVariant.OutOfCoinsOffer:
                    ActiveDialog = Kavlo.UI.CoinAd.CoinAdDialog.Show();
                    // A result other than 0 moves on to the rewarded coins, whose dialog then
                    // takes over as the guarded one.
                    ActiveDialog?.SetOnStartDismissAction(d => { if (Navigator.ResultOf(d) != 0) ActiveDialog = ShowRewardedCoins(); });
                    break;
                case MainMenuActionVariant.RequiredUpdate:
                    ActiveDialog = UpdateAppDialog.Show(UpdateAppRequirement.Required);
                    break;
                case MainMenuActionVariant.SoftUpdate:
                    ActiveDialog = UpdateAppDialog.Show(UpdateAppRequirement.Optional);
                    break;
                case MainMenuActionVariant.DarkZone:
                    if (DarkZoneView.Alive()) DarkZoneView.SetVisible(true);
                    break;
                // The flag goes up before the animation, because the dialog opens only from the
                // animation's end listener; without it StartUpDone could turn true in between.
                case MainMenuActionVariant.StartLiveEvent:
                    // The dialog follows the card's animation.
                    _eventStartPending = true;
                    if (LiveEventView.Alive()) LiveEventView.TransitToStartEvent();
                    // No animation to wait for: the dialog comes now.
                    if (!LiveEventView.Alive() || !LiveEventView.StartToActionAnimation.Alive()) ShowStartLiveEventDialog();
                    break;
                case MainMenuActionVariant.EndLiveEvent:
                    var over = Navigator.Current.ShowEventOver();
                    over?.SetOnStartDismissAction(_ => ViewModel?.SetPlayerEndLiveEvent(true));
                    break;
            }
        }

        void OnChangeNameDismissed(DialogController dialog)
        {
            // A social login reloads the menu's data, and the profile answer opens the editor; any
            // other result needs nothing more.
            switch ((Kavlo.UI.ChangeName.ChangeNameDialog.DialogResult)Navigator.ResultOf(dialog))
            {
                case Kavlo.UI.ChangeName.ChangeNameDialog.DialogResult.LoggedWithSocial: ViewModel?.LoadData(); break;
                case Kavlo.UI.ChangeName.ChangeNameDialog.DialogResult.OpenEditProfile: Kavlo.UI.EditProfile.EditProfileScene.OpenScene(); break;
            }
        }

        void ShowStartLiveEventDialog()
        {
            // Both the animation's end and OnRequestAction can call this; while one wait is
            // running, a second call is ignored, so only one dialog opens.
            if (_eventStartWait is { IsRunning: true }) return;
            _eventStartWait = StartTask(StartLiveEventWhenFree());
            // Without a running task nothing else would lower the flag, and StartUpDone would stay
            // false.
            if (_eventStartWait == null) _eventStartPending = false;
        }

        IEnumerator StartLiveEventWhenFree()
        {
            _eventStartPending = true;
            // A dialog the player opened during the card's animation is answered first.
            yield return DialogManager.WaitUntilFree(() => !CanShowPopup);
            // Lowered before the check below, so the start-up counts as finished whether the
            // dialog opens or the player has left.
            _eventStartPending = false;
            // The card's animation may end after the player left; the start stays unmarked, so due next visit.
            if (!CanShowPopup) yield break;
            var dialog = Navigator.Current.ShowStartLiveEvent();
            dialog?.SetOnStartDismissAction(_ =>
            {
                // Marked before the event screen opens, since leaving the menu can destroy this
                // scene, and OnDestroy clears ViewModel.
                ViewModel?.SetPlayerStartLiveEvent(true);
                Navigator.Current.OpenLiveEvent();
            });
        }

        void ShowDailyGift()
        {
            // Has no guard of its own: the start-up request comes straight here, and the tap
            // handler checks for an open dialog first. Closing the dialog invalidates the view
            // model whatever the result.
            ActiveDialog = Kavlo.UI.DailyGift.DailyGiftDialog.Show();
            ActiveDialog?.SetOnStartDismissAction(_ => ViewModel?.Invalidate());
        }

        void OnDailyGiftTapped()
        {
            if (IsActiveDialogOpen) return;
            ShowDailyGift();
        }

        void OnSettingsTapped()
        {
            if (IsActiveDialogOpen) return;
            ActiveDialog = Navigator.Current.ShowSettings();
            // The settings' "show the tutorial" answer.
            ActiveDialog?.SetOnDismissAction(d => { if (Navigator.ResultOf(d) == SettingsRequestTutorial) Navigator.Current.OpenTutorial(); });
        }

        /// <summary>
        /// Compared with the settings dialog's result, so it must equal the value that dialog
        /// returns for its tutorial answer.
        /// </summary>
        public const int SettingsRequestTutorial = 1;

        void OnBalanceTapped()
        {
            if (IsActiveDialogOpen) return;
            var shop = Kavlo.UI.CoinShop.CoinShopDialog.Show();
            shop?.SetOnStartDismissAction(d => { if (Navigator.ResultOf(d) != 0) ActiveDialog = ShowRewardedCoins(); });
        }

        static DialogController ShowRewardedCoins() => Kavlo.UI.RewardedCoins.RewardedCoinsDialog.Show(true);

        void OnStartGameData(StartGameData data)
        {
            if (data == null) return;
            // Without a preview there is no earlier game to offer, so a new one starts at once.
            // Otherwise the dialog decides, and closing it with None starts nothing.
            if (data.GamePreview == null)
            {
                StartGame(data, resume: false);
                return;
            }
            var dialog = StartGameDialog.Show(data.GamePreview);
            dialog?.SetOnDismissAction(d =>
            {
                switch (d.GetResult(StartGameDialog.DialogResult.None))
                {
                    case StartGameDialog.DialogResult.StartNewGame: StartGame(data, resume: false); break;
                    case StartGameDialog.DialogResult.ContinueGame: StartGame(data, resume: true); break;
                }
            });
        }

        /// <summary>Bot games (and every resumed game) open the game screen; an online Classic game the match search.</summary>
        void StartGame(StartGameData data, bool resume)
        {
            if (DarkZoneView.Alive()) DarkZoneView.SetVisible(false);
            // Resuming is tested first, so a resumed online Classic game skips the match search. A
            // new game that is not bot-only tries the search, and a false return falls through to
            // OpenGame.
            if (resume || data.BotMatchOnly) OpenGame(data.Game, resume);
            else if (!Navigator.Current.OpenSearchingMatch(data.Game))
                // No match search yet: the bot takes the seat, as it does when no opponent is found.
                OpenGame(data.Game, false);
        }

        /// <summary>Opens the game screen for a variant, new or resumed (no live-event level).</summary>
        static void OpenGame(GameVariant game, bool resume) =>
            Kavlo.UI.Game.GameScene.OpenScene(game, resume ? Kavlo.UI.Game.GameScene.GameSceneMode.Resume : Kavlo.UI.Game.GameScene.GameSceneMode.Auto, "");
    }
}
