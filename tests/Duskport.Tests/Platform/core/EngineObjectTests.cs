/*
 * Pins down == and != of engine objects as a truth table: a destroyed object compares equal to
 * null and to another destroyed one, while two live objects are equal when they are the same one.
 * Rows name their operands, and the dictionary turns those names into objects.
 */
using Duskport.Platform.Core;

namespace Duskport.Tests.Platform.Core;

public sealed class EngineObjectTests
{
    // "live" and "dead" are two different objects; "live2" and "dead2" are two more of each.
    [Theory]
    [InlineData("null", "null", true)]
    [InlineData("live", "null", false)]
    [InlineData("null", "live", false)]
    [InlineData("dead", "null", true)]
    [InlineData("null", "dead", true)]
    [InlineData("live", "live", true)]
    [InlineData("dead", "dead", true)]
    [InlineData("live", "live2", false)]
    [InlineData("live", "dead", false)]
    [InlineData("dead", "live", false)]
    [InlineData("dead", "dead2", true)]
    public void Equality_TreatsADestroyedObjectAsMissing(string left, string right, bool equal)
    {
        using var sim = new Simulation();
        var objects = new Dictionary<string, SceneObject?> { ["null"] = null };
        sim.LoadFixture(_ =>
        {
            foreach (string name in new[] { "live", "live2", "dead", "dead2" })
            {
                objects[name] = new SceneObject(name);
            }
        });
        EngineObject.Destroy(objects["dead"]);
        EngineObject.Destroy(objects["dead2"]);
        // Destroy takes effect at the end of a frame, so without this step the dead objects would
        // still compare as live.
        sim.Step();

        SceneObject? a = objects[left];
        SceneObject? b = objects[right];
        Assert.Equal(equal, a == b);
        Assert.Equal(!equal, a != b);
        Assert.Equal(equal, b == a);
    }
}
