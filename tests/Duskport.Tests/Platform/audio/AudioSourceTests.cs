/*
 * Checks AudioSource through what the simulation's audio records: the voices now active and a
 * history of the sounds started. The first tests cover starting and stopping with the owner's
 * active state, and one-shots played over a main clip. The others cover the length of generated
 * clips and the volume that reaches the listener at a distance.
 */
using System.Numerics;
using Duskport.Platform.Audio;
using Duskport.Platform.Core;
using Duskport.Platform.Render;

namespace Duskport.Tests.Platform.Audio;

public class AudioSourceTests
{
    [Fact]
    public void PlayOnEnable_PlaysWhileActive_AndStopsWhenDeactivated()
    {
        using var sim = new Simulation();
        AudioSource? music = null;
        sim.LoadFixture(_ =>
        {
            var o = new SceneObject("music");
            music = o.AddComponent<AudioSource>();
            music.Clip = ClipFactory.MusicLoop("cool", 0, 2f);
            music.Loop = true;
            music.PlayOnEnable = true;
            // Switched off within the fixture, before a frame has run, so nothing may have started
            // when the count is read below.
            o.SetActive(false);
        });
        Assert.Equal(0, sim.Audio.CountOf("cool"));
        music!.Owner.SetActive(true);
        // No step comes between, so SetActive must start and stop the sound within the call
        // itself.
        Assert.True(music.IsPlaying);
        Assert.Equal(1, sim.Audio.ActiveVoices);
        music.Owner.SetActive(false);
        Assert.False(music.IsPlaying);
        Assert.Equal(0, sim.Audio.ActiveVoices);
    }

    [Fact]
    public void OneShot_PlaysOverTheMainClip_AndTheClipEndsAfterItsLength()
    {
        using var sim = new Simulation();
        AudioSource? src = null;
        sim.LoadFixture(_ => src = new SceneObject("s").AddComponent<AudioSource>());
        src!.Clip = ClipFactory.Tone("beep", 440f, 0.5f);
        src.Play();
        src.PlayOneShot(ClipFactory.NoiseBurst("bang", 0.2f));
        // The history counts starts, so the tone and the one-shot are two entries. The 0.6 s run
        // then outlasts the 0.5 s tone.
        Assert.Equal(2, sim.Audio.History.Count);
        sim.RunFor(0.6f);
        Assert.False(src.IsPlaying);
    }

    [Theory]
    [InlineData(2.5f)]
    [InlineData(3f)]
    [InlineData(0.04f)]
    public void Generators_MakeClipsOfTheAskedLength(float seconds)
    {
        Assert.Equal(seconds, ClipFactory.Babble("line", seconds).Length, 2);
        Assert.Equal(seconds, ClipFactory.NoiseBurst("shot", seconds).Length, 2);
    }

    // The listener is the main camera at the origin; a map's camera right over the source does not count.
    [Theory]
    [InlineData(3f, 1f, 1f)]
    [InlineData(10f, 1f, 0.4545f)]
    [InlineData(59f, 1f, 0.0015f)]
    [InlineData(70f, 1f, 0f)]
    [InlineData(70f, 0f, 1f)]
    [InlineData(70f, 0.5f, 0.5f)]
    public void SpatialOneShot_FadesWithDistanceFromTheListener(float distance, float blend, float heard)
    {
        using var sim = new Simulation();
        AudioSource? src = null;
        sim.LoadFixture(_ =>
        {
            new SceneObject("Eye") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
            var map = new SceneObject("Map camera");
            // This camera is 50 units from the source in every row. Taken as the listener, it
            // would make the fully spatial rows equally loud instead of fading from 3 to 70.
            map.Transform.Position = new Vector3(0f, 50f, distance);
            map.AddComponent<Camera>().Orthographic = true;
            var o = new SceneObject("Walker");
            o.Transform.Position = new Vector3(0f, 0f, distance);
            src = o.AddComponent<AudioSource>();
            src.SpatialBlend = blend;
        });
        src!.Volume = 0.8f;
        src.PlayOneShot(ClipFactory.NoiseBurst("step", 0.05f));
        // Blend mixes full volume with the distance gain. At 70 units that gain is 0, so a blend
        // of 0.5 gives 0.5 and the recorded volume is 0.8 * 0.5 = 0.4.
        Assert.Equal(0.8f * heard, sim.Audio.History[^1].Volume, 0.002f);
    }
}
