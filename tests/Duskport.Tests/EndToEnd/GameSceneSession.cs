using Duskport.Game.Flow;
using Duskport.Game.Scenes;
using Duskport.Platform.Core;
using Duskport.Platform.UI;

namespace Duskport.Tests.EndToEnd;

/// <summary>A run of the real game scene in the headless host, with the moments a player waits for.</summary>
internal sealed class GameSceneSession : IDisposable
{
    public GameSceneSession(float frameTime = 1f / 30f, int seed = 1)
    {
        Sim = new Simulation(frameTime, seed);
        GameBuildList.Register();
    }

    public Simulation Sim { get; }

    public GameManager Game => GameManager.instance!;

    public UIManager UI => UIManager.instance!;

    public void Load(string scene = GameBuildList.GameSceneName) => Sim.LoadScene(scene);

    /// <summary>Waits (through the story on a first visit) until the phone rings.</summary>
    public void WaitForTheCall()
    {
        Assert.True(Sim.RunUntil(() => Game.activePlayer != null, 40f), "the character was never placed");
        Assert.True(Sim.RunUntil(() => UI.mobilePhoneBtn!.ActiveSelf, 40f), "the phone never rang");
    }

    /// <summary>Clicks the ringing phone and waits for the call to end and the chapter to start.</summary>
    public void AnswerAndListen()
    {
        UIButton phone = UI.mobilePhoneBtn!.GetComponent<UIButton>()!;
        Sim.FreePointerHeld = true;
        Sim.Click(phone);
        Assert.True(Sim.RunUntil(() => UI.callInProgress, 1f), "the phone button did not answer the call");
        Sim.FreePointerHeld = false;
        Assert.True(Sim.RunUntil(() => Game.activeObjective != null, 40f), "the chapter never started");
    }

    public void Dispose() => Sim.Dispose();
}
