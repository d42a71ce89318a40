namespace Engine.Tests.Hosting;

/// <summary>A disk that can be filled and emptied: every <see cref="DiskFullStream"/> opened on it sees its state.</summary>
internal sealed class FakeDisk
{
    public volatile bool Full;

    public Stream Open(string path) => new DiskFullStream(path, this);
}

/// <summary>
/// A file stream that fails as a full disk does while its disk is full: a write puts part of its bytes
/// in the file, then throws "No space left on device". Shared by the tests of every line file.
/// </summary>
internal sealed class DiskFullStream(string path, FakeDisk disk) : FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.Read, 1)
{
    public override void Write(byte[] buffer, int offset, int count)
    {
        if (!disk.Full) { base.Write(buffer, offset, count); return; }
        base.Write(buffer, offset, count / 2);
        base.Flush();
        throw new IOException("No space left on device");
    }

    public override void Write(ReadOnlySpan<byte> buffer) => Write(buffer.ToArray(), 0, buffer.Length);
}
