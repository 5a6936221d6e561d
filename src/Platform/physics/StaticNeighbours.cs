using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Duskport.Platform.Physics;

/// <summary>
/// The static solid shapes around a trigger on a body, found once in Jitter's tree for a box a little
/// larger than the trigger's and used until the trigger leaves that box or a static collider changes;
/// with each, whether the two touched when last tested.
/// </summary>
internal sealed class StaticNeighbours
{
    public readonly List<Entry> Entries = [];

    /// <summary>The box the list was gathered for.</summary>
    public JBoundingBox Reach;

    /// <summary>The world's static-collider version the list was gathered at; -1 when it must be gathered again.</summary>
    public int Version = -1;

    public struct Entry
    {
        public Collider Collider;
        public RigidBodyShape Shape;
        public JQuaternion Orientation;
        public JVector Position;
        public JBoundingBox Box;

        /// <summary>Touching holds the last test's answer.</summary>
        public bool Known;
        public bool Touching;
    }
}
