/*
 * Selects the wave shape that SoundSynth.Tone computes for each sample.
 */
namespace Engine.Audio;

public enum Waveform { Sine, Triangle, Square, Noise }
