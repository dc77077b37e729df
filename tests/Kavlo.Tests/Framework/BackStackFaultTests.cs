/*
 * Checks that a failed step back leaves the scene back stack as it was. It opens a registered Home
 * scene, pushes an entry by hand whose origin was not registered, and pops it.
 */
using Kavlo.Runtime;
using Vesk;
using Vesk.Core.Stub;
using Vesk.Scenes;

namespace Kavlo.Tests.Framework
{
    public class BackStackFaultTests : HostedTest
    {
        [VeskScene("Home")] public sealed class HomeScene : SceneController { }

        // Going back to a scene that can't be opened reports failure and keeps the entry.
        [Fact]
        public void PoppingToASceneThatCannotBeOpenedKeepsTheEntryAndSaysSo()
        {
            VeskApplication.Initialize<StubApplication>();
            Host.Engine.Scenes.Register(0, "Home", _ => new Node("Root").AddComponent<HomeScene>());
            Host.Engine.Scenes.LoadScene(0, LoadSceneMode.Single);
            Host.Step();
            // Going back leads to FromSceneName, and "Removed" is unknown to the scene list, so
            // the load has to fail.
            var entry = new SceneTransition { FromSceneName = "Removed", ToSceneName = "Home", Animate = true };
            VeskScenesManager.ScenesBackStack.Push(entry);
            using var log = new LogRecorder();
            Assert.False(VeskScenesManager.PopBackStack(null));
            Assert.Same(entry, Assert.Single(VeskScenesManager.ScenesBackStack));
            // A flag left set here would make the manager look busy with a transition that never
            // began.
            Assert.False(VeskScenesManager.IsTransitionActive);
            Assert.True(log.Contains(LogLevel.Error, "Removed can't be loaded"));
        }
    }
}
