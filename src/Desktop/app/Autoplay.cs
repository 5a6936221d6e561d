using System.Numerics;
using Duskport.Desktop.Input;
using Duskport.Game.Flow;
using Duskport.Game.Player;
using Duskport.Platform.Core;
using Duskport.Platform.Input;
using Duskport.Platform.Services;

namespace Duskport.Desktop.App;

/// <summary>
/// A debugging aid for looking at a fight: it stands between the devices and the desktop's input
/// and presses keys as a player would: Enter skips the story, T answers the phone when it rings,
/// Q draws the weapon when the chapter starts. While nothing is left to do but wait (for a skipped
/// story to hand over, for the first call, while it rings, through the call's lines, until the
/// chapter begins) it asks the host for
/// several game frames of a fixed length per drawn frame, so how many drawn frames the wait takes
/// does not depend on how fast the window draws.
/// It only reads the game's state to decide what to press.
/// </summary>
internal sealed class Autoplay : IRawInput
{
    /// <summary>Game frames run per drawn frame while waiting.</summary>
    public const int FastForwardSteps = 8;

    /// <summary>
    /// Game time of each extra step: fixed, so a wait takes as many drawn frames on a fast
    /// renderer as on a slow one.
    /// </summary>
    public const float FastForwardStep = 0.05f;

    private const float AnswerAfter = 1.5f;

    // A key is held for this many frames, then left up as long before the next press.
    private const int HoldFrames = 2;

    private readonly IRawInput _devices;
    private readonly int _chapter;
    private Key _held = Key.None;
    private int _holdLeft;
    private int _restLeft;
    private float _ringingSince = -1f;
    private bool _drawn;
    private bool _reported;

    /// <summary>True once the chapter has begun (its objective is set).</summary>
    public bool ChapterStarted { get; private set; }

    public Autoplay(int chapter, IRawInput devices)
    {
        _devices = devices;
        _chapter = chapter;

        // The call offers the chapter stored as the one to play.
        ProgressKeys.SetInt(ProgressKeys.CurrentLevel, chapter);
    }

    /// <summary>How many game frames the host should run before it draws the next one.</summary>
    public int StepsPerFrame { get; private set; } = 1;

    public Vector2 MousePosition => _devices.MousePosition;

    public Vector2 MouseDelta => _devices.MouseDelta;

    public float MouseWheel => _devices.MouseWheel;

    public bool GamepadAvailable => _devices.GamepadAvailable;

    public bool IsKeyDown(Key key) => (_holdLeft > 0 && key == _held) || _devices.IsKeyDown(key);

    public void Poll() => _devices.Poll();

    public bool WasKeyTapped(Key key) => _devices.WasKeyTapped(key);

    public bool IsMouseDown(MouseButton button) => _devices.IsMouseDown(button);

    public bool WasMouseTapped(MouseButton button) => _devices.WasMouseTapped(button);

    public bool IsGamepadDown(GamepadButton button) => _devices.IsGamepadDown(button);

    public float GamepadAxis(int axis) => _devices.GamepadAxis(axis);

    /// <summary>Looks at the game after a game frame and picks the key to press next.</summary>
    public void AfterFrame()
    {
        if (_holdLeft > 0 && --_holdLeft == 0)
        {
            _restLeft = HoldFrames;
        }
        else if (_restLeft > 0)
        {
            _restLeft--;
        }

        StepsPerFrame = 1;
        UIManager? ui = UIManager.instance;
        GameManager? game = GameManager.instance;
        if (ui == null || game == null)
        {
            return;
        }

        if (ui.skipStoryButton != null && ui.skipStoryButton.ActiveInHierarchy && !ui.skipStory)
        {
            Press(Key.Enter);
            return;
        }

        PlayerController? player = game.activePlayer != null ? game.activePlayer.GetComponent<PlayerController>() : null;
        if (player == null)
        {
            // A skipped story still fades out before the street: nothing to press meanwhile.
            StepsPerFrame = ui.skipStory ? FastForwardSteps : 1;
            return;
        }

        if (game.activeObjective != null)
        {
            ChapterStarted = true;
            if (!_reported)
            {
                Log.Info($"Autoplay: chapter {_chapter + 1} is on.");
                _reported = true;
            }

            if (!_drawn && !player.shootModeStatus)
            {
                _drawn = Press(Key.Q);
            }

            return;
        }

        bool ringing = ui.mobilePhoneBtn != null && ui.mobilePhoneBtn.ActiveSelf && !ui.callInProgress;
        if (!ringing)
        {
            _ringingSince = -1f;
            StepsPerFrame = FastForwardSteps;
            return;
        }

        if (_ringingSince < 0f)
        {
            _ringingSince = GameTime.Time;
            StepsPerFrame = FastForwardSteps;
        }
        else if (GameTime.Time - _ringingSince >= AnswerAfter)
        {
            Press(Key.T);
        }
        else
        {
            StepsPerFrame = FastForwardSteps;
        }
    }

    /// <summary>Starts a press of <paramref name="key"/> unless one is still held or resting; true when it started.</summary>
    private bool Press(Key key)
    {
        if (_holdLeft > 0 || _restLeft > 0)
        {
            return false;
        }

        _held = key;
        _holdLeft = HoldFrames;
        return true;
    }
}
