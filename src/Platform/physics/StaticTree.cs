using Duskport.Platform.Core;

namespace Duskport.Platform.Physics;

/// <summary>
/// The static colliders under one root object, with the root's tree version when they were last
/// synced: while the version stands, nothing in the tree moved and none of them needs a look.
/// </summary>
internal sealed class StaticTree(Transform root)
{
    public Transform Root { get; } = root;

    public List<Collider> Colliders { get; } = [];

    /// <summary>The root's <see cref="Transform.TreeVersion"/> at the last sync.</summary>
    public int SyncedVersion { get; set; } = root.TreeVersion;

    /// <summary>Where the tree stands in the world's list of trees.</summary>
    public int Slot { get; set; }
}
