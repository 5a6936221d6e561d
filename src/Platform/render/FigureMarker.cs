using System.Numerics;
using Duskport.Platform.Animation;
using Duskport.Platform.Core;

namespace Duskport.Platform.Render;

/// <summary>
/// Tells the renderer that its object is a person or a vehicle to draw procedurally. A person is drawn
/// in its typed pose (<see cref="Stance"/>, <see cref="Action"/>): set once for a fixed pose, or worked
/// out every frame from an animation controller through the figure's pose table. Vehicles are drawn
/// from their wheels and speed.
/// </summary>
public sealed class FigureMarker : Behaviour
{
    public FigureKind Kind = FigureKind.Person;

    /// <summary>Main colour: a shirt or jacket, a car's paint.</summary>
    public Color PrimaryColor = Color.FromHex(0x3A6EA5);

    /// <summary>Second colour: trousers, a car's trim.</summary>
    public Color SecondaryColor = Color.FromHex(0x2B2B2B);

    public Color SkinColor = Color.FromHex(0xC8946B);

    public Color HairColor = Color.FromHex(0x2A1B12);

    /// <summary>Height of a person in metres (1.8 by default); vehicles ignore it.</summary>
    public float Height = 1.8f;

    /// <summary>Breadth of a person against the average (1): broader above, slimmer below; vehicles and robots ignore it.</summary>
    public float Build = 1f;

    /// <summary>Wheel spin speed in degrees per second and steering angle in degrees (vehicles).</summary>
    public float WheelSpin;

    public float SteerAngle;

    public bool Visible = true;

    /// <summary>
    /// Where the figure stands relative to its object, in local space. A person's feet and a
    /// vehicle's wheels rest at this point; set it when the object's origin is at the centre of
    /// a collider (a capsule 1.8 m tall centred on its object takes (0, -0.9, 0)).
    /// </summary>
    public Vector3 Offset;

    /// <summary>Draws a dark disc under the figure.</summary>
    public bool CastsShadow = true;

    /// <summary>The stances the person holds; refreshed each frame when a pose table is bound.</summary>
    public FigureStance Stance;

    /// <summary>The one-shot movement playing, and how far it is (0 to 1).</summary>
    public FigureAction Action;

    public float ActionProgress;

    /// <summary>Where the controller's walk or run loop is (0 to 1), for a figure that walks on the spot.</summary>
    public float LoopPhase;

    /// <summary>Maps <see cref="Animator"/> to the pose; set both with <see cref="BindPose"/>.</summary>
    public FigurePoseTable? PoseTable;

    public AnimationController? Animator;

    /// <summary>
    /// Poses the figure from <paramref name="animator"/> through <paramref name="table"/>; throws when the
    /// table reads a parameter or action the controller lacks.
    /// </summary>
    public void BindPose(FigurePoseTable table, AnimationController animator)
    {
        table.Check(animator, Owner.Name);
        PoseTable = table;
        Animator = animator;
    }

    /// <summary>The renderer's own per-figure state (stride phase, wheel angle); not game state.</summary>
    internal object? RenderState;

    // The pose table's last reading: what it read from and the controller's stamp and loop then.
    internal AnimationController? _posedFrom;
    internal FigurePoseTable? _posedBy;
    internal int _posedRows;
    internal long _posedStamp;
    internal string? _posedLoop;
    internal FigureStance _posedStance;
    internal FigureAction _posedAction;

    protected override void OnEnable() => World.Current.GetService<RenderRegistry>().Add(this);

    protected override void OnDisable() => World.Current.GetService<RenderRegistry>().Remove(this);

    // After the animation pass, so the pose drawn this frame is this frame's.
    protected override void OnLateUpdate()
    {
        if (PoseTable is not null && Animator != null)
        {
            PoseTable.Apply(Animator, this);
        }
    }
}
