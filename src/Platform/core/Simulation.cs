using System.Numerics;
using Duskport.Platform.Audio;
using Duskport.Platform.Input;
using Duskport.Platform.Services;
using Duskport.Platform.UI;

namespace Duskport.Platform.Core;

/// <summary>
/// The headless host for tests and the bench: a fresh world stepped with a fixed frame time, an
/// in-memory preferences store, a silent audio recorder, a log recorder and scripted input.
/// Input scripted between frames takes effect at the start of the next frame and then runs
/// through the interface's pointer path, as the window's does.
/// </summary>
public sealed class Simulation : IInputBackend, IDisposable
{
    private readonly List<Action<InputState>> _pending = [];
    private readonly List<Action<InputState>> _releases = [];
    private Vector2 _mouseDelta;
    private Vector2 _mousePosition;
    private float _wheel;

    /// <summary>Starts a new program run: program-run statics reset, a new world, fresh stores unless given.</summary>
    public Simulation(float frameTime = 1f / 60f, int seed = 1, IPreferencesStore? preferences = null, bool rethrowErrors = true)
    {
        FrameTime = frameTime;
        Seed = seed;
        ProgramRun.ResetStatics();
        Preferences.Use(preferences ?? new MemoryPreferencesStore());
        PlatformInfo.Current = RuntimePlatformKind.Desktop;
        LogRecorder = new MemoryLogSink();
        Log.AddSink(LogRecorder);
        World = World.Create(seed);
        World.RethrowErrors = rethrowErrors;
        World.InputBackend = this;
        Audio = new RecordingAudioBackend();
        World.GetService<AudioSystem>().Backend = Audio;
    }

    public World World { get; private set; }

    public float FrameTime { get; set; }

    public int Seed { get; }

    public RecordingAudioBackend Audio { get; private set; }

    public MemoryLogSink LogRecorder { get; }

    /// <summary>Game time of the world.</summary>
    public float Time => GameTime.Time;

    public int Frame => GameTime.FrameCount;

    /// <summary>Loads a scene of the build list at once (its lifecycle starts on the next frame).</summary>
    public Scene LoadScene(string name)
    {
        if (!SceneBuildList.TryGet(name, out SceneBuildList.Entry entry))
        {
            throw new ArgumentException($"No scene named \"{name}\" in the build list.", nameof(name));
        }

        return World.SwitchSceneNow(entry);
    }

    public Scene LoadScene(int buildIndex)
    {
        if (!SceneBuildList.TryGet(buildIndex, out SceneBuildList.Entry entry))
        {
            throw new ArgumentException($"No scene at build index {buildIndex}.", nameof(buildIndex));
        }

        return World.SwitchSceneNow(entry);
    }

    /// <summary>Builds a small scene for a test and activates it.</summary>
    public Scene LoadFixture(Action<SceneBuildContext> build, string name = "Fixture") => World.LoadBuiltScene(name, -1, build);

