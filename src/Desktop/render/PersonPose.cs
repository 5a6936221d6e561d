namespace Duskport.Desktop.Render;

/// <summary>
/// Joint angles of a person for one frame, in radians. Pitches swing a limb forward when
/// positive; knee and elbow bends fold the lower part back (legs) or forward (arms).
/// </summary>
internal struct PersonPose
{
    public float HipPitchL;
    public float HipPitchR;
    public float HipRollL;
    public float HipRollR;
    public float KneeL;
    public float KneeR;
    public float ShoulderPitchL;
    public float ShoulderPitchR;
    public float ShoulderRollL;
    public float ShoulderRollR;
    public float ElbowL;
    public float ElbowR;

    /// <summary>Pelvis height change in metres (crouch, bob).</summary>
    public float BodyDrop;

    /// <summary>Whole-body forward lean about the hips.</summary>
    public float Lean;

    /// <summary>Upper-body bend forward and twist (radians) about the waist.</summary>
    public float SpineBend;
    public float SpineTwist;
    public float HeadPitch;
    public float HeadYaw;

    /// <summary>Forward somersault angle (a roll) about the pelvis.</summary>
    public float Somersault;

    /// <summary>0 standing to 1 lying on the back.</summary>
    public float Fall;

    /// <summary>Sideways body sway (electric shock, landing).</summary>
    public float Sway;

    public bool Gun;
    public float Phone;
    public float Parachute;
}
