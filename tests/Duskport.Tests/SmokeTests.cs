namespace Duskport.Tests;

public class SmokeTests
{
    [Fact]
    public void Assembly_Loads_WhenTestsStart()
    {
        Assert.Equal("Duskport.Game", Duskport.Game.GameAssembly.Name);
    }
}
