namespace Kavlo.Runtime.UI
{
    /// <summary>
    /// A read-only stream over a byte array whose position never passes its end. The picture
    /// decoder skips segments by seeking and takes "position equals length" as the end of the
    /// file: a segment length that runs past the end would otherwise leave it scanning forever.
    /// </summary>
    internal sealed class ClampedReadStream : Stream
    {
        readonly byte[] _bytes;
        long _position;

        public ClampedReadStream(byte[] bytes) { _bytes = bytes; }

        public override bool CanRead => true;
        public override bool CanSeek => true;
        public override bool CanWrite => false;
        public override long Length => _bytes.Length;

        public override long Position
        {
            get => _position;
            set => _position = Math.Clamp(value, 0, _bytes.Length);
        }

        public override int Read(byte[] buffer, int offset, int count)
        {
            int n = (int)Math.Max(0, Math.Min(count, _bytes.Length - _position));
            Array.Copy(_bytes, _position, buffer, offset, n);
            _position += n;
            return n;
        }

        public override int ReadByte() => _position < _bytes.Length ? _bytes[_position++] : -1;

        public override long Seek(long offset, SeekOrigin origin)
        {
            long from = origin switch { SeekOrigin.Begin => 0, SeekOrigin.Current => _position, _ => _bytes.Length };
            Position = from + offset;
            return _position;
        }

        public override void Flush() { }
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    }
}
