using System.Numerics;
using Duskport.Platform.Vehicles;

namespace Duskport.Desktop.Render;

/// <summary>What the renderer remembers about one figure between frames: how it moves, where its stride and wheels are.</summary>
internal sealed class FigureState
{
    public bool HasLast;
    public Vector3 LastPosition;

    /// <summary>Ground speed in metres per second, smoothed.</summary>
    public float Speed;

    /// <summary>Signed speed along the figure's forward axis (vehicles reversing).</summary>
    public float ForwardSpeed;

    /// <summary>Stride cycles walked, fractional part is where the legs are.</summary>
    public float Stride;

    /// <summary>Wheel turn in radians.</summary>
    public float WheelAngle;

    public float Time;

    /// <summary>Seconds since the figure started lying dead (negative while alive).</summary>
    public float DeadTime = -1f;

    /// <summary>Blend weights easing stances in and out.</summary>
    public float Aim;
    public float Phone;
    public float Parachute;
    public float Crouch;

    /// <summary>The person's pose for this frame, worked out once however many views draw it.</summary>
    public PersonPose Pose;

    /// <summary>A vehicle's drive, looked up once; its brake lights; its body's sway on the springs (degrees) and what it is worked out from.</summary>
    public WheeledVehicle? Drive;
    public bool DriveSearched;
    public bool Braking;
    public float Pitch;
    public float Roll;
    public float LastForwardSpeed;
    public float LastYaw;
}
