/*
 * Checks that an AudioClip made with a render delegate knows its length at once, but runs the
 * delegate only when its samples are first asked for. Counters inside the delegates show how often
 * they ran, also when several threads ask together. The last test holds ClipFactory's music and
 * voices to the same deferral and to repeatable output.
 */
using Duskport.Platform.Audio;

namespace Duskport.Tests.Platform.Audio;

public sealed class AudioClipTests
{
    [Fact]
    public void DeferredClip_RendersOnceWhenFirstAsked_WithItsLengthKnownBefore()
    {
        int renders = 0;
        var clip = new AudioClip("line", 4410, () =>
        {
            renders++;
            return new float[4410];
        });

        Assert.False(clip.IsRendered);
        // 4410 samples at 22050 per second are 0.2 s, worked out from the promised count without
        // rendering.
        Assert.Equal(0.2f, clip.Length, 4);
        Assert.Equal(0, renders);
        Assert.Same(clip.Samples, clip.Render());
        Assert.True(clip.IsRendered);
        Assert.Equal(1, renders);
    }

    [Fact]
    public void DeferredClip_RendersOnce_WhenThreadsAskTogether()
    {
        int renders = 0;
        var clip = new AudioClip("music", 22050, () =>
        {
            Interlocked.Increment(ref renders);
            // Holds the render open so that other threads can ask while it is still running.
            Thread.Sleep(20);
            return new float[22050];
        });

        var seen = new float[8][];
        Parallel.For(0, seen.Length, i => seen[i] = clip.Samples);

        Assert.Equal(1, renders);
        // Each thread must get the very same array, not merely equal samples.
        Assert.All(seen, s => Assert.Same(seen[0], s));
    }

    [Fact]
    public void DeferredClip_Throws_WhenItsRenderBreaksTheLengthItPromised()
    {
        var clip = new AudioClip("short", 100, static () => new float[99]);

        // The delegate returns 99 samples where 100 were promised; the failed render must leave
        // the clip unrendered.
        Assert.Throws<InvalidOperationException>(() => clip.Samples);
        Assert.False(clip.IsRendered);
    }

    [Fact]
    public void MadeMusicAndVoices_AreDeferred_AndRenderTheSameSamplesEachTime()
    {
        AudioClip music = ClipFactory.MusicLoop("cool", 0, 1f);
        AudioClip voice = ClipFactory.Babble("line", 1.5f, 120f, 9);

        Assert.False(music.IsRendered);
        Assert.False(voice.IsRendered);
        // A second clip made from the same arguments is compared sample by sample.
        Assert.Equal(ClipFactory.MusicLoop("cool", 0, 1f).Samples, music.Samples);
        Assert.Equal(ClipFactory.Babble("line", 1.5f, 120f, 9).Samples, voice.Samples);
        Assert.Equal(1.5f, voice.Samples.Length / (float)voice.SampleRate, 3);
        Assert.Contains(voice.Samples, s => s != 0f);
    }
}
