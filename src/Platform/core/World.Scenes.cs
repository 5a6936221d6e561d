using Duskport.Platform.Physics;

namespace Duskport.Platform.Core;

/// <summary>Scene loading: switch requests, background loads, building and activating a scene.</summary>
public sealed partial class World
{
    internal void RequestSceneSwitch(SceneBuildList.Entry entry)
    {
        _pendingSwitch = entry;
        _pendingOperation = null;
        _pendingRequestFrame = GameTime.FrameCount;
    }

    internal SceneLoadOperation RequestBackgroundLoad(SceneBuildList.Entry entry)
    {
        var op = new SceneLoadOperation(entry, GameTime.FrameCount);
        _pendingSwitch = entry;
        _pendingOperation = op;
        _pendingRequestFrame = GameTime.FrameCount;
        return op;
    }

    private void ProcessSceneSwitch()
    {
        if (_pendingSwitch is not { } entry)
        {
            return;
        }

        // A background load completes on a later frame than the one that asked for it.
        if (_pendingOperation is not null && GameTime.FrameCount <= _pendingRequestFrame)
        {
            return;
        }

        SceneLoadOperation? op = _pendingOperation;
        _pendingSwitch = null;
        _pendingOperation = null;
        SwitchSceneNow(entry);
        if (op is not null)
        {
            op.IsDone = true;
        }
    }

    /// <summary>Replaces the loaded scene by a scene of the build list at once.</summary>
    public Scene SwitchSceneNow(SceneBuildList.Entry entry) => LoadBuiltScene(entry.Name, entry.Index, entry.Builder);

    /// <summary>Replaces the loaded scene by one a builder makes (fixtures in tests use index -1).</summary>
    public Scene LoadBuiltScene(string name, int buildIndex, Action<SceneBuildContext> builder)
    {
        var scene = new Scene(name, buildIndex);
        using (new BuildSectionTimer(scene, LoadSectionNames.Unload))
        {
            UnloadActiveScene();
        }

        BuildingScene = scene;
        try
        {
            using (new BuildSectionTimer(scene, LoadSectionNames.Build))
            {
                builder(new SceneBuildContext(scene));
            }
        }
        finally
        {
            BuildingScene = null;
        }

        ActiveScene = scene;

        // The new scene's fixed steps count from its own start: time left over from the scene before
        // would put a physics step into its first frame, so a scene would run one way when loaded
        // first and another when loaded after a different one.
        _accumulator = 0;
        using (new BuildSectionTimer(scene, LoadSectionNames.Activation))
        {
            ActivateScene(scene);
        }
        SceneManager.RaiseLoaded(scene);
        return scene;
    }

    /// <summary>Starts the lifecycle of the objects of a scene made outside a builder (a test fixture).</summary>
    public void ActivateScene(Scene scene)
    {
        scene.IsLive = true;
        List<SceneObject> objects = RentList();
        for (int i = 0; i < scene.Roots.Count; i++)
        {
            CollectTree(scene.Roots[i], objects);
        }

        RefreshHierarchyFlags(scene);
        StartLifecycle(objects);
        ReturnList(objects);
    }

    private void UnloadActiveScene()
    {
        Scene old = ActiveScene;
        old.IsLive = false;
        for (int i = old.Roots.Count - 1; i >= 0; i--)
        {
            DestroyNow(old.Roots[i]);
        }

        old.Roots.Clear();
        _destroyQueue.RemoveAll(static d => d.Target.IsDestroyed);
        DelayedCalls.Prune();
    }

    internal void MarkPersistent(SceneObject obj)
    {
        SceneObject root = obj.Transform.Root.Owner;
        if (root.RootScene == _persistent || root.IsTemplateRoot)
        {
            return;
        }

        root.RootScene?.Roots.Remove(root);
        root.RootScene = _persistent;
        _persistent.Roots.Add(root);
    }

    internal void AdoptRoot(SceneObject obj)
    {
        Scene target = BuildingScene ?? ActiveScene;
        obj.RootScene = target;
        target.Roots.Add(obj);
    }
}
