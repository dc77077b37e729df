using System.Numerics;
using Kavlo.Core.Environment.Styles;
using Kavlo.Runtime;
using Kavlo.Runtime.UI;
using Kavlo.UI.View;

namespace Kavlo.Tests.UIKit
{
    public class StyleViewTests : UIKitTest
    {
        sealed class Probe : EnvironmentView
        {
            public readonly List<string> Seen = new();
            public bool Awoke;
            protected override void OnAwake() => Awoke = true;
            protected override void OnApplicationStlyeChanged(ApplicationStyle s) => Seen.Add(s.Name);
        }

        [Fact]
        public void ViewShowsTheActiveStyleAtOnceFollowsChangesAndStopsWhenDestroyed()
        {
            var env = UseStyles();
            env.SetApplicationStyle("Sunset");
            var text = Build(() =>
            {
                var view = Child("Text", new Vector2(100, 40)).AddComponent<TextView>();
                view.Target = view.Node.AddComponent<Text>();
                return view;
            });
            var probe = new Node("Probe").AddComponent<Probe>();
            Assert.Equal(env.GetActiveApplicationStyle().Text.ContentSecondaryColor, text.Target.Color);
            env.SetApplicationStyle("Midnight");
            Assert.Equal(env.GetActiveApplicationStyle().Text.ContentSecondaryColor, text.Target.Color);
            Assert.Equal(new[] { "Sunset", "Midnight" }, probe.Seen);

            EngineObject.DestroyImmediate(probe.Node);
            env.SetApplicationStyle("Lavender");
            Assert.Equal(2, probe.Seen.Count);
        }

        [Fact]
        public void DisabledBehaviourGetsNoStylesButStillRunsItsOwnSetUp()
        {
            UseStyles();
            var probe = Build(() => { var p = Child("Probe", Vector2.One).AddComponent<Probe>(); p.EnvironmentBehaviourDisabled = true; return p; });
            Assert.True(probe.Awoke);
            Assert.Empty(probe.Seen);
            Assert.Null(probe.Disposables);
        }

        // main, label -> which colour of the text style
        [Theory]
        [InlineData(true, false, "ContentMain")]
        [InlineData(false, false, "ContentSecondary")]
        [InlineData(true, true, "LabelMain")]
        [InlineData(false, true, "LabelSecondary")]
        public void TextRolesPickTheirColour(bool main, bool label, string role)
        {
            var t = new TextStyle { ContentMainColor = Color.Red, ContentSecondaryColor = Color.Green, LabelMainColor = Color.Blue, LabelSecondaryColor = Color.Gray };
            var expected = role switch { "ContentMain" => Color.Red, "ContentSecondary" => Color.Green, "LabelMain" => Color.Blue, _ => Color.Gray };
            Assert.Equal(expected, TextRoles.Of(t, main, label));
        }

        [Fact]
        public void IdleTabKeepsFullTextColourWhileItsDecorTakesHalfTheAlpha()
        {
            var env = UseStyles();
            var tab = Build(() =>
            {
                var v = Child("Tab", new Vector2(100, 40)).AddComponent<LeaderboardFooterButtonView>();
                v.Text = v.Node.AddComponent<Text>();
                v.Decor = new List<Graphic> { new Node("Decor", v.Node).AddComponent<Image>() };
                return v;
            });
            var main = env.GetActiveApplicationStyle().Text.ContentMainColor;
            Assert.Equal(main, tab.Text.Color);
            Assert.Equal(main.A * 0.5f, tab.Decor[0].Color.A, 4);
            tab.SetSelected(true);
            Assert.Equal(main, tab.Decor[0].Color);
        }
    }
}
