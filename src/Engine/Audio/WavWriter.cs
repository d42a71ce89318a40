namespace Engine.Audio;

/// <summary>
/// Writes mono 16-bit PCM to a WAV file as it comes. The header's sizes are brought up to date at
/// every flush, so a run that is cut off still leaves a readable file. Reuses one buffer: no garbage.
/// </summary>
public sealed class WavWriter : IDisposable
{
    private const int HeaderBytes = 44;
    private readonly Stream stream;
    private readonly byte[] buffer = new byte[8192];
    private readonly byte[] sizeField = new byte[4];
    private int buffered;
    private long dataBytes;

    public WavWriter(Stream stream, int sampleRate)
    {
        this.stream = stream ?? throw new ArgumentNullException(nameof(stream));
        SampleRate = sampleRate;
        WriteHeader();
    }

    /// <summary>Creates (or replaces) <paramref name="path"/>; a folder that cannot be written is an error naming the path.</summary>
    public static WavWriter Create(string path, int sampleRate)
    {
        // A named pipe or a device there is refused, never opened to wait on.
        var stream = Hosting.GuardedFile.Open(path, Hosting.FileRole.AudioRecording, Hosting.FileOpening.Replace);
        try { return new WavWriter(stream, sampleRate); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            stream.Dispose();
            throw new IOException($"The audio recording '{path}' cannot be written: {e.Message}", e);
        }
    }

    public int SampleRate { get; }
    public long SamplesWritten => dataBytes / 2;

    public void Write(ReadOnlySpan<float> samples)
    {
        foreach (float x in samples)
        {
            if (buffered + 2 > buffer.Length) FlushBuffer();
            short v = (short)MathF.Round(Math.Clamp(x, -1f, 1f) * 32767f);
            buffer[buffered++] = (byte)v;
            buffer[buffered++] = (byte)(v >> 8);
        }
    }

    /// <summary>Puts what is buffered into the file and updates the header's sizes.</summary>
    public void Flush()
    {
        FlushBuffer();
        long end = stream.Position;
        WriteSize(4, (uint)Math.Min(uint.MaxValue, 36 + dataBytes));
        WriteSize(40, (uint)Math.Min(uint.MaxValue, dataBytes));
        stream.Position = end;
        stream.Flush();
    }

    public void Dispose()
    {
        Flush();
        stream.Dispose();
    }

    private void FlushBuffer()
    {
        if (buffered == 0) return;
        stream.Write(buffer, 0, buffered);
        dataBytes += buffered;
        buffered = 0;
    }

    private void WriteSize(long at, uint value)
    {
        stream.Position = at;
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32LittleEndian(sizeField, value);
        stream.Write(sizeField, 0, 4);
    }

    private void WriteHeader()
    {
        Span<byte> h = stackalloc byte[HeaderBytes];
        "RIFF"u8.CopyTo(h);
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32LittleEndian(h[4..], 36);
        "WAVEfmt "u8.CopyTo(h[8..]);
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32LittleEndian(h[16..], 16);
        System.Buffers.Binary.BinaryPrimitives.WriteUInt16LittleEndian(h[20..], 1);
        System.Buffers.Binary.BinaryPrimitives.WriteUInt16LittleEndian(h[22..], 1);
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32LittleEndian(h[24..], (uint)SampleRate);
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32LittleEndian(h[28..], (uint)SampleRate * 2);
        System.Buffers.Binary.BinaryPrimitives.WriteUInt16LittleEndian(h[32..], 2);
        System.Buffers.Binary.BinaryPrimitives.WriteUInt16LittleEndian(h[34..], 16);
        "data"u8.CopyTo(h[36..]);
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32LittleEndian(h[40..], 0);
        stream.Write(h);
    }
}
