/*
 * Puts an avatar into a picker cell, either from a ready sprite or from a path that is loaded
 * locally or remotely. A remote answer comes through a callback, so both setters bump _request and
 * the callback gives up when the number has moved on. Selection is separate state and leaves the
 * picture alone.
 */
using Kavlo.Runtime;
using Kavlo.Runtime.UI;
using Vesk.Animations.Generic;
using Vesk.Images;

namespace Vesk.UIKit
{
    /// <summary>An avatar in the picker, with a selection mark.</summary>
    public class AvatarPreviewView : Component
    {
        public Image ImageAvatar;
        public Node IndicatorSelected;
        public Button SelfButton;
        public Image Background;
        public Image Shadow;
        public Image InnerShadow;
        public bool IsSelected;
        public string AvatarPath;

        [NonSerialized] int _request;

        public UIEvent OnClick => SelfButton.OnClick;

        public void SetAvatarPath(string path)
        {
            if (string.IsNullOrEmpty(path)) return;
            int request = ++_request;
            // Recorded before loading, so a path whose picture is not found stays in AvatarPath
            // while the earlier sprite remains on show.
            AvatarPath = path;
            if (path.Contains(WidgetPictures.LocalAvatarMark))
            {
                var sprite = Resources.Load<Sprite>(WidgetPictures.AvatarsFolder + path);
                if (sprite == null) { Log.Warning("no avatar at path: " + path); return; }
                ImageAvatar.Sprite = sprite;
                return;
            }
            if (!WidgetPictures.IsRemote(path)) return;
            WidgetPictures.RemoteLoader(path, sprite =>
            {
                if (request != _request || !this.Alive()) return;
                if (sprite == null) { Log.Warning("no avatar at URL path"); return; }
                ImageAvatar.Sprite = sprite;
            });
        }

        public void SetAvatar(Sprite sprite)
        {
            if (sprite == null) return;
            // Outdates a remote load still under way, which would otherwise replace this sprite
            // when it arrives.
            ++_request;
            AvatarPath = sprite.Name;
            ImageAvatar.Sprite = sprite;
        }

        public void SetSelected(bool selected)
        {
            IsSelected = selected;
            if (IndicatorSelected.Alive()) IndicatorSelected.SetActive(selected);
        }
    }
}
