using System.Reflection;
using Kavlo.Faces;
using Kavlo.Presentation.Model;
using Kavlo.Presentation.Model.Game;
using Kavlo.Runtime;
using Kavlo.Runtime.UI;
using Kavlo.Testing;
using Kavlo.Tests.Menu;
using Kavlo.UI;
using Kavlo.UI.EditProfile;
using Kavlo.UI.Game;
using Kavlo.UI.Leaderboard;
using Kavlo.UI.LiveEvent;
using Kavlo.UI.MainMenu;
using Kavlo.UI.Profile;
using Kavlo.UI.Tournaments;
using Kavlo.UI.Tutorial;
using Vesk;
using Vesk.Dialogs;
using Vesk.Scenes;

namespace Kavlo.Tests.Audit
{
    /// <summary>
    /// Every scene and every dialog of the game, opened in each application style and both
    /// orientations with the simulated ads up where the game shows them, checked as it stands.
    /// </summary>
    public class ScreenAuditTests
    {
        public static readonly string[] Styles = { "Default", "Midnight", "Sunset", "Lavender", "Contrast" };

        // The scene each dialog is opened over: where the game opens it.
        static string Home(Type t) => t.Namespace switch
        {
            "Kavlo.UI.Game" => "Game",
            "Kavlo.UI.LiveEvent" => LiveEventScene.SceneName,
            "Kavlo.UI.Tutorial" => TutorialScene.SceneName,
            _ when t.Name is "ActiveAwardDialog" or "ActiveTournamentDialog" or "GameHistoryDialog" => "Game",
            _ => "MainMenu",
        };

        static bool RollThreeTimes(TestHost h)
        {
            var scene = h.All<GameScene>().First();
            var gc = scene.MainPlayerView.PlayerControlls.GameControlls;
            for (int i = 0; i < 3; i++)
            {
                if (!h.StepUntil(() => scene.GameActionsThread.isIdle && gc.BtnRoll.Interactable && gc.BtnRoll.Playable
                        && gc.BtnRoll.Node.ActiveInHierarchy && CanvasGroup.InteractableAt(gc.BtnRoll.Node), 6000)) return false;
                if (!h.Tap(gc.BtnRoll.SelfButton.Node)) return false;
            }
            return h.StepUntil(() => scene.GameActionsThread.isIdle && gc.BtnBonusRoll.Node.ActiveInHierarchy, 3000);
        }

        public static IEnumerable<object[]> Cases() =>
            from style in Styles from landscape in new[] { false, true } select new object[] { style, landscape };

        [Theory]
        [MemberData(nameof(Cases))]
        public void Every_screen_and_dialog_shows_what_a_player_can_read_and_tap(string style, bool landscape)
        {
            var run = new AuditRun(style, landscape);
            using (run)
            {
                run.Scene("MainMenu", () => { }, closeDialogs: false);
                run.Dialogs(t => Home(t) == "MainMenu");
                var roads = new (string scene, Func<bool> open)[]
                {
                    (ProfileScene.SceneName, () => Navigator.Current.OpenProfile()),
                    (EditProfileScene.SceneName, () => Navigator.Current.OpenEditProfile()),
                    (TournamentsScene.SceneName, () => Navigator.Current.OpenTournaments()),
                    (LeaderboardScene.SceneName, () => Navigator.Current.OpenLeaderboard()),
                };
                foreach (var (scene, open) in roads)
                {
                    run.Scene(scene, () => open());
                    run.Scene("MainMenu", () => MainMenuScene.OpenScene());
                }
                run.Scene(LiveEventScene.SceneName, () => Navigator.Current.OpenLiveEvent());
                run.Dialogs(t => Home(t) == LiveEventScene.SceneName);
                foreach (var variant in new[] { GameVariant.Classic, GameVariant.Solo, GameVariant.Triples })
                {
                    run.Scene("Game", () => GameScene.OpenScene(variant, GameScene.GameSceneMode.Auto, ""));
                    if (variant != GameVariant.Classic) continue;
                    run.Dialogs(t => Home(t) == "Game");
                    // Three rolls in: the extra rolls are offered beside Play.
                    run.Act("Game (three rolls)", RollThreeTimes);
                }
                run.Scene(TutorialScene.SceneName, () => Navigator.Current.OpenTutorial());
                run.Dialogs(t => Home(t) == TutorialScene.SceneName);
            }
            Assert.Empty(AuditRun.DialogTypes().Except(run.Opened));
            var fresh = run.Findings.Distinct().Where(f => !KnownFindings.Open.Contains(KnownFindings.Key(f))).ToList();
            Assert.True(fresh.Count == 0, fresh.Count + " findings in " + style + (landscape ? " landscape" : " portrait") + ":\n" + string.Join("\n", fresh));
        }
    }

