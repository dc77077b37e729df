/*
 * Taps the awards card and the chat button at their middle and checks that the expected dialog or
 * panel opens, so an element lying over them is noticed. Each test starts an AuditRun, opens a
 * scene and closes the dialogs that came up with it, because a popup left open could take the tap.
 * A tap is judged by its effect, not by its return value, and Hit names what the raycast finds at
 * that point for the failure text. A further test covers game variants in which the chat button
 * must be neither visible nor usable.
 */
using Kavlo.Presentation.Model.Game;
using Kavlo.Runtime;
using Kavlo.Runtime.UI;
using Kavlo.UI;
using Kavlo.UI.Game;
using Kavlo.UI.Profile;
using Kavlo.UI.Styles;
using Vesk.Dialogs;

namespace Kavlo.Tests.Audit
{
    /// <summary>Controls tapped in their middle, as a player taps them, through the real raycast.</summary>
    public class TapTargetTests
    {
        /// <summary>
        /// The value goes to the landscape parameter, so each tap is tried in both orientations,
        /// where the layout may differ.
        /// </summary>
        public static IEnumerable<object[]> Screens() => new[] { new object[] { false }, new object[] { true } };

        // What the screen greets with by itself (the event's popup) is closed, as a player would.
        static void CloseDialogs(AuditRun run)
        {
            // The second of stepping gives a popup time to appear before the search; the frames
            // after closing let the scene settle before the tap.
            run.Host.StepSeconds(1f);
            foreach (var d in run.Host.All<DialogController>().Where(d => d.Node.ActiveInHierarchy).ToList()) d.CloseImmediate();
            run.Host.Frames(3);
        }

        [Theory]
        [MemberData(nameof(Screens))]
        public void A_tap_on_the_middle_of_the_awards_card_opens_the_styles(bool landscape)
        {
            using var run = new AuditRun("Default", landscape);
            run.Scene(ProfileScene.SceneName, () => ProfileScene.OpenScene());
            CloseDialogs(run);
            var card = run.Host.All<ProfileScene>().Single().BtnCardDices;
            // A true result shows just that the card could be tapped on the screen; whether it
            // received the tap is shown by the dialog awaited next.
            Assert.True(run.Host.Tap(card.Node), "the card is not on the screen");
            Assert.True(run.Host.StepUntil(() => run.Host.All<StylesDialog>().Any(d => d.Alive() && d.Node.ActiveInHierarchy), 300),
                "the tap reached " + Hit(card.Node) + ", not the card");
        }

        [Theory]
        [MemberData(nameof(Screens))]
        public void A_tap_on_the_middle_of_the_chat_button_opens_the_chat(bool landscape)
        {
            using var run = new AuditRun("Default", landscape);
            run.Scene(GameScene.SceneName, () => GameScene.OpenScene(GameVariant.Classic, GameScene.GameSceneMode.Auto, ""));
            CloseDialogs(run);
            var scene = run.Host.All<GameScene>().Single();
            var button = scene.ChatPannel.BtnOpen;
            // Rules out a hidden button first, so a later failure points to the tap and not to the
            // variant.
            Assert.True(button.IsVisisble);
            Assert.True(run.Host.Tap(button.SelfButton.Node), "the chat button is not on the screen");
            Assert.True(run.Host.StepUntil(() => scene.ChatPannel.IsVisible, 120), "the tap reached " + Hit(button.SelfButton.Node) + ", not the chat button");
        }

        // A game without chat hides the button: then it is no control either, nothing a tap could be lost to.
        [Theory]
        [InlineData(GameVariant.Solo)]
        [InlineData(GameVariant.Triples)]
        public void A_hidden_chat_button_is_no_control(GameVariant variant)
        {
            using var run = new AuditRun("Default", landscape: false);
            run.Scene(GameScene.SceneName, () => GameScene.OpenScene(variant, GameScene.GameSceneMode.Auto, ""));
            var button = run.Host.All<GameScene>().Single().ChatPannel.BtnOpen;
            Assert.False(button.IsVisisble);
            var b = button.SelfButton;
            // Either state is enough: an inactive node or a button that is not interactable counts
            // as no control.
            Assert.False(b.Node.ActiveInHierarchy && b.Interactable, "the hidden chat button can still be used");
        }

        static string Hit(Node node)
        {
            // A node without a screen point and a point where the raycast meets nothing both give
            // "nothing".
            var p = UISystem.ScreenPointOf(node);
            var hit = p == null ? null : EventSystem.Raycast(p.Value);
            return hit == null ? "nothing" : hit.Node.Parent?.Name + "/" + hit.Node.Name;
        }
    }
}
