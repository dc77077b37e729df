using Kavlo.Runtime.Audio;

namespace Vesk.Audio
{
    /// <summary>One music track; tracks are the same track when they hold the same clip.</summary>
    [Serializable]
    public class AudioTrack
    {
        public string Name;
        public string Genre;
        public string Artist;
        public AudioClip Clip;

        public override bool Equals(object obj) => obj is AudioTrack other && ReferenceEquals(Clip, other.Clip);

        public override int GetHashCode()
        {
            unchecked { return (Clip == null ? 0 : Clip.GetHashCode()) + -642085545; }
        }
    }

    /// <summary>A list of tracks (a data asset).</summary>
    public class AudioPlaylist
    {
        public string Name;
        public List<AudioTrack> Tracks = new List<AudioTrack>();
    }
}
