/*
 * Boots the game in a real window once per screen, drives it to that screen and checks that the
 * picture taken is not blank. The test writes the data files first, boots the game, then adds a
 * director node whose component waits in Update for the main menu. From there a coroutine saves
 * three game results, so the screens have play behind them, and opens the screen for the case. The
 * component reports back through the static Reached, which the test clears before the run and
 * reads after it.
 */
using System.Collections;
using Kavlo.Runtime;
using Kavlo.Testing;
using Kavlo.UI.ChangeName;
using Kavlo.UI.EditProfile;
using Kavlo.UI.Profile;
using Kavlo.UI.Tournaments;

namespace Kavlo.Tests.Window
{
    /// <summary>The real window: the profile, the tournaments, the editor and the change-name prompt after a few played games.</summary>
    public class ProfileScreenshotTests
    {
        public enum Which { Profile, Tournaments, EditProfile, ChangeName, ChosenPicture, ManyAwards, ManyAwardsDialog }

        [SkippableTheory]
        [InlineData(Which.Profile)]
        [InlineData(Which.Tournaments)]
        [InlineData(Which.EditProfile)]
        [InlineData(Which.ChangeName)]
        [InlineData(Which.ChosenPicture)]
        [InlineData(Which.ManyAwards)]
        [InlineData(Which.ManyAwardsDialog)]
        public void A_meta_game_screen_after_played_games(Which which)
        {
            Display.Require();
            Statics.Reset();
            var png = Path.Combine(WindowRun.ShotsDir("kavlo-profile-shots"), which.ToString().ToLowerInvariant() + ".png");
            // Static, so it outlives a case: left at true by the one before, it would hide a menu
            // that never came.
            OpenFromMenu.Reached = false;
            WindowRun.Shoot(png, 720, engine =>
            {
                // A player who answered the consent form on an earlier run.
                File.WriteAllText(Path.Combine(engine.DataDir, "consent.json"), "{\"status\":\"Personalized\"}");
                File.WriteAllText(Path.Combine(engine.DataDir, "platform-services.json"), "{\"Ads\":{\"FillDelaySeconds\":0}}");
                // A first run would open the tutorial instead of the menu.
                File.WriteAllText(Path.Combine(engine.DataDir, "remote-config.json"), "{\"tutorial_enabled\":\"0\"}");
                // The live event's start-up popup would cover the prompt.
                if (which == Which.ChangeName)
                    Quillbrook.LiveOps.Core.Data.Local.LiveOpsDbManager.DefaultDatabaseFile = Path.Combine(engine.DataDir, "no-events.db");
                WindowRun.BootGame(engine);
                // The menu is a later scene than the one the game boots into, so the node has to
                // survive scene changes for its Update to see it. Which is set straight after the
                // component is added, before the coroutine reads it.
                var director = new Node("ScreenshotDirector");
                director.KeepAcrossScenes();
                director.AddComponent<OpenFromMenu>().Which = which;
            });
            // Checked before the colours, because a picture of some other screen could have
            // colours enough to pass.
            Assert.True(OpenFromMenu.Reached, "the main menu never came, so the screen was not opened");
            Assert.True(WindowRun.DistinctColours(png) >= 12, "the screenshot looks blank");
        }

        sealed class OpenFromMenu : Component
        {
            public static bool Reached;
            public Which Which;
            bool _started;

            protected override void Update()
            {
                // The scene can already be named MainMenu while the transition into it still runs,
                // so both are checked.
                if (_started || Engine.Current.Scenes.GetActiveScene().Name != "MainMenu" || Vesk.Scenes.VeskScenesManager.IsTransitionActive) return;
                // Set before the coroutine starts, so the next frames return above and the games
                // are saved once.
                _started = Reached = true;
                StartTask(PlayThenOpen());
            }

