using System.Numerics;
using Kavlo.Runtime;
using Kavlo.Runtime.UI;
using Kavlo.UI.Templates;
using Vesk.UIKit;

namespace Kavlo.Tests.UIKit
{
    public class WidgetKitTests : UIKitTest
    {
        ScoreTextView Score(int maxScore, Color placeholder)
        {
            var view = Child("Score", new Vector2(200, 80)).AddComponent<ScoreTextView>();
            view.Target = view.Node.AddComponent<Text>();
            view.MaxScore = maxScore;
            view.PlaceholderColor = placeholder;
            return view;
        }

        [Theory]
        [InlineData(375, 0, "<color=#FF000080>000</color>")]
        [InlineData(375, 7, "<color=#FF000080>00</color>7")]
        [InlineData(375, 42, "<color=#FF000080>0</color>42")]
        [InlineData(375, 375, "<color=#FF000080></color>375")]
        [InlineData(375, 1234, "<color=#FF000080></color>1234")]
        [InlineData(375, -5, "<color=#FF000080>000</color>")]
        [InlineData(0, 12, "<color=#FF000080></color>12")]
        public void ScoreTextPadsWithColouredZerosToTheWidthOfTheLargestScore(int maxScore, int score, string expected)
        {
            var view = Score(maxScore, new Color(1, 0, 0, 128 / 255f));
            view.SetScore(score);
            Assert.Equal(expected, view.Target.Value);
            Assert.Equal(score, view.CurrentScore);
        }

        [Fact]
        public void NewPlaceholderColourRedrawsTheCurrentScoreAndTheTextShowsItsColours()
        {
            var view = Score(99, Color.White);
            view.SetScore(5);
            view.SetPlaceholderColor(Color.Hex("#1F7A55CC"));
            Assert.Equal("<color=#1F7A55CC>0</color>5", view.Target.Value);
            var runs = view.Target.Runs;
            Assert.Equal("0", runs[0].Text);
            Assert.True(runs[0].HasColor);
            Assert.Equal("5", runs[1].Text);
            Assert.False(runs[1].HasColor);
        }

        sealed class PendingLoads
        {
            public readonly List<(string url, Action<Sprite> done)> Calls = new();
            public void Answer(string url, Sprite s) => Calls.Single(c => c.url == url).done(s);
        }

        PendingLoads FakeRemote()
        {
            var loads = new PendingLoads();
            WidgetPictures.RemoteLoader = (url, done) => loads.Calls.Add((url, done));
            return loads;
        }

        static Sprite Picture(string name) => new Sprite(new Texture2D(4, 4, name), name);

        [Fact]
        public void ReusedAvatarNeverShowsThePreviousRecordsPictureNorALateAnswer()
        {
            var loads = FakeRemote();
            var avatar = Build(() => WidgetTemplates.BuildAvatar(Parent, 100));
            var local = Resources.Load<Sprite>("VeskAvatars/vesk_avatar_3");

            // A row showed a local avatar, then is bound to a remote one: the stub shows until it arrives.
            avatar.SetAvatarPath("vesk_avatar_3");
            Assert.Same(local, avatar.IVAvatar.Sprite);
            Assert.True(avatar.AvatarMain.ActiveSelf);
            avatar.SetAvatarPath("https://pics.example/a.png");
            Assert.False(avatar.AvatarMain.ActiveSelf);
            Assert.True(avatar.StubNoneMain.ActiveSelf);

            // Rebound again before the answer: the late answer for the first address is dropped.
            avatar.SetAvatarPath("https://pics.example/b.png");
            loads.Answer("https://pics.example/a.png", Picture("a"));
            Assert.False(avatar.AvatarMain.ActiveSelf);
            var b = Picture("b");
            loads.Answer("https://pics.example/b.png", b);
            Assert.True(avatar.AvatarMain.ActiveSelf);
            Assert.Same(b, avatar.IVAvatar.Sprite);

            // A pending answer does not overwrite a local avatar bound after it, nor does an unknown path keep the old picture.
            avatar.SetAvatarPath("https://pics.example/c.png");
            avatar.SetAvatarPath("vesk_avatar_3");
            loads.Answer("https://pics.example/c.png", Picture("c"));
            Assert.Same(local, avatar.IVAvatar.Sprite);
            avatar.SetAvatarPath("not-a-picture");
            Assert.False(avatar.AvatarMain.ActiveSelf);
        }

        [Theory]
        [InlineData(AvatarView.DisplayMode.Main, true, false)]
        [InlineData(AvatarView.DisplayMode.Other, false, true)]
        public void MissingAvatarShowsTheStubOfItsMode(AvatarView.DisplayMode mode, bool mainStub, bool otherStub)
        {
            FakeRemote();
            var avatar = Build(() => WidgetTemplates.BuildAvatar(Parent, 100));
            avatar.Mode = mode;
            foreach (var path in new[] { "", "vesk_avatar_999" })
            {
                avatar.SetAvatarPath("vesk_avatar_1");
                avatar.SetAvatarPath(path);
                Assert.Equal(mainStub, avatar.StubNoneMain.ActiveSelf);
                Assert.Equal(otherStub, avatar.StubNoneOther.ActiveSelf);
                Assert.False(avatar.AvatarMain.ActiveSelf);
            }
        }

