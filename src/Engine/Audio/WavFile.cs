/*
 * Walks the chunks of a RIFF stream until it meets the samples, and averages the channels of each
 * frame into one float. The path overload opens the file and hands it to the stream overload,
 * which keeps the latest format chunk in locals and decodes through Sample once the data chunk
 * arrives. The format chunk therefore has to come before the data. Malformed or unsupported input
 * ends in an InvalidDataException naming the source.
 */
namespace Engine.Audio;

/// <summary>Reads uncompressed WAV (8, 16, 24 or 32-bit integer, or 32-bit float) into mono samples in -1..1.</summary>
public static class WavFile
{
    public static (float[] Samples, int SampleRate) ReadMono(string path)
    {
        using var f = Hosting.GuardedFile.Open(path, Hosting.FileRole.ContentMedia, Hosting.FileOpening.Read);
        return ReadMono(f, path);
    }

    /// <summary>
    /// Needs a seekable stream, since the walk relies on Position and Length; the stream stays open
    /// for its owner.
    /// </summary>
    public static (float[] Samples, int SampleRate) ReadMono(Stream stream, string name = "stream")
    {
        using var r = new BinaryReader(stream, System.Text.Encoding.ASCII, leaveOpen: true);
        if (new string(r.ReadChars(4)) != "RIFF") throw new InvalidDataException($"'{name}' is not a WAV file (no RIFF header).");
        r.ReadInt32();
        if (new string(r.ReadChars(4)) != "WAVE") throw new InvalidDataException($"'{name}' is not a WAV file (no WAVE tag).");
        int format = 0, channels = 0, rate = 0, bits = 0;
        while (stream.Position + 8 <= stream.Length)
        {
            var id = new string(r.ReadChars(4));
            int size = r.ReadInt32();
            if (id == "fmt ")
            {
                var fmt = r.ReadBytes(size);
                format = BitConverter.ToUInt16(fmt, 0);
                channels = BitConverter.ToUInt16(fmt, 2);
                rate = BitConverter.ToInt32(fmt, 4);
                bits = BitConverter.ToUInt16(fmt, 14);
                // WAVE_FORMAT_EXTENSIBLE names the real format in its sub-format.
                if (format == 0xFFFE && size >= 26) format = BitConverter.ToUInt16(fmt, 24);
            }
            else if (id == "data")
            {
                if (channels < 1 || rate <= 0) throw new InvalidDataException($"'{name}' has its data before a usable format chunk.");
                bool ok = (format == 1 && bits is 8 or 16 or 24 or 32) || (format == 3 && bits == 32);
                if (!ok) throw new InvalidDataException($"'{name}' is WAV format {format} at {bits} bits, not integer PCM or 32-bit float.");
                int bytes = bits / 8;
                // A negative size field means "up to the end", and a size larger than what remains
                // is cut to the bytes present.
                long avail = Math.Min(size < 0 ? long.MaxValue : size, stream.Length - stream.Position);
                var data = r.ReadBytes((int)avail);
                // Whole frames count: 10 bytes of 16-bit stereo, at 4 bytes a frame, give 2 frames
                // and drop the last 2 bytes.
                int frames = data.Length / (bytes * channels);
                var mono = new float[frames];
                for (int i = 0; i < frames; i++)
                {
                    float sum = 0;
                    for (int c = 0; c < channels; c++) sum += Sample(data, (i * channels + c) * bytes, bits, format);
                    mono[i] = sum / channels;
                }
                // Chunks are padded to an even length, so a chunk of size 5 is skipped by 6 bytes.
                return (mono, rate);
            }
            else stream.Seek(size + (size & 1), SeekOrigin.Current);
        }
        throw new InvalidDataException($"'{name}' has no data chunk.");
    }

    /// <summary>
    /// 8-bit samples are unsigned around 128; in 24-bit ones the sbyte cast of the top byte carries
    /// the sign.
    /// </summary>
    private static float Sample(byte[] d, int at, int bits, int format) => bits switch
    {
        8 => (d[at] - 128) / 128f,
        16 => BitConverter.ToInt16(d, at) / 32768f,
        24 => ((d[at] | d[at + 1] << 8 | (sbyte)d[at + 2] << 16)) / 8388608f,
        _ => format == 3 ? BitConverter.ToSingle(d, at) : BitConverter.ToInt32(d, at) / 2147483648f,
    };
}