    /// <summary>
    /// Simulates quitting and starting the program again: program-run statics reset and a new world
    /// starts; the preferences store is kept (pass a new one to read from disk again).
    /// </summary>
    public void RestartProgram(IPreferencesStore? preferences = null)
    {
        ProgramRun.ResetStatics();
        if (preferences is not null)
        {
            Preferences.Use(preferences);
        }

        _pending.Clear();
        World = World.Create(Seed);
        World.RethrowErrors = true;
        World.InputBackend = this;
        Audio = new RecordingAudioBackend();
        World.GetService<AudioSystem>().Backend = Audio;
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            World.Frame(FrameTime);
        }
    }

    /// <summary>Runs frames until this much game time (or real frame time while paused) has passed.</summary>
    public void RunFor(float seconds)
    {
        int frames = (int)MathF.Ceiling((seconds / FrameTime) - 1e-4f);
        Step(Math.Max(frames, 0));
    }

    /// <summary>Runs frames until the condition holds; false if it did not within the frame time budget.</summary>
    public bool RunUntil(Func<bool> condition, float maxSeconds)
    {
        int frames = (int)MathF.Ceiling(maxSeconds / FrameTime);
        for (int i = 0; i < frames; i++)
        {
            if (condition())
            {
                return true;
            }

            World.Frame(FrameTime);
        }

        return condition();
    }

    // ---- scripted input (applied at the start of the next frame) --------------------------

    public void Press(string button) => _pending.Add(s => s.PressButton(button));

    public void Release(string button) => _pending.Add(s => s.ReleaseButton(button));

    /// <summary>Presses a virtual button for one frame.</summary>
    public void Tap(string button)
    {
        _pending.Add(s =>
        {
            s.PressButton(button);
            _releases.Add(r => r.ReleaseButton(button));
        });
    }

    public void SetAxis(string axis, float value) => _pending.Add(s => s.SetAxis(axis, value));

    public void KeyDown(Key key) => _pending.Add(s => s.SetKey(key, true));

    public void KeyUp(Key key) => _pending.Add(s => s.SetKey(key, false));

    public void TapKey(Key key)
    {
        _pending.Add(s =>
        {
            s.SetKey(key, true);
            _releases.Add(r => r.SetKey(key, false));
        });
    }

    public void MouseDown(MouseButton button) => _pending.Add(s => s.SetMouseButton(button, true));

    public void MouseUp(MouseButton button) => _pending.Add(s => s.SetMouseButton(button, false));

    public void TapMouse(MouseButton button)
    {
        _pending.Add(s =>
        {
            s.SetMouseButton(button, true);
            _releases.Add(r => r.SetMouseButton(button, false));
        });
    }

    /// <summary>Presses a gamepad button for one frame (the pad counts as connected from then on).</summary>
    public void TapPad(GamepadButton button)
    {
        _pending.Add(s =>
        {
            s.GamepadConnected = true;
            s.SetGamepadButton(button, true);
            _releases.Add(r => r.SetGamepadButton(button, false));
        });
    }

    /// <summary>Moves the mouse by a delta in the next frame.</summary>
    public void MoveMouse(Vector2 delta) => _mouseDelta += delta;

    public void SetMousePosition(Vector2 canvasPosition) => _pending.Add(s =>
    {
        _mousePosition = canvasPosition;
        s.MouseCanvasPosition = canvasPosition;
    });

    public void ScrollWheel(float amount) => _wheel += amount;

    /// <summary>
    /// Holds the free-pointer key (Alt on the desktop): the pointer leaves mouse look and clicks
    /// reach HUD buttons while it is held.
    /// </summary>
    public bool FreePointerHeld { get; set; }

    /// <summary>
    /// Clicks the left mouse button at a reference-canvas point at the next frame, pressed and let go
    /// before the frame as a quick click is; it goes through the interface's pointer path, so it
    /// reaches a button only when the pointer is free and nothing covers the button there.
    /// </summary>
    public void ClickAt(Vector2 canvasPoint) => _pending.Add(s =>
    {
        _mousePosition = canvasPoint;
        s.MouseCanvasPosition = canvasPoint;
        s.TapMouseButton(MouseButton.Left);
    });

    /// <summary>Clicks at the middle of a button at the next frame (see <see cref="ClickAt"/>).</summary>
    public void Click(UIButton button) => _pending.Add(s =>
    {
        Vector2 center = button.Owner.GetComponent<UIRect>()?.ComputeRect().Center ?? Vector2.Zero;
        _mousePosition = center;
        s.MouseCanvasPosition = center;
        s.TapMouseButton(MouseButton.Left);
    });

    void IInputBackend.WriteFrame(InputState input)
    {
        // Taps of the last frame are released first, so a tap lasts exactly one frame.
        if (_releases.Count > 0)
        {
            var releases = _releases.ToArray();
            _releases.Clear();
            for (int i = 0; i < releases.Length; i++)
            {
                releases[i](input);
            }
        }

        input.SetMouse(_mousePosition, _mouseDelta, _wheel);
        _mouseDelta = Vector2.Zero;
        _wheel = 0f;
        if (_pending.Count > 0)
        {
            // Copy first: a pending action may script more input for the frame after.
            var actions = _pending.ToArray();
            _pending.Clear();
            for (int i = 0; i < actions.Length; i++)
            {
                actions[i](input);
            }
        }

        // The same pointer path as the window: capture, clicks, drags, held on-screen buttons, hotkeys.
        World.GetService<UIPointer>().Update(input, FreePointerHeld);
    }

    /// <summary>Whether the pointer is captured for mouse look after the last frame.</summary>
    public bool PointerCaptured => World.GetService<UIPointer>().Captured;

    public void Dispose() => Log.RemoveSink(LogRecorder);
}
