namespace Duskport.Platform.Input;

/// <summary>Held flag and the frames a button went down and up; "this frame" tests compare frame numbers.</summary>
internal struct ButtonState
{
    public bool Held;
    public int PressedFrame;
    public int ReleasedFrame;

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
}
