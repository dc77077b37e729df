/*
 * Shows either the avatar picture or one of two stubs picked by Mode. SetAvatarPath sorts a path
 * into empty, local or remote and ends in DisplayStub or DisplayAvatar; a remote answer comes back
 * through OnRemoteAvatarLoaded. The nodes are checked with Alive before they are switched, so a
 * layout may leave some out.
 */
using Kavlo.Runtime;
using Kavlo.Runtime.UI;
using Vesk.Animations.Generic;
using Vesk.Images;

namespace Vesk.UIKit
{
    /// <summary>A player's picture: a local avatar, a remote one, or a stub for none.</summary>
    public class AvatarView : Component
    {
        public enum DisplayMode { Main = 0, Other = 1 }

        public DisplayMode Mode;
        public Image IVAvatar;
        public Image Background;
        public Image Shadow;
        public Image InnerShadow;
        public Node AvatarMain;
        public Node StubNoneMain;
        public Node StubNoneOther;

        // Bumped by every request, so an answer for an earlier path is dropped.
        [NonSerialized] int _request;

        public void SetAvatarPath(string path)
        {
            // Bumped before the empty check, so clearing the avatar also outdates a remote load
            // still under way.
            int request = ++_request;
            if (string.IsNullOrEmpty(path)) { DisplayStub(); return; }
            if (path.Contains(WidgetPictures.LocalAvatarMark))
            {
                var sprite = Resources.Load<Sprite>(WidgetPictures.AvatarsFolder + path);
                if (sprite == null) DisplayStub(); else DisplayAvatar(sprite);
                return;
            }
            // A reused row shows the stub, never the previous record's picture, until its own arrives.
            DisplayStub();
            if (!WidgetPictures.IsRemote(path)) return;
            WidgetPictures.RemoteLoader(path, sprite =>
            {
                // The row may have been given another path, or be gone, while the picture loaded:
                // once request 5 has started, the answer to request 4 is dropped.
                if (request != _request || !this.Alive()) return;
                OnRemoteAvatarLoaded(sprite);
            });
        }

        public void OnRemoteAvatarLoaded(Sprite sprite)
        {
            if (sprite == null) DisplayStub(); else DisplayAvatar(sprite);
        }

        public void DisplayStub()
        {
            // Mode is read only here, so a change to it shows at the next DisplayStub call.
            if (StubNoneOther.Alive()) StubNoneOther.SetActive(Mode == DisplayMode.Other);
            if (StubNoneMain.Alive()) StubNoneMain.SetActive(Mode == DisplayMode.Main);
            if (AvatarMain.Alive()) AvatarMain.SetActive(false);
        }

        public void DisplayAvatar(Sprite sprite)
        {
            if (IVAvatar.Alive()) IVAvatar.Sprite = sprite;
            if (StubNoneMain.Alive()) StubNoneMain.SetActive(false);
            if (StubNoneOther.Alive()) StubNoneOther.SetActive(false);
            if (AvatarMain.Alive()) AvatarMain.SetActive(true);
        }
    }
}
