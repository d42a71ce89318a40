using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Engine.Audio;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Rendering.Raylib;

/// <summary>
/// Feeds the game's mix to raylib's sound device: one mono float stream whose audio thread asks the
/// mixer for each buffer, so loops are sample-exact and a slow frame cannot starve the speakers.
/// One device per process, hence the static hand-over to the callback.
/// </summary>
public sealed unsafe class RaylibAudioOutput : IDisposable
{
    // 1024 samples: about 23 ms a buffer, a small delay between a tap and its click.
    private const int BufferSamples = 1024;
    private static MixerAudioBackend? current;
    private AudioStream stream;
    private bool open;

    public RaylibAudioOutput(MixerAudioBackend mixer)
    {
        ArgumentNullException.ThrowIfNull(mixer);
        mixer.AttachDevice();
        current = mixer;
        RL.SetAudioStreamBufferSizeDefault(BufferSamples);
        stream = RL.LoadAudioStream(MixerAudioBackend.SampleRate, 32, 1);
        RL.SetAudioStreamCallback(stream, &Fill);
        RL.PlayAudioStream(stream);
        open = true;
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void Fill(void* buffer, uint frames)
    {
        var output = new Span<float>(buffer, (int)frames);
        try
        {
            if (current is { } mixer) mixer.Pull(output);
            else output.Clear();
        }
        catch
        {
            // An exception must not cross into the device's native thread: this buffer stays silent.
            output.Clear();
        }
    }

    public void Dispose()
    {
        if (!open) return;
        open = false;
        RL.StopAudioStream(stream);
        RL.UnloadAudioStream(stream);
        current = null;
    }
}
