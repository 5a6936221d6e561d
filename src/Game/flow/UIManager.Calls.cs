/*
 * Rings the player's phone, plays the mission call as a timed sequence of voice clips and
 * subtitles, and then starts the chapter; a separate sequence types story text. RequestForCall
 * shows the button and arms a timeout, AttendCall answers and starts PlayCallAnim, and that ends
 * in DropCall, which calls StartLevel. The callInProgress flag links these steps: AttendCall sets
 * it, DropCall clears it and the timeout reads it. The character is looked up again at each step
 * because the active player object can change during a call.
 */
using System.Collections;
using Duskport.Game.Player;
using Duskport.Game.Shared;
using Duskport.Platform.Animation;
using Duskport.Platform.Audio;
using Duskport.Platform.Core;

namespace Duskport.Game.Flow;

// The mission phone calls and the story text typer.
public sealed partial class UIManager
{
    private const float RingSeconds = 8f;
    private const float LeadInSeconds = 2f;
    private const float CallMusicVolume = 0.4f;
    /// <summary>
    /// DropCall applies this fixed level; the volume from before the call is not remembered.
    /// </summary>
    private const float NormalMusicVolume = 0.75f;
    private const float TypingStepSeconds = 0.02f;

    /// <summary>Rings the phone button; an unanswered call goes away after 8 seconds.</summary>
    public void RequestForCall()
    {
        if (mobilePhoneBtn != null)
        {
            mobilePhoneBtn.SetActive(true);
            // AttendCall switches the ring source off, so it has to be switched on again for each
            // new call.
            SetRingEnabled(true);
        }

        Invoke(nameof(CallNotAttended), RingSeconds);
    }

    private void CallNotAttended()
    {
        // Answering does not cancel the pending timeout. This flag is what keeps it from hiding
        // the button and restoring the controls in the middle of a call.
        if (callInProgress)
        {
            return;
        }

        if (mobilePhoneBtn != null)
        {
            mobilePhoneBtn.SetActive(false);
        }

        EnableDisableBtnsDuringCall(true);
        PlayerController? controller = ActiveController();
        if (controller != null && controller.shootModeStatus)
        {
            SetActive(shootingControlsBtn, true);
        }
    }

    private void EnableDisableBtnsDuringCall(bool status)
    {
        for (int i = 0; i < disableBtn.Length; i++)
        {
            SetActive(disableBtn[i], status);
        }
    }

    /// <summary>The phone button: the character lifts the phone and the call of "CurrentLevel" plays.</summary>
    public void AttendCall()
    {
        callInProgress = true;
        SetMusicVolume(CallMusicVolume);
        AnimationController? anim = ControllerAnim(ActiveController());
        if (anim != null)
        {
            anim.SetLayerWeight(AnimationNames.PhoneLayer, 1f);
            anim.SetBool(AnimationNames.AttendCall, true);
        }

        int level = ProgressKeys.GetInt(ProgressKeys.CurrentLevel);
        SetRingEnabled(false);
        StartSequence(PlayCallAnim(level));
    }

    /// <summary>
    /// Runs the answered call from lead-in to hang-up. With no game manager or no chapter stats the
    /// clip list is empty, so the call lasts only the 2-second lead-in and still reaches DropCall.
    /// </summary>
    private IEnumerator PlayCallAnim(int levelNum)
    {
        GameManager? game = Game;
        if (game != null)
        {
            // The level is handed over before levelStatsRef is read below, so keep this order.
            game.SetLevelData(levelNum);
        }

        LevelStats? stats = game != null ? game.levelStatsRef : null;
        callingAudioClips = stats != null ? stats.voiceOver : [];
        PlayerController? controller = ActiveController();
        if (controller != null)
        {
            if (controller.shootModeStatus)
            {
                SetActive(shootingControlsBtn, false);
            }

            SetActive(controller.mobilePhone, true);
        }

        SetActive(mobilePhoneBtn, false);
        yield return Wait.Seconds(LeadInSeconds);
        SetActive(subtitle, true);
        for (int i = 0; i < callingAudioClips.Length; i++)
        {
            AudioClip? line = callingAudioClips[i];
            if (myAudio != null)
            {
                myAudio.PlayOneShot(line);
            }

            // A chapter may have fewer subtitles than clips; the previous line then stays on
            // screen while the extra clips play.
            if (stats != null && i < stats.subtitles.Length)
            {
                SetFirstChildText(subtitle, stats.subtitles[i]);
            }

            // PlayOneShot does not wait, so the clip's length paces the loop. A 3-second clip
            // holds its subtitle for 3 seconds, and a null entry adds no delay.
            yield return Wait.Seconds(line != null ? line.Length : 0f);
        }

        SetActive(subtitle, false);
        DropCall();
    }

