using Duskport.Game.Menus;
using Duskport.Game.Scenes;
using Duskport.Platform.Ads;
using Duskport.Platform.Core;

namespace Duskport.Tests.Game.Scenes;

/// <summary>The root objects of the game's scenes: made by each scene's own build, gone with the scene unless marked to survive.</summary>
public sealed class SceneRootsTests
{
    [Fact]
    public void EveryScene_MakesEachRootThroughItsBuild_AndOnlyTheAdManagerOutlivesItsScene()
    {
        using var sim = new Simulation();
        GameBuildList.Register();

        // Each builder is handed a scene of its own while the world builds another one: a root made
        // without the build it was given would land in the other scene.
        for (int i = GameBuildList.ConsentIndex; i <= GameBuildList.GamePlayDuzoreduIndex; i++)
        {
            Assert.True(SceneBuildList.TryGet(i, out SceneBuildList.Entry entry));
            var own = new Scene(entry.Name, entry.Index);
            Scene other = sim.LoadFixture(_ => entry.Builder(new SceneBuildContext(own)), "Other");
            Assert.Empty(other.RootObjects);
            Assert.NotEmpty(own.RootObjects);
            foreach (SceneObject root in own.RootObjects)
            {
                Assert.Same(own, root.Scene);
            }
        }

        // Loaded in turn, each scene holds its own roots; the previous scene's roots are gone, but for
        // the ad manager, which marks itself to survive.
        List<SceneObject> previous = [];
        for (int i = GameBuildList.ConsentIndex; i <= GameBuildList.GamePlayDuzoreduIndex; i++)
        {
            Scene scene = sim.LoadScene(i);
            sim.Step();
            Assert.Same(scene, sim.World.ActiveScene);
            Assert.NotEmpty(scene.RootObjects);
            foreach (SceneObject root in scene.RootObjects)
            {
                Assert.Same(scene, root.Scene);
                Assert.DoesNotContain(root, previous);
            }

            foreach (SceneObject old in previous)
            {
                Assert.True(old.IsDestroyed || (old.Scene == sim.World.PersistentScene && old.GetComponent<AdManager>() != null), old.Name);
            }

            // Beside it survives only the overlay the ads draw on, which they make when first shown.
            foreach (SceneObject survivor in sim.World.PersistentScene.RootObjects)
            {
                Assert.True(survivor.GetComponent<AdManager>() != null || survivor.GetComponent<AdOverlay>() != null, survivor.Name);
            }

            previous = [.. scene.RootObjects];
        }

        Assert.Single(sim.World.PersistentScene.RootObjects, o => o.GetComponent<AdManager>() != null);
    }
}
