using System.Text.Json;
using Kavlo.Platform.Embedded.Ads;
using Kavlo.Presentation.Launcher;
using Kavlo.Presentation.Model;
using Kavlo.Runtime;
using Kavlo.Testing;
using Kavlo.UI.Launcher;
using Kavlo.UI.MainMenu;
using Vesk;

namespace Kavlo.Tests.Menu
{
    /// <summary>Boots the game over a data folder of its own and drives it through the start-up.</summary>
    public static class MenuTestKit
    {
        /// <summary>Writes the remote configuration the desktop platform will fetch.</summary>
        public static void RemoteConfig(TestHost host, Dictionary<string, string> values) =>
            File.WriteAllText(Path.Combine(host.Engine.DataDir, "remote-config.json"), JsonSerializer.Serialize(values));

        public static LauncherViewModel Launcher() =>
            Kavlo.Testing.TestGame.Context?.ViewModels.Storage.TryGetValue(typeof(LauncherViewModel).FullName, out var vm) == true
                ? (LauncherViewModel)vm : null;

        /// <summary>
        /// Right after the boot: the launcher scene becomes a bare one that runs no start-up, for
        /// tests that drive the services themselves.
        /// </summary>
        public static void HoldLauncher(TestHost host) =>
            host.Engine.Scenes.Register(1, Kavlo.App.SceneRegistry.LauncherScene, _ => new Node("Launcher").AddComponent<Vesk.Scenes.SceneController>());

        public static string ActiveScene(TestHost host) => host.Engine.Scenes.GetActiveScene()?.Name;

        /// <summary>
        /// A first run opens the tutorial: the remote configuration (kept as the test wrote it) switches
        /// it off unless the test chose itself.
        /// </summary>
        public static void SkipTutorial(TestHost host)
        {
            var path = Path.Combine(host.Engine.DataDir, "remote-config.json");
            var values = File.Exists(path) ? JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(path)) ?? new() : new();
            values.TryAdd("tutorial_enabled", "0");
            RemoteConfig(host, values);
        }

        /// <summary>A player who answered the consent form on an earlier run, and ads that fill at once.</summary>
        public static void ConsentGiven(TestHost host)
        {
            File.WriteAllText(Path.Combine(host.Engine.DataDir, "consent.json"), "{\"status\":\"Personalized\"}");
            File.WriteAllText(Path.Combine(host.Engine.DataDir, "platform-services.json"), "{\"Ads\":{\"FillDelaySeconds\":0}}");
        }

        /// <summary>Boots (the consent already answered) and steps until the main menu is the active scene and no transition runs.</summary>
        public static void BootToMainMenu(TestHost host, int maxFrames = 3000)
        {
            ConsentGiven(host);
            SkipTutorial(host);
            host.BootGame();
            Assert.True(host.StepUntilAnswered(() => ActiveScene(host) == MainMenuScene.SceneName && !Vesk.Scenes.VeskScenesManager.IsTransitionActive, maxFrames),
                "the start-up did not reach the main menu; active: " + ActiveScene(host));
        }

        /// <summary>The analytics journal's lines of one sink, as (kind, name, value) in order.</summary>
        public static List<(string kind, string name, string value)> Journal(TestHost host, string sink = "platform")
        {
            var path = Path.Combine(host.Engine.DataDir, "analytics.jsonl");
            var lines = new List<(string, string, string)>();
            if (!File.Exists(path)) return lines;
            foreach (var line in File.ReadAllLines(path))
            {
                using var doc = JsonDocument.Parse(line);
                var r = doc.RootElement;
                if (!r.TryGetProperty("sink", out var s) || s.GetString() != sink) continue;
                string value = null;
                if (r.TryGetProperty("parameters", out var p) && p.ValueKind == JsonValueKind.Object && p.TryGetProperty("value", out var v))
                    value = v.ValueKind == JsonValueKind.String ? v.GetString() : v.GetRawText();
                lines.Add((r.GetProperty("kind").GetString(), r.GetProperty("name").GetString(), value));
            }
            return lines;
        }
    }
}
