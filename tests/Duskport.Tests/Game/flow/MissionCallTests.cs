/*
 * Follows a mission call from ringing to the start of its chapter, and checks the typewriter text
 * of the story box. Each test loads a GameSceneFixture, waits until the character is placed and
 * then drives UIManager through RequestForCall and AttendCall, or lets the call ring out. Results
 * are timed on the simulation's clock, so the frame length sets how exact a check can be.
 */
using Duskport.Game.Flow;
using Duskport.Game.Shared;
using Duskport.Platform.Audio;
using Duskport.Platform.Core;

namespace Duskport.Tests.Game.Flow;

public class MissionCallTests
{
    [Fact]
    public void AnsweredCall_PlaysEveryLineWithItsSubtitle_AndStartsTheChapter11_5sAfterTheAnswer()
    {
        // Frames of 1/64 s hit every wait of this call exactly.
        using var sim = new Simulation(frameTime: 1f / 64f);
        // Stored before the scene loads, so that the call is for chapter 2.
        ProgressKeys.SetInt(ProgressKeys.CurrentLevel, 2);
        GameSceneFixture f = new GameSceneFixture { VoiceLines = [2.5f, 3f, 4f] }.Load(sim);
        f.RunUntilPlaced(sim);
        foreach (SceneObject button in f.UI.disableBtn)
        {
            button.SetActive(false); // the scene hides them for the call
        }

        f.UI.RequestForCall();
        AudioSource ring = f.UI.mobilePhoneBtn!.GetComponent<AudioSource>()!;
        Assert.True(ring.IsPlaying);
        sim.RunFor(1f);
        // The clock is read at the answer, not at the first ring, because every later time is
        // measured from here.
        float answered = sim.Time;
        f.UI.AttendCall();

        AudioSource cool = f.UI.gameplayCool_SFX!.GetComponent<AudioSource>()!;
        Assert.True(f.UI.callInProgress);
        Assert.Equal(0.4f, cool.Volume);
        Assert.Equal(1f, f.PlayerAnim(0).GetLayerWeight(AnimationNames.PhoneLayer));
        Assert.True(f.PlayerAnim(0).GetBool("AttendCall"));
        Assert.True(f.Controller(0).mobilePhone!.ActiveSelf);
        Assert.False(f.UI.mobilePhoneBtn.ActiveSelf);
        // Answering already selects the chapter, but its first objective, objCount 0, begins only
        // when the call ends.
        Assert.Equal(2, f.Game.levelNum);
        Assert.Same(f.ChapterObjects[2], f.Game.activeLevel);

        var subtitleTimes = new List<float>();
        var subtitles = new List<string>();
        // Starts from the text already in the line, so only real changes are recorded.
        string shown = f.SubtitleLine.Text;
        float started = -1f;
        bool controlsBackDuringCall = false;
        // If the chapter never starts, the loop gives up after 20 s and started stays -1, which
        // fails the first assertion below.
        while (started < 0f && sim.Time - answered < 20f)
        {
            sim.Step();
            if (f.SubtitleLine.Text != shown)
            {
                shown = f.SubtitleLine.Text;
                subtitles.Add(shown);
                subtitleTimes.Add(sim.Time - answered);
            }

            // Checked on every frame, because a button that came back and went away again would be
            // missed by a look at the end. Frames after the call don't count, since the controls
            // are meant to return then.
            controlsBackDuringCall |= f.UI.callInProgress && f.UI.disableBtn[0].ActiveSelf;
            if (f.Game.objCount == 0)
            {
                started = sim.Time - answered;
            }
        }

        Assert.Equal(11.5f, started);
        // The first line follows a 2 s lead-in and each next one starts when the last ends: 2, 2 +
        // 2.5 = 4.5, 4.5 + 3 = 7.5. The last runs 4 s more, which gives the chapter's start at
        // 11.5.
        Assert.Equal([2f, 4.5f, 7.5f], subtitleTimes);
        Assert.Equal(["subtitle 2.0", "subtitle 2.1", "subtitle 2.2"], subtitles);
        Assert.False(controlsBackDuringCall); // the 8-second check found the call still running
        Assert.Equal(1, sim.Audio.CountOf("voice 2.2"));

        Assert.False(f.UI.callInProgress);
        Assert.False(f.UI.subtitle!.ActiveSelf);
        Assert.Equal(0.75f, cool.Volume);
        Assert.Equal(0f, f.PlayerAnim(0).GetLayerWeight(AnimationNames.PhoneLayer));
        Assert.False(f.PlayerAnim(0).GetBool("AttendCall"));
        Assert.False(f.Controller(0).mobilePhone!.ActiveSelf);
        Assert.True(f.UI.disableBtn[0].ActiveSelf && f.UI.disableBtn[1].ActiveSelf);
        // Chapters count from 0 in code and from 1 on screen.
        Assert.Equal("CHAPTER 3", f.ChapterLabel.Text);
    }

