/*
 * Holds sound samples in memory with the rate and channel count that turn the array's length into
 * frames and seconds.
 */
namespace Saurian.Engine;

/// <summary>PCM sound data. Samples are interleaved floats in [-1, 1].</summary>
public sealed class AudioClip
{
    public string name;
    public float[] samples;
    public int frequency;
    public int channels;

    public AudioClip(string name, float[] samples, int frequency, int channels = 1)
    {
        this.name = name;
        // Keeps the caller's array without copying, so later edits to it change this clip.
        this.samples = samples;
        this.frequency = frequency;
        this.channels = channels;
    }

    /// <summary>
    /// Counts frames, not floats: 88200 floats in 2 channels give 44100, or 1 second at 44100 Hz.
    /// </summary>
    public int sampleCount => channels == 0 ? 0 : samples.Length / channels;
    public float length => frequency == 0 ? 0f : sampleCount / (float)frequency;

    public static AudioClip Create(string name, float[] samples, int frequency, int channels = 1)
        => new(name, samples, frequency, channels);
}
