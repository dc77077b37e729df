using Kavlo.Runtime;
using Kavlo.Runtime.UI;
using Vesk.Animations.Generic;
using Vesk.Images;

namespace Vesk.UIKit
{
    /// <summary>Where the widgets get pictures from: the resource folders and the remote image loader.</summary>
    public static class WidgetPictures
    {
        public const string AvatarsFolder = "VeskAvatars/";
        public const string AwardsFolder = "VeskAwards/";
        public const string CountriesFolder = "VeskCountries/";
        public const string EmojiFolder = "VeskEmoji/";
        public const string LocalAvatarMark = "vesk_avatar_";

        /// <summary>
        /// Asks for a picture at an http(s) address, which other players may have given: only a
        /// public host is reached. The callback gets the sprite or null. Replaceable for tests.
        /// </summary>
        public static Action<string, Action<Sprite>> RemoteLoader
        {
            get => Engine.Current?.Held<Loader>()?.Load ?? LoadThroughOmbrel;
            set { if (Engine.Current != null) Engine.Current.Hold<Loader>().Load = value; }
        }

        // The loader this engine run was given in place of the remote image loader.
        sealed class Loader { public Action<string, Action<Sprite>> Load; }

        public static bool IsRemote(string path) => path.Contains("https://") || path.Contains("http://");

        static void LoadThroughOmbrel(string url, Action<Sprite> done)
            => Ombrel.get().CreateJob().SetCheckInto(false).setMaxSize(Ombrel.MaxAvatarSide, Ombrel.MaxAvatarSide).setPublicHostsOnly().load(url).withEndSpriteAction(done).start();
    }
}