    [Fact]
    public void MissedCall_GoesAfter8s_AndTheNextComesAtTheNext30sCheck()
    {
        using var sim = new Simulation();
        GameSceneFixture f = new GameSceneFixture().Load(sim);
        f.RunUntilPlaced(sim);
        // With shoot mode on, the shooting controls should come back along with the hidden button
        // once the ringing stops.
        f.Controller(0).shootModeStatus = true;
        f.UI.disableBtn[0].SetActive(false);
        SceneObject phone = f.UI.mobilePhoneBtn!;

        Assert.True(sim.RunUntil(() => phone.ActiveSelf, 30.1f));
        float rang = sim.Time;
        Assert.True(sim.RunUntil(() => !phone.ActiveSelf, 8.1f));
        Assert.Equal(8f, sim.Time - rang, 0.02f);
        Assert.True(f.UI.disableBtn[0].ActiveSelf);
        Assert.True(f.UI.shootingControlsBtn!.ActiveSelf);
        Assert.True(f.Game.activeLevel == null);

        // The next ring is due 30 s after the first, and 8 s of that are gone, so 22 s remain plus
        // a small margin.
        Assert.True(sim.RunUntil(() => phone.ActiveSelf, 22.1f));
        Assert.Equal(30f, sim.Time - rang, 0.02f);
    }

    [Fact]
    public void Call_WhileDriving_RunsWithoutThePhoneAnimation_AndALaterMissedCallClears()
    {
        using var sim = new Simulation();
        GameSceneFixture f = new GameSceneFixture().Load(sim);
        f.RunUntilPlaced(sim);
        // Any object other than the character serves as the car; the call must then leave the
        // phone and its animation alone.
        f.Game.activePlayer = new SceneObject("car");

        f.UI.RequestForCall();
        f.UI.AttendCall();
        // The default call lasts 3 s: 2 s of lead-in and one line of 1 s.
        Assert.True(sim.RunUntil(() => f.Game.objCount == 0, 3.1f));
        Assert.False(f.UI.callInProgress);
        Assert.False(f.Controller(0).mobilePhone!.ActiveSelf);
        Assert.False(f.PlayerAnim(0).GetBool("AttendCall"));

        f.Game.ResetLevelData(true);
        f.UI.RequestForCall();
        // This second call is left unanswered, and the wait just passes its 8 s of ringing.
        sim.RunFor(8.05f);
        Assert.False(f.UI.mobilePhoneBtn!.ActiveSelf);
    }

    [Fact]
    public void TextTyper_AppendsACharacterEvery20ms_WithTheTypingSound()
    {
        using var sim = new Simulation(frameTime: 0.01f);
        GameSceneFixture f = new GameSceneFixture().Load(sim);
        sim.Step();
        var seen = new List<string>();

        Sequence typer = f.UI.StartSequence(f.UI.TextTyper("ABC"))!;
        for (int frame = 1; frame <= 8; frame++)
        {
            sim.Step();
            seen.Add(f.UI.storyTxtBox!.Text);
            Assert.Equal(frame < 8, typer.IsRunning);
        }

        // With 10 ms frames a letter lands on frames 2, 4 and 6. The typer also waits 20 ms after
        // the last letter, so it is still running on frame 7 and done on frame 8.
        Assert.Equal(["", "A", "A", "AB", "AB", "ABC", "ABC", "ABC"], seen);
        Assert.Equal(3, sim.Audio.CountOf("typing"));

        f.UI.StartSequence(f.UI.TextTyper("D"));
        sim.RunFor(0.05f);
        Assert.Equal("ABCD", f.UI.storyTxtBox!.Text); // the typer appends; it never clears the box
    }
}