    /// <summary>One boot of the game on a screen, driven from screen to screen, gathering what the audit finds.</summary>
    public sealed class AuditRun : IDisposable
    {
        public readonly TestHost Host;
        public readonly List<string> Findings = new();
        public readonly List<Type> Opened = new();
        readonly LogRecorder _log = new();
        int _logSeen;
        string _where = "start-up";

        public AuditRun(string style, bool landscape, float dpi = 160f)
        {
            Host = new TestHost(new EngineOptions
            {
                Seed = 7,
                ScreenWidth = landscape ? 1280 : 540, ScreenHeight = landscape ? 720 : 960, Dpi = dpi,
                TextMetrics = new Kavlo.Runtime.Raylib.FontFileMetrics(),
            });
            MenuTestKit.BootToMainMenu(Host);
            ((KavloApplication)VeskApplication.Instance).Environment?.SetApplicationStyle(style);
            AwaitMenuData();
            Settle();
        }

        public static AdOverlayFace Ads => PlatformServicesHost.Instance?.Faces?.Ads;

        /// <summary>Opens a scene, waits until it stands, and audits it.</summary>
        public void Scene(string name, Action open, bool closeDialogs = true)
        {
            _where = name;
            if (closeDialogs) CloseDialogs();
            // A dialog's answer may itself lead to a screen: that move ends first.
            Host.StepUntil(() => !VeskScenesManager.IsTransitionActive, 3000);
            open();
            if (!Host.StepUntilAnswered(() => MenuTestKit.ActiveScene(Host) == name && !VeskScenesManager.IsTransitionActive, 3000))
            {
                Findings.Add(name + ": never opened (active: " + MenuTestKit.ActiveScene(Host) + ")");
                return;
            }
            AwaitMenuData();
            Settle();
            Audit(name);
        }

        /// <summary>
        /// The menu shows what the store answers (the profile, the rush hour, the event: the logo stands
        /// in the event card's place until then) and opens its start-up popup once they are in: on a slow
        /// machine the answers come late, so the menu is measured once they are in and its popup is up,
        /// not in whichever state the frames had reached.
        /// </summary>
        void AwaitMenuData()
        {
            if (!Host.AwaitMenuSettled()) Findings.Add(_where + ": the menu's data or its start-up popup never came");
        }

        /// <summary>A player closes what the last screen left open before going on (one that refuses is closed at once).</summary>
        public void CloseDialogs()
        {
            foreach (var d in Host.All<DialogController>().Where(d => d.Node.ActiveInHierarchy && !d.Sleeping).ToList())
            {
                d.Close();
                if (!d.Sleeping) d.CloseImmediate();
            }
            Host.StepUntil(() => !Host.All<DialogController>().Any(d => d.Node.ActiveInHierarchy && !d.Sleeping), 300);
        }

        /// <summary>Does something on the current scene, waits until it stands, and audits it.</summary>
        public void Act(string label, Func<TestHost, bool> act)
        {
            var scene = _where;
            _where = label;
            if (!act(Host)) Findings.Add(label + ": could not be reached");
            else
            {
                Settle();
                Audit(label);
            }
            _where = scene;
        }