    /// <summary>Ends the call: the phone goes down, the controls come back and the chapter starts.</summary>
    public void DropCall()
    {
        callInProgress = false;
        PlayerController? controller = ActiveController();
        if (controller != null)
        {
            AnimationController? anim = ControllerAnim(controller);
            if (anim != null)
            {
                anim.SetBool(AnimationNames.AttendCall, false);
                anim.SetLayerWeight(AnimationNames.PhoneLayer, 0f);
            }

            if (controller.shootModeStatus)
            {
                SetActive(shootingControlsBtn, true);
            }

            SetActive(controller.mobilePhone, false);
        }

        EnableDisableBtnsDuringCall(true);
        SetMusicVolume(NormalMusicVolume);
        if (Game != null)
        {
            Game.StartLevel();
        }
    }

    /// <summary>Types a text into the story box one character every 0.02 s, restarting the typing sound each time.</summary>
    public IEnumerator TextTyper(string instructions)
    {
        // One wait comes before the first character and one follows each, so 50 characters take at
        // least 51 × 0.02 = 1.02 seconds.
        yield return Wait.Seconds(TypingStepSeconds);
        for (int i = 0; i < instructions.Length; i++)
        {
            if (storyTxtBox != null)
            {
                AudioSource? typing = storyTxtBox.GetComponent<AudioSource>();
                if (typing != null)
                {
                    typing.Play();
                }

                char next = instructions[i];
                // Appends to whatever the box already holds, without clearing it first. The span
                // over the single character avoids making a one-character string at each step.
                storyTxtBox.Text = string.Concat(storyTxtBox.Text.AsSpan(), new ReadOnlySpan<char>(in next));
            }

            yield return Wait.Seconds(TypingStepSeconds);
        }
    }

    /// <summary>
    /// The character who holds the phone: the active player on foot, and the placed character while
    /// the active player object is a vehicle, so a call that ends on the road still puts the phone away.
    /// </summary>
    private static PlayerController? ActiveController()
    {
        GameManager? game = Game;
        if (game == null || game.activePlayer == null)
        {
            return null;
        }

        PlayerController? onFoot = game.activePlayer.GetComponent<PlayerController>();
        if (onFoot != null)
        {
            return onFoot;
        }

        Transform? players = game.mainPlayers;
        // The unsigned comparison covers both ends of the range: a playerNum of -1 becomes
        // 4294967295 and is rejected like any index past the last child.
        if (players == null || (uint)game.playerNum >= (uint)players.ChildCount)
        {
            return null;
        }

        return players.GetChild(game.playerNum).Owner.GetComponent<PlayerController>();
    }

    private static AnimationController? ControllerAnim(PlayerController? controller)
    {
        if (controller == null)
        {
            return null;
        }

        // The controller's own anim reference comes first; the component on the same object is the
        // fallback when it is unset.
        return controller.anim != null ? controller.anim : controller.GetComponent<AnimationController>();
    }

    private void SetRingEnabled(bool on)
    {
        AudioSource? ring = mobilePhoneBtn != null ? mobilePhoneBtn.GetComponent<AudioSource>() : null;
        if (ring != null)
        {
            ring.Enabled = on;
        }
    }

    private void SetMusicVolume(float volume)
    {
        AudioSource? music = gameplayCool_SFX != null ? gameplayCool_SFX.GetComponent<AudioSource>() : null;
        if (music != null)
        {
            music.Volume = volume;
        }
    }
}
