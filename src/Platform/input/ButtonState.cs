namespace Duskport.Platform.Input;

/// <summary>
/// Held flag and the frames a button went down and up; "this frame" tests compare frame numbers.
/// A tap shorter than a frame went down and up in the same frame while never reading as held.
/// </summary>
internal struct ButtonState
{
    public bool Held;
    public int PressedFrame;
    public int ReleasedFrame;

    // One past the frame of the last tap shorter than a frame (0: none yet).
    public int TapFrameNext;

    public void Set(bool held, int frame)
    {
        if (held == Held)
        {
            return;
        }

        Held = held;
        if (held)
        {
            PressedFrame = frame;
        }
        else
        {
            ReleasedFrame = frame;
        }
    }

    /// <summary>A press and release that both came between two frames: down and up in this one.</summary>
    public void Tap(int frame)
    {
        if (Held)
        {
            return;
        }

        PressedFrame = frame;
        ReleasedFrame = frame;
        TapFrameNext = frame + 1;
    }

    /// <summary>Went down in this frame: a press, or a whole tap between the last frame and this one.</summary>
    public readonly bool DownIn(int frame) => (Held && PressedFrame == frame) || TapFrameNext == frame + 1;
}
