/*
 * Builds the upper part of the game screen: the button row, the bar behind it and a card for each
 * player with avatar, turn indicator, name, score and mood. BuildTopBar and BuildHeader create
 * nodes under the frame and store the finished views on the scene. BuildHeader calls
 * BuildPlayerCard twice, mirrored, and hands both cards one GameHeaderView, whose lists collect
 * the outlines and the VS disc. These methods only lay out and wire; the views they fill are what
 * the rest of the scene updates during play.
 */
using System.Numerics;
using Kavlo.Core.Environment.Styles;
using Kavlo.Runtime;
using Kavlo.Runtime.UI;
using Kavlo.UI.Templates;
using Kavlo.UI.View;
using Kavlo.UI.View.Kavlo;
using Vesk.Animations;
using Vesk.Animations.Generic;
using Vesk.Localizations;
using Vesk.UIKit;
using UICombination = Kavlo.UI.Model.CombinationVariant;

namespace Kavlo.UI.Game
{
    // The top bar, the header and the players' cards.
    public partial class GameScene
    {
        static void BuildTopBar(GameScene scene, Node frame)
        {
            var bar = N(frame, "TopBar", new Vector2(0.5f, 1f), new Vector2(1080, 150), Vector2.Zero, new Vector2(0.5f, 1f));
            scene.BtnHome = RoundButton(bar, "BtnHome", new Vector2(0f, 0.5f), new Vector2(95, 0), GameArt.Pause, out _);
            scene.BtnSettings = RoundButton(bar, "BtnSettings", new Vector2(1f, 0.5f), new Vector2(-95, 0), GameArt.Gear, out _);

            // Centred 340 from the bar's right end and 300 wide, the pill covers 190 to 490 from
            // that end. The settings button covers 40 to 150, which leaves a gap of 40.
            var balance = N(bar, "BtnBalance", new Vector2(1f, 0.5f), new Vector2(300, 96), new Vector2(-340, 0));
            // The pill takes raycasts because it is the button's target graphic. The coin, the
            // number and the plus leave them off, so a tap on those lands on the pill.
            var pill = Img(balance, Shape("button-pill"), Color.White, sliced: true, raycast: true);
            scene.BtnBalance = balance.AddComponent<Button>();
            scene.BtnBalance.TargetGraphic = pill;
            var coin = N(balance, "Coin", new Vector2(0f, 0.5f), new Vector2(76, 76), new Vector2(48, 0));
            Img(coin, Resources.Load<Sprite>("VeskCoins/coin"), Color.White);
            scene.TVBalance = Lbl(N(balance, "Value", new Vector2(0.5f, 0.5f), new Vector2(170, 80), new Vector2(20, 0)), "0", 46, Color.White, TextAnchor.MiddleCenter, bold: true);
            var plus = N(balance, "Plus", new Vector2(1f, 0.5f), new Vector2(44, 44), new Vector2(-34, 0));
            var plusImg = Img(plus, GameArt.Plus, Color.White);
            var style = balance.AddComponent<TopBarBalanceView>();
            style.Background = pill; style.Value = scene.TVBalance; style.Plus = plusImg;
        }

        static void BuildHeader(GameScene scene, Node frame)
        {
            // A bar hanging from the top edge behind the buttons and both players.
            var card = N(frame, "HeaderBar", new Vector2(0.5f, 1f), new Vector2(1080, 380), Vector2.Zero, new Vector2(0.5f, 1f));
            var shadow = Img(N(card, "Shadow", new Vector2(0.5f, 1f), new Vector2(1080, 380), new Vector2(0, -10), new Vector2(0.5f, 1f)), Shape("header-bar"), new Color(0, 0, 0, 0.2f), sliced: true);
            var bg = Img(N(card, "Background", new Vector2(0.5f, 1f), new Vector2(1080, 380), Vector2.Zero, new Vector2(0.5f, 1f)), Shape("header-bar"), Color.White, sliced: true);
            var headerView = card.AddComponent<GameHeaderView>();
            headerView.Background = bg; headerView.Shadow = shadow;
            // Starts 145 below the frame's top and is 220 tall, so it ends at 365, inside the 380
            // of the bar behind it.
            var header = N(frame, "Header", new Vector2(0.5f, 1f), new Vector2(1030, 220), new Vector2(0, -145), new Vector2(0.5f, 1f));

            // BuildPlayerCard fills a view that must already exist on the scene. The main player
            // goes first, so that outline precedes the opponent's in AvatarOutlines.
            BuildPlayerCard(scene.MainPlayerView, header, left: true, headerView);
            BuildPlayerCard(scene.OpponentPlayerView, header, left: false, headerView);

            var vs = N(header, "VS", new Vector2(0.5f, 0.5f), new Vector2(120, 120));
            var vsDisc = Img(vs, GameArt.Disc, Color.White);
            var vsText = Lbl(N(vs, "Text", new Vector2(0.5f, 0.5f), new Vector2(120, 80)), "VS", 44, Color.White, TextAnchor.MiddleCenter, bold: true);
            headerView.IconVS.Add(vsDisc);
            vs.AddComponent<VsTextView>().Target = vsText;
        }

