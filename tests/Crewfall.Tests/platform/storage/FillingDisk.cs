namespace Crewfall.Tests.Platform.Storage;

/// <summary>A disk that fills up: writes to the files it opens fail as a full disk's do while <see cref="Full"/> holds.</summary>
internal sealed class FillingDisk
{
    public bool Full { get; set; }

    /// <summary>Opens a file for appending on this disk.</summary>
    public Stream Open(string path) => new FillingFile(path, this);

    private sealed class FillingFile(string path, FillingDisk disk) : Stream
    {
        private readonly FileStream m_file = new(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete, 0);

        public override void Write(byte[] buffer, int offset, int count)
        {
            // ENOSPC, as the system reports it.
            if (disk.Full) throw new IOException($"No space left on device : '{path}'", 28);
            m_file.Write(buffer, offset, count);
        }

        protected override void Dispose(bool disposing)
        {
            if (disposing) m_file.Dispose();
            base.Dispose(disposing);
        }

        public override bool CanRead => false;
        public override bool CanSeek => false;
        public override bool CanWrite => true;
        public override long Length => throw new NotSupportedException();
        public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }
        public override void Flush() => m_file.Flush();
        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
    }
}
