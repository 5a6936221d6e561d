using Duskport.Platform.Core;

namespace Duskport.Platform.Physics;

/// <summary>
/// The static colliders under one root object, with the root's tree version when they were last
/// synced: while the version stands, nothing in the tree moved and none of them needs a look.
/// </summary>
internal sealed class StaticTree
{
    public Transform Root { get; private set; } = null!;

    public List<Collider> Colliders { get; } = [];

    /// <summary>The root's <see cref="Transform.TreeVersion"/> at the last sync.</summary>
    public int SyncedVersion { get; set; }

    /// <summary>Where the tree stands in the world's list of trees.</summary>
    public int Slot { get; set; }

    /// <summary>Starts keeping the static colliders under <paramref name="root"/> (a new tree, or an emptied one again).</summary>
    public void Begin(Transform root, int slot)
    {
        Root = root;
        SyncedVersion = root.TreeVersion;
        Slot = slot;
    }

    /// <summary>Emptied: lets go of its root until it is begun again.</summary>
    public void End()
    {
        Root = null!;
        Slot = -1;
    }
}