        public static void BuildPlayerCard(PlayerCoreView v, Node header, bool left, GameHeaderView headerView)
        {
            // The sign mirrors the card. On the left card the avatar sits at -130 and the texts at
            // +80; on the right card they sit at +130 and -80, so both avatars are on the outer
            // side.
            float side = left ? -1 : 1;
            var root = N(header, left ? "MainPlayer" : "OpponentPlayer", new Vector2(0.5f, 0.5f), new Vector2(440, 200), new Vector2(side * 270, 0));
            var avatarNode = N(root, "Avatar", new Vector2(0.5f, 0.5f), new Vector2(150, 150), new Vector2(side * 130, 0));
            var ga = avatarNode.AddComponent<GameAvatarView>();
            var outline = Img(N(avatarNode, "Outline", new Vector2(0.5f, 0.5f), new Vector2(164, 164)), GameArt.Disc, Color.White);
            headerView.AvatarOutlines.Add(outline);
            ga.Avatar = WidgetTemplates.BuildAvatar(avatarNode, 150, gameHeader: true);
            var indicatorNode = N(avatarNode, "ActiveIndicator", new Vector2(0.5f, 0.5f), new Vector2(184, 184));
            var ind = indicatorNode.AddComponent<ActivePlayerIndicatorView>();
            ind.Background = Img(N(indicatorNode, "Background", new Vector2(0.5f, 0.5f), new Vector2(184, 184)), GameArt.Ring, new Color(0, 0, 0, 0.25f));
            ind.Progress = Img(N(indicatorNode, "Progress", new Vector2(0.5f, 0.5f), new Vector2(184, 184)), GameArt.Ring, Color.Hex("#FFC857"));
            ind.Progress.Type = ImageType.Filled; ind.Progress.FillMethod = FillMethod.Radial360; ind.Progress.FillOrigin = 2;
            ga.ActivePlayerIndicator = ind;
            // Starts hidden, so a freshly built card marks nobody as the active player.
            indicatorNode.SetActive(false);
            v.Avatar = ga;
            v.BtnDetails = avatarNode.AddComponent<Button>();
            v.BtnDetails.TargetGraphic = outline;
            // Img made the outline without raycasts, but the details button needs a graphic that
            // can be hit, so they are turned on here.
            outline.RaycastTarget = true;

            float textX = side * -80;
            var align = left ? TextAnchor.MiddleLeft : TextAnchor.MiddleRight;
            var name = UIBuild.FitOneLine(Lbl(N(root, "Name", new Vector2(0.5f, 0.5f), new Vector2(260, 60), new Vector2(textX, 42)), "", 30, Color.White, align, bold: true), 22);
            name.Node.AddComponent<GamePlayerName>().Target = name;
            v.Name = name;
            var scoreNode = N(root, "Score", new Vector2(0.5f, 0.5f), new Vector2(250, 90), new Vector2(textX, -26));
            var score = scoreNode.AddComponent<ScoreTextView>();
            score.Target = Lbl(scoreNode, "", 76, Color.White, align, bold: true);
            score.MaxScore = 999;
            score.PlaceholderColor = new Color(1, 1, 1, 0.3f);
            // Called after the label, the limit and the placeholder colour are assigned, so the
            // first score is set on a fully configured view.
            score.SetScore(0);
            scoreNode.AddComponent<HeaderScoreView>().Score = score;
            v.Score = score;

            var moodNode = N(avatarNode, "Mood", new Vector2(0.5f, 0.5f), new Vector2(76, 76), new Vector2(side * 60, -56));
            var mood = moodNode.AddComponent<EmojiStateView>();
            mood.Target = WidgetTemplates.BuildEmoji(moodNode, 76);
            // The emoji template brings its own button. Here the mood is display only, so the
            // button and the picture's raycasts are switched off and taps on that corner are not
            // taken from the avatar.
            mood.Target.SelfButton.Interactable = false;
            mood.Target.IVEmoji.RaycastTarget = false;
            mood.EmojiStateChangedAnimation = ViewAnimations.Bounce(moodNode, moodNode.Transform, 1.35f, 0.4f, "MoodBounce");
            v.MoodView = mood;
        }
    }
}
