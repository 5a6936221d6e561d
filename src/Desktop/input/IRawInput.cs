using System.Numerics;
using Duskport.Platform.Input;

namespace Duskport.Desktop.Input;

/// <summary>The devices as the window reports them this frame (raylib in the game, a script in tests).</summary>
internal interface IRawInput
{
    /// <summary>Reads what happened since the last frame; called once at the start of each frame.</summary>
    void Poll();

    bool IsKeyDown(Key key);

    /// <summary>The key went down since the last frame, even if it is up again (a tap shorter than a frame).</summary>
    bool WasKeyTapped(Key key);

    bool IsMouseDown(MouseButton button);

    /// <summary>The button went down since the last frame, even if it is up again.</summary>
    bool WasMouseTapped(MouseButton button);

    /// <summary>Pointer position in window pixels.</summary>
    Vector2 MousePosition { get; }

    Vector2 MouseDelta { get; }

    float MouseWheel { get; }

    bool GamepadAvailable { get; }

    bool IsGamepadDown(GamepadButton button);

    /// <summary>0 left x, 1 left y (down positive), 2 right x, 3 right y, 4 left trigger, 5 right trigger (-1..1).</summary>
    float GamepadAxis(int axis);
}
