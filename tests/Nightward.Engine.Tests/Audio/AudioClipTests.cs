/*
 * Checks that a clip given its length up front reports it without running the sample factory, and
 * holds the samples to that length once they are made.
 */
using Nightward.Engine.Audio;

namespace Nightward.Engine.Tests.Audio;

public class AudioClipTests
{
    [Theory]
    [InlineData(1, 22050)]
    [InlineData(2, 11025)]
    public void A_clip_of_known_length_tells_it_without_making_its_samples(int channels, int frames)
    {
        int made = 0;
        var samples = new Lazy<float[]>(() => { made++; return new float[frames * channels]; });
        var clip = AudioClip.OfKnownLength("music", samples, frames, 22050, channels);

        Assert.Equal(frames, clip.samples);
        // Frames are counted per channel: 11025 stereo frames at 22050 Hz last 0.5 s, though the
        // array holds 22050 floats.
        Assert.Equal(frames / 22050f, clip.length);
        Assert.False(clip.IsReady);
        Assert.Equal(0, made);

        Assert.Equal(frames * channels, clip.Samples.Length);
        Assert.Equal(1, made);
        Assert.Equal(frames, clip.samples);
    }

    [Fact]
    public void Samples_that_come_with_another_length_than_told_are_a_fault_naming_the_clip()
    {
        var clip = AudioClip.OfKnownLength("music", new Lazy<float[]>(() => new float[999]), 1000, 22050);

        // Creating the clip succeeds; the 999 samples are held against the promised 1000 only when
        // read.
        var fault = Assert.Throws<InvalidOperationException>(() => clip.Samples);
        Assert.Contains("'music'", fault.Message);
        Assert.Contains("1000", fault.Message);
    }
}
