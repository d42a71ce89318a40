namespace Engine.Audio;

/// <summary>A sound: synthesised samples kept in memory, or a WAV or OGG file read by the audio backend.</summary>
public sealed class AudioClip
{
    private AudioClip(string name) { Name = name; }


    private float[]? samples;
    private Lazy<float[]>? render;
    private float length;

    public string Name { get; }
    /// <summary>Interleaved samples in -1..1, or null for a file clip. A rendered clip is made at the first read.</summary>
    public float[]? Samples { get => render is not null ? render.Value : samples; private init => samples = value; }
    public int SampleRate { get; private init; }
    public int Channels { get; private init; }
    public string? FilePath { get; private init; }
    /// <summary>Length in seconds (0 when a compressed file's length is unknown until played).</summary>
    public float Length { get => render is not null ? Samples!.Length / (float)(SampleRate * Channels) : length; private init => length = value; }
    /// <summary>A rendered clip whose samples exist by now (reading them would not wait for the render).</summary>
    public bool IsReady => render is null || render.IsValueCreated;

    /// <summary>
    /// A mono clip made by <paramref name="renderSamples"/> the first time it is needed (or by
    /// <see cref="Prepare"/> ahead of time, from any thread), so naming a clip costs nothing at start-up.
    /// </summary>
    public static AudioClip Rendered(string name, Func<float[]> renderSamples, int sampleRate = 44100)
    {
        ArgumentNullException.ThrowIfNull(renderSamples);
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate), $"Clip '{name}' needs a positive sample rate.");
        return new AudioClip(name)
        {
            SampleRate = sampleRate,
            Channels = 1,
            render = new Lazy<float[]>(renderSamples, LazyThreadSafetyMode.ExecutionAndPublication),
        };
    }

    /// <summary>Renders a rendered clip now if it is not yet; a no-op for other clips.</summary>
    public void Prepare() => _ = Samples;

    internal object? BackendHandle { get; set; }

    public static AudioClip FromSamples(string name, float[] samples, int sampleRate = 44100, int channels = 1)
    {
        ArgumentNullException.ThrowIfNull(samples);
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate), $"Clip '{name}' needs a positive sample rate.");
        if (channels is < 1 or > 2) throw new ArgumentOutOfRangeException(nameof(channels), $"Clip '{name}' must be mono or stereo, not {channels} channels.");
        return new AudioClip(name)
        {
            Samples = samples,
            SampleRate = sampleRate,
            Channels = channels,
            Length = samples.Length / (float)(sampleRate * channels),
        };
    }

    /// <summary>A clip from a .wav or .ogg file; a missing file or another format is an error naming the path.</summary>
    public static AudioClip Load(string path)
    {
        if (!File.Exists(path)) throw new FileNotFoundException($"Sound file '{path}' does not exist.", path);
        var ext = Path.GetExtension(path).ToLowerInvariant();
        if (ext is not (".wav" or ".ogg")) throw new NotSupportedException($"Sound file '{path}' is not a .wav or .ogg file.");
        return new AudioClip(Path.GetFileNameWithoutExtension(path))
        {
            FilePath = Path.GetFullPath(path),
            Length = ext == ".wav" ? WavLength(path) : 0f,
        };
    }

    private static float WavLength(string path)
    {
        try
        {
            using var f = Hosting.GuardedFile.Open(path, Hosting.FileRole.ContentMedia, Hosting.FileOpening.Read);
            using var r = new BinaryReader(f);
            if (new string(r.ReadChars(4)) != "RIFF") return 0;
            r.ReadInt32();
            if (new string(r.ReadChars(4)) != "WAVE") return 0;
            int byteRate = 0;
            while (f.Position + 8 <= f.Length)
            {
                var id = new string(r.ReadChars(4));
                int size = r.ReadInt32();
                if (id == "fmt ")
                {
                    var fmt = r.ReadBytes(size);
                    byteRate = BitConverter.ToInt32(fmt, 8);
                }
                else if (id == "data") return byteRate > 0 ? size / (float)byteRate : 0;
                else f.Seek(size + (size & 1), SeekOrigin.Current);
            }
        }
        catch (IOException) { }
        return 0;
    }

    public override string ToString() => Name;
}