            /// <summary>The name and a picture chosen in the editor and saved, as a player would, then the profile.</summary>
            static IEnumerator ChoosePictureThenOpenProfile()
            {
                EditProfileScene.OpenScene();
                EditProfileScene editor = null;
                // The null test comes first, so the previews are read only once the editor exists.
                // The wait lasts until four previews are active, because the fourth is pressed
                // below.
                while ((editor = Engine.Current.FindAll<EditProfileScene>().FirstOrDefault()) == null || Vesk.Scenes.VeskScenesManager.IsTransitionActive
                    || editor.AvatarPreviews.Count(c => c.Node.ActiveSelf) < 4) yield return null;
                yield return new WaitSeconds(0.3f);
                editor.ViewModel.SetActiveName("Guest16619188Dicey Tester");
                // ElementAt counts from 0, so 3 is the fourth active preview.
                editor.AvatarPreviews.Where(c => c.Node.ActiveSelf).ElementAt(3).SelfButton.Press();
                yield return new WaitSeconds(0.3f);
                // The profile is opened only after the editor has gone and the transition is over,
                // so that it comes after the save and not on top of the editor.
                editor.BtnFooterSave.Press();
                while (editor.Alive() || Vesk.Scenes.VeskScenesManager.IsTransitionActive) yield return null;
                ProfileScene.OpenScene();
                while (Engine.Current.FindAll<ProfileScene>().FirstOrDefault() == null || Vesk.Scenes.VeskScenesManager.IsTransitionActive) yield return null;
            }

            // More awards than two rows hold, over what the profile's own load brought.
            static IEnumerator ShowManyAwards()
            {
                // A fixed wait for the profile's own load: if that landed after the list below, it
                // could replace it.
                yield return new WaitSeconds(1.5f);
                var names = Kavlo.UI.Art.Pictures.AwardArt.Names.Take(14).ToList();
                // The view model is looked up by its type's full name, the one the open screen
                // uses, so both callers open the profile first. Its state is cast to an emitter to
                // push a list in; the index gives each award its own id, many-0 to many-13 for 14
                // names.
                var vm = (Kavlo.Presentation.Profile.ProfileViewModel)Kavlo.Testing.TestGame.Context.ViewModels.Storage[typeof(Kavlo.Presentation.Profile.ProfileViewModel).FullName];
                ((Vesk.Flow.IEmitter<List<Kavlo.Presentation.Model.Achievement>>)vm.GetAchievementsState()).Accept(names
                    .Select((n, i) => new Kavlo.Presentation.Model.Achievement { InstanceID = "many-" + i, RewardPath = n, RewardName = n, ItemCount = 1 }).ToList());
                yield return new WaitSeconds(0.5f);
            }

            IEnumerator PlayThenOpen()
            {
                var repo = Kavlo.Testing.TestGame.App.DataRepository;
                // Each save is yielded on, so the screen is opened after all three results are
                // stored.
                yield return repo.SaveClassicGameResult(true, 241, 1, 1, 18);
                yield return repo.SaveSoloGameResult(true, 187, 0, 1, 9);
                yield return repo.SaveTriplesGameResult(false, 455, 1, 0, 12);
                switch (Which)
                {
                    case Which.Profile: ProfileScene.OpenScene(); break;
                    case Which.Tournaments: TournamentsScene.OpenScene(); break;
                    case Which.EditProfile: EditProfileScene.OpenScene(); break;
                    case Which.ChosenPicture: yield return ChoosePictureThenOpenProfile(); break;
                    case Which.ManyAwards:
                        // The scene has to be there and settled before awards are pushed into its
                        // view model.
                        ProfileScene.OpenScene();
                        while (Engine.Current.FindAll<ProfileScene>().FirstOrDefault() == null || Vesk.Scenes.VeskScenesManager.IsTransitionActive) yield return null;
                        yield return ShowManyAwards();
                        break;
                    case Which.ManyAwardsDialog:
                        // Shown over the menu without a scene change, so there is no scene to wait
                        // for; the pause at the start of ShowManyAwards is the only wait.
                        Kavlo.UI.Profile.ProfileDialog.Show(repo.GetRemoteUserID());
                        yield return ShowManyAwards();
                        break;
                    // ChangeName is the one value without a case of its own.
                    default: ChangeNameDialog.Show(); break;
                }
            }
        }
    }
}
