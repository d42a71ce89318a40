namespace Engine.Audio;

/// <summary>One sound that began in a recording: when (seconds into the recording), which clip, how loud.</summary>
public readonly record struct AudioCue(double Seconds, string Clip, float Volume, bool Loop);
