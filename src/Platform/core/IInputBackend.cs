using Duskport.Platform.Input;

namespace Duskport.Platform.Core;

/// <summary>Writes a frame's input state at the start of the frame (the desktop window, or a test script).</summary>
public interface IInputBackend
{
    void WriteFrame(InputState input);
}
