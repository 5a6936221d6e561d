/*
 * Naming GameManager makes the runtime load the game assembly.
 */
namespace Duskport.Tests;

public class SmokeTests
{
    [Fact]
    public void Assembly_Loads_WhenTestsStart()
    {
        Assert.NotNull(typeof(Duskport.Game.Flow.GameManager).Assembly);
    }
}
