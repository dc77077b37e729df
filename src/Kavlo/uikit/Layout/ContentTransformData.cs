using System.Collections;
using System.Numerics;
using Kavlo.Runtime;
using Kavlo.Runtime.UI;
using Vesk.Extentions;

namespace Vesk.UIKit
{
    /// <summary>A snapshot of a transform: parent, position, rotation, local and global scale.</summary>
    [Serializable]
    public class ContentTransformData
    {
        public Transform Parent;
        public Vector3 Position;
        public Vector3 Scale;
        public Vector3 GlobalScale;
        public Quaternion Rotation = Quaternion.Identity;
    }
}
