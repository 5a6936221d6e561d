using Duskport.Platform.Core;

namespace Duskport.Game.Flow;

/// <summary>The in-game UI manager: screens, cash, the game-over sequence and mission calls.</summary>
public sealed class UIManager : Behaviour
{
    public static UIManager? instance;

    public SceneObject? notCarText;
    public int inGameCashCount;

    protected override void OnCreate() => instance = this;

    public void AddCivilianKillCash(int cashAmt) => inGameCashCount += cashAmt;

    public void EnableDamageSprite()
    {
    }
}
