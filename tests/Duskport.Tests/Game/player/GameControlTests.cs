using Duskport.Game.Flow;
using Duskport.Game.Player;
using Duskport.Platform.Core;
using Duskport.Platform.Vehicles;

namespace Duskport.Tests.Game.Player;

public class GameControlTests
{
    [Fact]
    public void JumpRequest_IsTakenOnce_ByTheMotorSeam()
    {
        using var sim = new Simulation();
        GameControl bridge = null!;
        sim.LoadFixture(_ => bridge = new SceneObject("GameControl").AddComponent<GameControl>());
        ICharacterRequests requests = bridge;

        Assert.False(requests.ConsumeJump());
        bridge.Jumping();
        Assert.True(GameControl.jump);
        Assert.True(requests.ConsumeJump());
        Assert.False(GameControl.jump);
        Assert.False(requests.ConsumeJump());
    }

    [Fact]
    public void Creation_SetsTheManager_AndClearsTheDrivingRequest()
    {
        using var sim = new Simulation();
        GameControl.driving = true;
        GameControl bridge = null!;
        sim.LoadFixture(_ => bridge = new SceneObject("GameControl").AddComponent<GameControl>());
        Assert.Same(bridge, GameControl.manager);
        Assert.False(GameControl.driving);
        Assert.Equal(ControlMode.simple, bridge.controlMode);
    }

    [Fact]
    public void CameraRules_NameTheActivePlayersController_AndTheControlScheme()
    {
        using var sim = new Simulation();
        GameControl bridge = null!;
        GameManager game = null!;
        PlayerController player = null!;
        SceneObject vehicle = null!;
        sim.LoadFixture(_ =>
        {
            bridge = new SceneObject("GameControl").AddComponent<GameControl>();
            bridge.controlMode = ControlMode.touch;
            game = new SceneObject("GameManager").AddComponent<GameManager>();
            player = new SceneObject("Character").AddComponent<PlayerController>();
            vehicle = new SceneObject("Car");
        });
        IPlayerCameraRules rules = bridge;
        Assert.True(rules.TouchControls);
        Assert.Null(rules.ActiveShooter);

        game.activePlayer = player.Owner;
        Assert.Same(player, rules.ActiveShooter);

        game.activePlayer = vehicle;
        Assert.Null(rules.ActiveShooter);
    }

    [Fact]
    public void PlayerController_WiresTheMotorAndCameraSeams_ToTheBridge()
    {
        using var sim = new Simulation();
        GameControl bridge = null!;
        CharacterMotor motor = null!;
        PlayerCamera cam = null!;
        sim.LoadFixture(_ =>
        {
            bridge = new SceneObject("GameControl").AddComponent<GameControl>();
            var character = new SceneObject("Character");
            motor = character.AddComponent<CharacterMotor>();
            PlayerController p = character.AddComponent<PlayerController>();
            cam = new SceneObject("Camera").AddComponent<PlayerCamera>();
            p.playerCam = cam;
        });
        sim.Step();
        Assert.Same(bridge, motor.Requests);
        Assert.Same(bridge, cam.Rules);
    }
}
