using Kavlo.Faces;
using Kavlo.Presentation.Model;
using Kavlo.Presentation.Model.Game;
using Kavlo.Runtime;
using Kavlo.Runtime.UI;
using Kavlo.UI.Game;
using Kavlo.UI.MainMenu;
using Vesk.Dialogs;
using Vesk.UIKit;

namespace Kavlo.Tests.Audit
{
    public class AdSlotTests
    {
        public enum Which { Pause, Quit, Restart, StartGame }

        // A short landscape window scales the layout down; a dense screen makes the rectangle's pixels many.
        public static IEnumerable<object[]> Cases() =>
            from which in Enum.GetValues<Which>()
            from screen in new[] { (false, 160f), (true, 160f), (false, 320f) }
            select new object[] { which, screen.Item1, screen.Item2 };

        // The medium rectangle lies inside the slot the dialog keeps for it, centred, and covers none of the dialog's buttons.
        [Theory]
        [MemberData(nameof(Cases))]
        public void The_medium_rectangle_sits_in_its_slot_and_leaves_the_buttons_free(Which which, bool landscape, float dpi)
        {
            using var run = new AuditRun("Default", landscape, dpi);
            var host = run.Host;
            if (which != Which.StartGame)
                run.Scene(GameScene.SceneName, () => GameScene.OpenScene(GameVariant.Classic, GameScene.GameSceneMode.Auto, ""));
            // Over the menu: once its late data and its own popup are in, nothing comes over the dialog.
            else Assert.True(host.AwaitMenuSettled(), "the menu never settled");
            DialogController dialog = which switch
            {
                Which.Pause => PauseGameDialog.Show(),
                Which.Quit => QuitGameDialog.Show(),
                Which.Restart => RestartGameDialog.Show(),
                _ => StartGameDialog.Show(new SaveGamePreview { Game = GameVariant.Classic, Round = 4, MainPlayerScore = 45, OpponentPlayerScore = 30 }),
            };
            var ads = PlatformServicesHost.Instance.Faces.Ads;
            Assert.True(host.StepUntil(() => ads.Mrec.Alive(), 600), "no medium rectangle was shown");
            host.Frames(2);
            var slot = ScreenAudit.ScreenRect(dialog.Node.GetComponentInChildren<MrecView>().RectTransform);
            var ad = ScreenAudit.ScreenRect(ads.Mrec.RectTransform);
            Assert.Equal(slot.Center.X, ad.Center.X, 2f);
            Assert.Equal(slot.Center.Y, ad.Center.Y, 2f);
            Assert.True(ad.Width <= slot.Width + 1 && ad.Height <= slot.Height + 1, "the advertisement " + ad + " is larger than its slot " + slot);
            // Nor is it a speck in a large slot: it fills the slot's width or its height.
            Assert.True(ad.Width >= slot.Width - 2 || ad.Height >= slot.Height - 2, "the advertisement " + ad + " leaves its slot " + slot + " half empty");
            foreach (var button in dialog.Node.GetComponentsInChildren<Button>().Where(b => !ReferenceEquals(b, dialog.Dim)))
            {
                var hit = EventSystem.Raycast(ScreenAudit.ScreenRect(button.RectTransform).Center);
                Assert.True(hit != null && ReferenceEquals(EventSystem.GetEventHandler<IPointerClickHandler>(hit.Node), button.Node),
                    button.Node.Name + " gives its tap to " + hit?.Node.Name + " of " + OwnerOf(hit?.Node));
            }
        }

        // Names the dialog (or screen) a stray hit belongs to, so a failure says what covered the button.
        static string OwnerOf(Kavlo.Runtime.Node n)
        {
            for (var p = n; p != null; p = p.Parent)
                if (p.GetComponent<DialogController>() is { } d) return d.GetType().Name;
            return n == null ? "nothing" : "no dialog";
        }
    }
}
