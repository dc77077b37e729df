using Kavlo.Runtime;
using Kavlo.UI.Art;

namespace Kavlo.Tests.Art
{
    public sealed class ArtSheetTests
    {
        [Fact]
        public void Dice_sheet()
        {
            var list = new List<Texture2D>();
            var styles = new[] { ("#FFFFFF", "#222831", "#B9C2CF"), ("#D92B3A", "#FFFFFF", "#8E1622"), ("#1F2A44", "#F4C542", "#0B1222") };
            foreach (var (f, p, e) in styles)
                for (int v = 1; v <= 6; v++) list.Add(DiceArt.Face(v, Color.Hex(f), Color.Hex(p), Color.Hex(e), 128));
            ContactSheet.Write("dice", list, 96, 6);
        }

        [Fact]
        public void Emoji_sheet()
        {
            var list = Kavlo.UI.Art.Pictures.EmojiArt.Names.Select(n => Kavlo.UI.Art.Pictures.EmojiArt.Draw(n)).ToList();
            ContactSheet.Write("emoji", list, 96, 6);
        }
    
        [Fact]
        public void Coins_sheet()
        {
            var list = Kavlo.UI.Art.Pictures.CoinArt.Names.Select(n => Kavlo.UI.Art.Pictures.CoinArt.Draw(n)).ToList();
            ContactSheet.Write("coins", list, 112, 6);
        }
    
        [Fact]
        public void Avatars_sheet()
        {
            var names = Enumerable.Range(1, 12).Select(Kavlo.UI.Art.Pictures.AvatarArt.NameOf).Append(Kavlo.UI.Art.Pictures.AvatarArt.StarName);
            ContactSheet.Write("avatars", names.Select(n => Kavlo.UI.Art.Pictures.AvatarArt.Draw(n)).ToList(), 96, 7);
        }
    }
}