        [Fact]
        public void ReusedRowDropsTheFlagOfItsPreviousRecordAndNoFlagLeavesNoEmptyFrame()
        {
            var flag = Build(() => WidgetTemplates.BuildCountry(Parent, new Vector2(60, 40)));
            bool Shown() => flag.Flag.Enabled && flag.Background.Enabled && flag.Shadow.Enabled && flag.InnerShadow.Enabled;
            bool Hidden() => !flag.Flag.Enabled && !flag.Background.Enabled && !flag.Shadow.Enabled && !flag.InnerShadow.Enabled;
            flag.SetCountry("DE");
            Assert.True(Shown());
            Assert.Same(Resources.Load<Sprite>("VeskCountries/de"), flag.Flag.Sprite);
            flag.SetCountry("xx");
            Assert.True(Hidden());
            flag.SetCountry("fr");
            Assert.True(Shown());
            flag.SetCountry("");
            Assert.True(Hidden());
            Assert.True(flag.Node.ActiveSelf, "the flag's place is kept");
        }

        [Fact]
        public void AwardsAndEmojiTakeTheirPicturesAndWarnAsTheyShould()
        {
            using var log = new LogRecorder();
            var award = Build(() => WidgetTemplates.BuildAward(Parent, 100));
            award.SetAward("FirstWeekly", 3);
            Assert.Same(Resources.Load<Sprite>("VeskAwards/FirstWeekly"), award.IVAward.Sprite);
            Assert.True(award.ContainerCounter.ActiveSelf);
            Assert.Equal("3", award.TVCountValue.Value);
            award.SetAward("FirstWeekly", 1);
            Assert.False(award.ContainerCounter.ActiveSelf);
            award.SetAward("", 5);
            Assert.True(log.Contains(LogLevel.Warning, "You can not setup award type to none"));
            Assert.False(award.ContainerCounter.ActiveSelf);

            var emoji = Build(() => WidgetTemplates.BuildEmoji(Parent, 80));
            emoji.SetEmoji("smile");
            Assert.Equal("smile", emoji.Emoji);
            Assert.Equal(Color.White, emoji.IVEmoji.Color);
            Assert.Equal(emoji.ShadowColor, emoji.Shadow.Color);
            emoji.SetEmoji("nope");
            Assert.True(log.Contains(LogLevel.Warning, "no emoji at path: nope"));
            Assert.Equal("smile", emoji.Emoji);
            Assert.Equal(0f, emoji.IVEmoji.Color.A);
            emoji.SetEmoji("");
            Assert.Null(emoji.Emoji);
            Assert.Null(emoji.IVEmoji.Sprite);
        }

        // position, last prize place, laurel shown, laurel colour name
        [Theory]
        [InlineData(1, 4, true, "gold")]
        [InlineData(2, 4, true, "silver")]
        [InlineData(3, 3, false, "bronze")]
        [InlineData(0, 4, true, "top")]
        [InlineData(10, 20, true, "top")]
        [InlineData(11, 20, true, "clear")]
        public void LeaderboardRowLaurelFollowsThePlace(int position, int lastPrize, bool shown, string colour)
        {
            var row = Build(() => WidgetTemplates.BuildLeaderboardRow(Parent, new Vector2(500, 100)));
            row.SetPosition(position, lastPrize);
            Assert.Equal(position.ToString(), row.Position.Value);
            Assert.Equal(shown, row.Laurel.Node.ActiveSelf);
            var expected = colour switch { "gold" => row.Gold, "silver" => row.Silver, "bronze" => row.Bronze, "top" => row.Top, _ => Color.Clear };
            Assert.Equal(expected, row.Laurel.Color);
        }

        [Fact]
        public void PagerWarnsAndSwitchesPagesThroughTheirGroups()
        {
            var pager = Build(() => WidgetPagerFixture.Make(Parent, 3));
            var opened = new List<int>();
            using var sub = pager.AddOnPageOpenListener(opened.Add);
            Host.Step();
            Assert.Equal(new[] { 0 }, opened); // announced on the first frame
            using var log = new LogRecorder();
            pager.OpenPage(0);
            pager.OpenPage(3);
            pager.OpenPage(-1);
            Assert.True(log.Contains(LogLevel.Warning, "It's already open"));
            Assert.True(log.Contains(LogLevel.Warning, "OpenPage not valid index: 3"));
            Assert.True(log.Contains(LogLevel.Warning, "OpenPage not valid index: -1"));

            pager.OpenPage(2);
            Assert.True(pager.InTransaction);
            pager.OpenPage(1);
            Assert.True(log.Contains(LogLevel.Warning, "Already in transaction"));
            Assert.True(Host.StepUntil(() => !pager.InTransaction, 120));
            Assert.Equal(2, pager.VisiblePageIndex);
            Assert.Equal(new[] { 0, 2 }, opened);
        }
    }

    static class WidgetPagerFixture
    {
        public static VeskViewPager Make(Node parent, int pages)
        {
            var root = new Node("Pager", parent);
            var pager = root.AddComponent<VeskViewPager>();
            var list = new List<PageView>();
            for (int i = 0; i < pages; i++)
            {
                var node = new Node("Page" + i, root);
                var page = node.AddComponent<PageView>();
                page.Content = new Node("Content", node);
                page.Content.SetActive(i == 0);
                page.ExitToLeftAnimation = Group(node, page.Content, false);
                page.ExitToRightAnimation = Group(node, page.Content, false);
                page.EnterFromLeftAnimation = Group(node, page.Content, true);
                page.EnterFromRightAnimation = Group(node, page.Content, true);
                list.Add(page);
            }
            pager.Pages = list.ToArray();
            return pager;
        }

        static Vesk.Animations.Generic.AnimationGroup Group(Node page, Node content, bool enter)
        {
            var n = new Node(enter ? "Enter" : "Exit", page);
            var g = n.AddComponent<Vesk.Animations.Generic.AnimationGroup>();
            var s = n.AddComponent<ContentSwitchAnimation>();
            s.Target = content;
            s.ShowAtStart = enter;
            s.Curve = Kavlo.Runtime.AnimationCurve.EaseInOut(0, 0, 0.2f, 1);
            g.AnimationsList.Add(s);
            return g;
        }
    }
}
