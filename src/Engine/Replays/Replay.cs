using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;
using Engine.Input;

namespace Engine.Replays;

/// <summary>One frame of a recorded level: its real duration, the input the game read, the screen and any focus or pause change.</summary>
public readonly record struct ReplayFrame(double Delta, InputSnapshot Input, int ScreenWidth, int ScreenHeight, bool? Focus, bool? Pause);

/// <summary>A replay's file could not be used: not one, damaged or altered, or of another format.</summary>
public sealed class ReplayFileException(string message) : Exception(message);

/// <summary>
/// A level as it was played: what it needs to start the same way (<see cref="Start"/>, kept by the game),
/// every frame from the scene's load to the level's end, and the state hash after every fixed step, so
/// playing it again can tell the first step that came out different.
/// </summary>
public sealed class Replay
{
    private static readonly byte[] Magic = "DRVKRPLY"u8.ToArray();
    public const int FormatVersion = 1;
    private const int ChecksumBytes = 32;

    /// <summary>The build that recorded it (see <see cref="ReplayBuild"/>): another may play out differently.</summary>
    public string ProgramVersion { get; init; } = "";

    /// <summary>The digest of the content the level was played with.</summary>
    public string ContentDigest { get; init; } = "";

    /// <summary>What the game needs to start the level as it was started (level, seed, save ...), by name.</summary>
    public IReadOnlyDictionary<string, string> Start { get; init; } = new Dictionary<string, string>();

    /// <summary>How the level ended ("won", "failed"), and its time in play.</summary>
    public string Result { get; init; } = "";
    public double Seconds { get; init; }

    public IReadOnlyList<ReplayFrame> Frames { get; init; } = Array.Empty<ReplayFrame>();

    /// <summary>The low 32 bits of the state hash after each fixed step, from the scene's load on.</summary>
    public IReadOnlyList<uint> StepHashes { get; init; } = Array.Empty<uint>();

    /// <summary>The state hash chained over every step (<see cref="Core.StateHash.Running"/>) at the end.</summary>
    public ulong FinalHash { get; init; }

    public int Steps => StepHashes.Count;

    public string StartValue(string key) => Start.TryGetValue(key, out var v) ? v : "";

    // ---------- writing ----------

    public byte[] ToBytes()
    {
        using var file = new MemoryStream();
        using (var w = new BinaryWriter(file, Encoding.UTF8, leaveOpen: true))
        {
            w.Write(Magic);
            w.Write(FormatVersion);
            w.Write(ProgramVersion);
            w.Write(ContentDigest);
            w.Write(Start.Count);
            foreach (var (k, v) in Start.OrderBy(p => p.Key, StringComparer.Ordinal)) { w.Write(k); w.Write(v); }
            w.Write(Result);
            w.Write(Seconds);
            w.Write(FinalHash);
            var body = Body();
            w.Write(body.Length);
            w.Write(body);
        }
        var digest = SHA256.HashData(file.GetBuffer().AsSpan(0, (int)file.Length));
        file.Write(digest);
        return file.ToArray();
    }

    // Frames mostly repeat the last one's duration and keys: each writes only what changed.
    private byte[] Body()
    {
        using var packed = new MemoryStream();
        using (var z = new ZLibStream(packed, CompressionLevel.SmallestSize, leaveOpen: true))
        using (var w = new BinaryWriter(z))
        {
            w.Write(Frames.Count);
            Span<byte> frame = stackalloc byte[ReplayFrameCodec.MaxFrameBytes];
            var last = ReplayFrameCodec.Before;
            foreach (var f in Frames)
            {
                w.Write(frame[..ReplayFrameCodec.Encode(frame, f, last)]);
                last = f;
            }
            w.Write(StepHashes.Count);
            foreach (var h in StepHashes) w.Write(h);
        }
        return packed.ToArray();
    }

    // ---------- reading ----------

    /// <summary>Reads a replay; a file that is not one, was altered or cannot be read whole is refused with why.</summary>
    public static Replay FromBytes(byte[] bytes)
    {
        if (bytes.Length < Magic.Length + 4 + ChecksumBytes || !bytes.AsSpan(0, Magic.Length).SequenceEqual(Magic))
            throw new ReplayFileException("it is not a Drenvik replay");
        int end = bytes.Length - ChecksumBytes;
        if (!SHA256.HashData(bytes.AsSpan(0, end)).AsSpan().SequenceEqual(bytes.AsSpan(end)))
            throw new ReplayFileException("it was altered or damaged after it was written (its checksum does not match)");
        try
        {
            using var r = new BinaryReader(new MemoryStream(bytes, Magic.Length, end - Magic.Length), Encoding.UTF8);
            int format = r.ReadInt32();
            if (format != FormatVersion)
                throw new ReplayFileException($"it is in replay format {format}, and this program reads format {FormatVersion}");
            string program = r.ReadString(), content = r.ReadString();
            int count = r.ReadInt32();
            if (count < 0 || count > 64) throw new InvalidDataException();
            var start = new Dictionary<string, string>(StringComparer.Ordinal);
            for (int i = 0; i < count; i++) start[r.ReadString()] = r.ReadString();
            string result = r.ReadString();
            double seconds = r.ReadDouble();
            ulong final = r.ReadUInt64();
            int bodyLength = r.ReadInt32();
            var body = r.ReadBytes(bodyLength);
            if (body.Length != bodyLength) throw new InvalidDataException();
            var (frames, steps) = ReadBody(body);
            return new Replay
            {
                ProgramVersion = program, ContentDigest = content, Start = start, Result = result, Seconds = seconds,
                FinalHash = final, Frames = frames, StepHashes = steps,
            };
        }
        catch (Exception e) when (e is EndOfStreamException or InvalidDataException or IOException or FormatException or ArgumentException)
        {
            throw new ReplayFileException("it cannot be read whole (" + e.Message + ")");
        }
    }

    private static (List<ReplayFrame>, List<uint>) ReadBody(byte[] body)
    {
        using var unpacked = new MemoryStream();
        using (var z = new ZLibStream(new MemoryStream(body), CompressionMode.Decompress)) z.CopyTo(unpacked);
        var bytes = unpacked.GetBuffer().AsSpan(0, (int)unpacked.Length);
        if (bytes.Length < 8) throw new InvalidDataException("it holds no frames");
        int count = BitConverter.ToInt32(bytes);
        if (count < 0 || count > bytes.Length) throw new InvalidDataException("frame count out of range");
        var frames = new List<ReplayFrame>(count);
        int at = 4;
        var last = ReplayFrameCodec.Before;
        for (int i = 0; i < count; i++) frames.Add(last = ReplayFrameCodec.Decode(bytes, ref at, last));
        if (at + 4 > bytes.Length) throw new InvalidDataException("the step hashes are missing");
        int steps = BitConverter.ToInt32(bytes[at..]);
        at += 4;
        if (steps < 0 || (long)steps * 4 != bytes.Length - at) throw new InvalidDataException("step count out of range");
        var hashes = new List<uint>(steps);
        for (int i = 0; i < steps; i++) hashes.Add(BitConverter.ToUInt32(bytes[(at + 4 * i)..]));
        return (frames, hashes);
    }
}