        /// <summary>Opens each dialog of the namespaces on the current scene, audits it open, closes it.</summary>
        public void Dialogs(Func<Type, bool> here)
        {
            var scene = _where;
            foreach (var type in DialogTypes().Where(here))
            {
                Opened.Add(type);
                _where = scene + " > " + type.Name;
                DialogController dialog;
                try { Given(type); dialog = Open(type); }
                catch (Exception e) { Findings.Add(_where + ": could not open: " + e.GetBaseException().Message); continue; }
                if (!dialog.Alive()) { Findings.Add(_where + ": did not open"); continue; }
                Settle();
                Audit(_where);
                if (dialog.Alive() && !dialog.Sleeping) dialog.Close();
                Host.StepUntil(() => !dialog.Alive(), 600);
                CloseDialogsAbove();
                Settle();
                Errors();
            }
            _where = scene;
        }

        /// <summary>What a dialog is opened with where the game opens it with something to show.</summary>
        void Given(Type type)
        {
            if (type != typeof(Kavlo.UI.AwardDetails.ActiveAwardDialog)) return;
            // A game that granted one award of each shape, one of them more than once: more than the panel holds at once.
            var granted = new[] { "FirstWeekly", "TopTenMonthly", "ThirdHourly", "SecondRush", "NightOfMuseum2", "ExclusiveReward",
                    "FirstMonthly", "SecondWeekly", "TopTenHourly", "FirstRush" }
                .Select((path, i) => new Achievement { InstanceID = "audit-" + i, RewardPath = path, RewardName = path, ItemCount = i == 1 ? 3 : 1 }).ToList();
            var vm = Host.All<GameScene>().First().ViewModel;
            ((Vesk.Flow.IEmitter<List<Achievement>>)vm.GetAchievementHistory()).Accept(granted);
        }

        static DialogController Open(Type type)
        {
            foreach (var m in typeof(KavloApplication).Assembly.GetTypes()
                         .SelectMany(t => t.GetMethods(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                         .Where(m => m.GetParameters().Length == 0 && m.Name is "EnsureRegistered" or "RegisterDialogs" && !m.ContainsGenericParameters))
                m.Invoke(null, null);
            var create = typeof(DialogManager).GetMethod(nameof(DialogManager.CreateDialog))!.MakeGenericMethod(type);
            return (DialogController)create.Invoke(null, new object[] { null });
        }

        public static IEnumerable<Type> DialogTypes() =>
            typeof(KavloApplication).Assembly.GetTypes()
                .Where(t => typeof(DialogController).IsAssignableFrom(t) && !t.IsAbstract && t.GetCustomAttribute<DialogPrefab>() != null)
                .OrderBy(t => t.FullName, StringComparer.Ordinal);

        // Closes what a dialog's answer opened on top (a follow-up dialog), so each starts alone.
        void CloseDialogsAbove()
        {
            foreach (var d in Host.All<DialogController>().Where(d => d.Node.ActiveInHierarchy && !d.Sleeping).ToList())
                d.CloseImmediate();
        }

        /// <summary>Steps until animations have run out, closing a full-screen ad once it may be closed.</summary>
        void Settle()
        {
            for (int i = 0; i < 4; i++)
            {
                Host.StepSeconds(1.5f);
                if (Ads?.Current != null)
                {
                    Audit(_where + " (full-screen ad)");
                    CloseAd(Host);
                }
            }
            Host.Frames(3);
        }

        /// <summary>Closes a full-screen ad once its countdown has run, as a player would.</summary>
        public static void CloseAd(TestHost host)
        {
            var ad = Ads?.Current;
            if (ad == null) return;
            host.AdvanceRealTime(ad.Seconds + 1);
            host.Step();
            Ads.Close();
        }

        void Audit(string where)
        {
            foreach (var f in ScreenAudit.Check(Host.Engine)) Findings.Add(where + ": " + f);
            Errors();
        }

        void Errors()
        {
            var lines = _log.Lines;
            for (; _logSeen < lines.Count; _logSeen++)
                if (lines[_logSeen].level == LogLevel.Error) Findings.Add(_where + ": error logged: " + FirstLine(lines[_logSeen].line));
        }

        static string FirstLine(string s)
        {
            int i = s.IndexOf('\n');
            return i < 0 ? s : s.Substring(0, i);
        }

        public void Dispose()
        {
            Errors();
            _log.Dispose();
            Host.Dispose();
        }
    }
}
