using Duskport.Platform.Core;

namespace Duskport.Game.Flow;

/// <summary>The hub of the game scene: chapters, objectives, the player's health, the music.</summary>
public sealed class GameManager : Behaviour
{
    public static GameManager? instance;

    public Transform? enemyWayPoints;
    public UIManager? uiManRef;
    public int levelNum;
    public int objCount = -1;
    public SceneObject? activeLevel;
    public SceneObject? activePlayer;
    public SceneObject? activeObjective;
    public LevelStats? levelStatsRef;
    public bool dead;
    public bool gameOver;
    public bool updateOnce;
    public bool gamePaused;
    public float playerHealth = 100f;

    protected override void OnCreate() => instance = this;

    public void ReducePlayerHealth(float damage) => playerHealth -= damage;

    public void UpdateObjective()
    {
    }

    public void UpdateSubObjective()
    {
    }

    public void CheckObjDetail()
    {
    }
}
