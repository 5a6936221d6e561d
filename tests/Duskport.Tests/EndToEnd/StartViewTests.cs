using System.Numerics;
using Duskport.Platform.Core;
using Duskport.Platform.Physics;
using Duskport.Platform.Render;
using Duskport.Platform.Vehicles;

namespace Duskport.Tests.EndToEnd;

public class StartViewTests
{
    [Fact]
    public void PlayerCamera_StartsBehindTheCharacter_WithNoGlideAfterTheStory()
    {
        using var session = new GameSceneSession();
        session.Load();
        Simulation sim = session.Sim;
        PlayerCamera cam = EngineObject.FindObjectOfType<PlayerCamera>(includeInactive: true)!;
        Camera view = cam.Camera!;

        // Every frame the player camera shows, from the end of the story on, is the same view until
        // the character first moves: no swing from a waiting spot, no easing in behind the back.
        Vector3? shownAt = null;
        Quaternion shownTurn = Quaternion.Identity;
        for (int frame = 0; frame < 60 * 30 && session.Game.activePlayer == null; frame++)
        {
            sim.Step();
            if (view.Enabled && shownAt == null)
            {
                shownAt = cam.Transform.Position;
                shownTurn = cam.Transform.Rotation;
            }
        }

        Assert.NotNull(session.Game.activePlayer);
        Assert.NotNull(shownAt);
        Transform character = session.Game.activePlayer!.Transform;
        for (int frame = 0; frame < 10; frame++)
        {
            sim.Step();
            Assert.True(Vector3.Distance(shownAt!.Value, cam.Transform.Position) < 0.05f, $"frame {frame}: camera at {cam.Transform.Position}, first shown at {shownAt}");
            Assert.True(MathF.Abs(Quaternion.Dot(shownTurn, cam.Transform.Rotation)) > 0.9999f, $"frame {frame}: the camera turned");
        }

        // Behind the character's back, looking the way it faces, the whole body in view.
        Vector3 toCharacter = character.Position - cam.Transform.Position;
        toCharacter.Y = 0f;
        Assert.True(Vector3.Dot(Vector3.Normalize(toCharacter), character.Forward) > 0.9f, $"camera {cam.Transform.Position}, character {character.Position} facing {character.Forward}");
        Assert.True(Vector3.Dot(cam.Transform.Forward, character.Forward) > 0.9f);
        Frustum frustum = Visibility.FrustumOf(view);
        Assert.True(frustum.Contains(character.Position + new Vector3(0f, 0.1f, 0f)) && frustum.Contains(character.Position + new Vector3(0f, 1.8f, 0f)));
    }
}
