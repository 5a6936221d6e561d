using Duskport.Platform.Core;

namespace Duskport.Platform.Physics;

// Static colliders, kept by the root object they stand under, so a step looks at a tree only when
// something in it moved (in a city, hardly ever).
public sealed partial class PhysicsWorld
{
    private readonly List<StaticTree> _staticTrees = [];
    private readonly Dictionary<Transform, StaticTree> _staticTreeOf = [];

    /// <summary>Emptied trees, kept for the next root (a recycled pickup comes back without allocating).</summary>
    private readonly Stack<StaticTree> _spareStaticTrees = new();

    private void AddStatic(Collider c)
    {
        Transform root = c.Transform.Root;
        if (!_staticTreeOf.TryGetValue(root, out StaticTree? tree))
        {
            tree = _spareStaticTrees.Count > 0 ? _spareStaticTrees.Pop() : new StaticTree();
            tree.Begin(root, _staticTrees.Count);
            _staticTreeOf.Add(root, tree);
            _staticTrees.Add(tree);
        }

        c._staticTree = tree;
        c._staticSlot = tree.Colliders.Count;
        tree.Colliders.Add(c);
    }

    private void RemoveStatic(Collider c)
    {
        StaticTree? tree = c._staticTree;
        c._staticTree = null;
        if (tree is null)
        {
            return;
        }

        RemoveAt(tree.Colliders, c._staticSlot, static (x, s) => x._staticSlot = s);
        if (tree.Colliders.Count == 0)
        {
            _staticTreeOf.Remove(tree.Root);
            RemoveAt(_staticTrees, tree.Slot, static (x, s) => x.Slot = s);
            tree.End();
            _spareStaticTrees.Push(tree);
        }
    }

    /// <summary>Static colliders moved by game code since the last look follow their transforms.</summary>
    private void SyncStatics()
    {
        for (int i = 0; i < _staticTrees.Count; i++)
        {
            StaticTree tree = _staticTrees[i];
            int version = tree.Root.TreeVersion;
            if (version == tree.SyncedVersion)
            {
                continue;
            }

            tree.SyncedVersion = version;
            List<Collider> colliders = tree.Colliders;
            for (int k = 0; k < colliders.Count; k++)
            {
                SyncStaticIn(colliders[k]);
            }
        }
    }
}
