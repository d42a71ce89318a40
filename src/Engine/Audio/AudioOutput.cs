using Engine.Core;

namespace Engine.Audio;

/// <summary>Finds the run's audio backend; without one, sounds go to a silent backend.</summary>
public static class AudioOutput
{
    public static IAudioBackend Of(Runtime runtime)
    {
        var backend = runtime.GetService<IAudioBackend>();
        if (backend is null)
        {
            backend = new NullAudioBackend(runtime);
            runtime.SetService(backend);
        }
        return backend;
    }
}
