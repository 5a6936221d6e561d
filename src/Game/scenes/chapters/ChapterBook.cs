using System.Numerics;
using Duskport.Game.Flow;
using Duskport.Game.Scenes.Cast;
using Duskport.Game.Scenes.City;
using Duskport.Game.Shared;
using Duskport.Platform.Core;

namespace Duskport.Game.Scenes.Chapters;

/// <summary>
/// The ten chapters of the story, in chapter index order. The first chapter is a gentle night in the
/// plaza; the second gives Lena a lift; the third moves a parcel across town; the fourth is the fight for the docks; the last starts
/// with a chase after a runner. The others are short single jobs for now: one robot to scrap at a place
/// in town, so every chapter can be played and won.
/// </summary>
internal static class ChapterBook
{
    public const int ChapterCount = 10;

    /// <summary>Marco, the fixer who phones in every job.</summary>
    private const float MarcoPitch = 118f;

    public static void Build(ChapterKit kit)
    {
        FirstContact(kit);
        LenasRide(kit);
        HotParcel(kit);
        StolenCargo(kit);
        ShortJob(kit, 4, "Tower spotter", "East towers", 350,
            "A robot is spotting from the east towers. Bring it down.",
            "MARCO: There's a spotter by the east towers feeding Kessler our moves. Bring it down.");
        ShortJob(kit, 5, "North avenue", "North avenue", 350,
            "A robot is guarding the north avenue. Clear the way.",
            "MARCO: The north avenue is blocked by one of Rourke's bots. Clear the way for our trucks.");
        ShortJob(kit, 6, "Quiet corner", "Residential corner", 400,
            "A robot is scaring the residents on the corner. Scrap it.",
            "MARCO: The folks on the residential corner are scared stiff. There's a robot on their street.");
        ShortJob(kit, 7, "Warehouse row", "West warehouses", 400,
            "A robot is guarding the west warehouses. Take it down.",
            "MARCO: Rourke stashed something in the west warehouses, and he left a robot at the door.");
        ShortJob(kit, 8, "End of the pier", "Pier end", 450,
            "A robot is waiting at the end of the pier. Finish it.",
            "MARCO: Last boat out is at the end of the pier, and a robot is waiting for it. Finish it.");
        LastLight(kit);
    }

    // Chapter index 0: robots parachute into the plaza under one gunman's cover, then two scouts. The
    // first fight a new player meets: robots that take five hits and fire a slow bolt every six
    // seconds or so, and a gunman who shoots seldom and softly, so there is time to learn to aim.
    private const float FirstRobotHealth = 25f;
    private const float FirstRobotBulletRate = 3.2f;
    private const float FirstGunmanHealth = 30f;
    private const float FirstGunmanFireRate = 1.6f;
    private const int FirstGunmanDamage = 3;
    private const float FirstGunmanRange = 20f;

    private static void FirstContact(ChapterKit kit)
    {
        LevelStats chapter = kit.Chapter(0, "First contact", 500);
        Vector3 plaza = kit.DropZone("Plaza");
        SceneObject drop = kit.Objective(chapter, "Plaza drop", plaza, "Kessler's robots are parachuting into the plaza. Take them down!");
        kit.Drop(drop, plaza + new Vector3(-2.2f, 0f, 0.5f), 22f, FirstRobotHealth, FirstRobotBulletRate);
        kit.Drop(drop, plaza + new Vector3(2.6f, 0f, -1.5f), 25f, FirstRobotHealth, FirstRobotBulletRate);

        Vector3 market = new(0f, 0.18f, -11.2f);
        SceneObject scouts = kit.Objective(chapter, "Market scouts", market, "Two scout bots are patrolling the harbour market, south of the plaza. Hunt them down.");
        kit.Patrol(scouts, market + new Vector3(-12f, 0f, 0f), FirstRobotHealth, FirstRobotBulletRate);
        kit.Patrol(scouts, market + new Vector3(12f, 0f, 0f), FirstRobotHealth, FirstRobotBulletRate);

        kit.Gunman(chapter, kit.Post("Plaza"), FirstGunmanHealth, FirstGunmanFireRate, FirstGunmanDamage, FirstGunmanRange);
        ChapterKit.Call(chapter, 0, MarcoPitch,
            "MARCO: Kid, it's Marco. Look up. Something just flew in over the harbour.",
            "MARCO: Kessler's robots are dropping into the plaza, and one of Rourke's gunmen is covering them.",
            "MARCO: Knock them down before they dig in. There's cash in it for you.");
    }

    // Chapter index 3: the docks, held by robots and three gunmen behind the crates.
    private static void StolenCargo(ChapterKit kit)
    {
        LevelStats chapter = kit.Chapter(3, "Stolen cargo", 1500);
        Vector3 walk = new(-10f, 0.18f, -65.2f);
        SceneObject harbour = kit.Objective(chapter, "Harbour walk", walk, "Rourke's robots hold the harbour walk. Clear them out.");
        kit.Patrol(harbour, new Vector3(-24f, 0.18f, -65.2f), 60f, 1f);
        kit.Patrol(harbour, new Vector3(8f, 0.18f, -65.2f), 60f, 1f);
        Spot gate = kit.Spot("Docks gate");
        kit.Guard(harbour, gate.Position, Vector3.UnitZ, 70f, 1f);

        Vector3 apron = kit.DropZone("Docks apron");
        SceneObject drop = kit.Objective(chapter, "Apron drop", apron, "Reinforcements are dropping onto the docks apron. Stop them!");
        kit.Drop(drop, apron + new Vector3(-2.8f, 0f, 0f), 24f, 45f, 1.2f);
        kit.Drop(drop, apron + new Vector3(2.6f, 0f, -1.4f), 27f, 45f, 1.2f);
        kit.Drop(drop, apron + new Vector3(0f, 0f, 3.4f), 30f, 45f, 1.2f);

        Spot crane = kit.Spot("Docks crane");
        SceneObject heavies = kit.Objective(chapter, "Crane heavies", crane.Position, "Two heavy bots guard the crane. Break them and the cargo is ours.");
        kit.Guard(heavies, crane.Position + new Vector3(-2.5f, 0f, -0.5f), Vector3.UnitZ, 90f, 1.1f, heavy: true);
        kit.Guard(heavies, crane.Position + new Vector3(2.5f, 0f, 0.5f), Vector3.UnitZ, 90f, 1.1f, heavy: true);
        kit.Patrol(heavies, crane.Position + new Vector3(0f, 0f, 5.5f), 60f, 1f);

        for (int post = 0; post < 3; post++)
        {
            kit.Gunman(chapter, kit.Post("Docks", post), 50f, 0.75f, 3, 24f);
        }

        ChapterKit.Call(chapter, 3, MarcoPitch,
            "MARCO: Bad news. Rourke, the dock boss, has sold out to Kessler. Our cargo ships out tonight.",
            "MARCO: His robots hold the harbour walk, and three of his gunmen are dug in behind the crates.",
            "MARCO: Clear the walk, stop the drop on the apron, then break the heavy bots at the crane.",
            "MARCO: It's a real fight this time. Keep moving and use the cover.");
    }

    // Chapter index 1: Lena waits by the park gate for a lift to the north avenue. The passenger stands
    // by the pick-up point itself in this chapter.
    private static void LenasRide(ChapterKit kit)
    {
        LevelStats chapter = kit.Chapter(1, "Lena's ride", 250);
        SceneObject lena = PassengerTemplate.Make("Lena", Color.FromHex(0xC0463C), Color.FromHex(0x2D3340), Color.FromHex(0xB98563), Color.FromHex(0x3A2316), 1.7f);
        Spot gate = kit.Spot("Park gate");
        SceneObject pick = kit.Objective(chapter, "Pick up Lena", gate.Position, "Lena is waiting by the park gate. Take a car and pick her up.");
        kit.PassengerPickUp(pick, gate, lena);
        Spot avenue = kit.Spot("North avenue");
        SceneObject drop = kit.Objective(chapter, "Drop Lena", avenue.Position, "Drive Lena to the north avenue.");
        kit.PassengerDrop(drop, avenue);
        ChapterKit.Call(chapter, 1, MarcoPitch,
            "MARCO: Lena, my cousin, needs a ride. She's at the park gate and she won't walk.",
            "MARCO: Grab any car, pick her up and drive her to the north avenue. Gently.");
    }

    // Chapter index 2: a parcel from the building site to the warehouses, then lie low at the market.
    private static void HotParcel(ChapterKit kit)
    {
        LevelStats chapter = kit.Chapter(2, "Hot parcel", 300);
        Spot site = kit.Spot("Site gate");
        SceneObject pick = kit.Objective(chapter, "Pick up the parcel", site.Position, "Marco's parcel is waiting at the building site gate. Pick it up.");
        kit.Point(pick, GameTags.PickPackage, site);
        Spot warehouses = kit.Spot("West warehouses");
        SceneObject drop = kit.Objective(chapter, "Deliver the parcel", warehouses.Position, "Take the parcel to the west warehouses.");
        kit.Point(drop, GameTags.DropPackage, warehouses);
        Spot market = kit.Spot("Harbour market");
        SceneObject hide = kit.Objective(chapter, "Lie low", market.Position, "Kessler's people saw you. Lie low in the harbour market.");
        kit.Point(hide, GameTags.SafeLocation, market);
        ChapterKit.Call(chapter, 2, MarcoPitch,
            "MARCO: I need a parcel moved. It's at the building site gate, and it can't wait.",
            "MARCO: Bring it to the west warehouses, then get off the street. The harbour market is safe.");
    }

    // Chapter index 9: Kessler's courier bolts from the market with the last codes; then his last machine.
    private static void LastLight(ChapterKit kit)
    {
        LevelStats chapter = kit.Chapter(9, "Last light", 600);
        Spot market = kit.Spot("Harbour market");
        SceneObject chase = kit.Objective(chapter, "Catch the courier", market.Position, "Kessler's courier is at the harbour market. Don't let him get away.");
        kit.Runner(chase, market, RunnerTemplate.Health);
        Spot fountain = kit.Spot("Fountain");
        SceneObject job = kit.Objective(chapter, "Last light", fountain.Position, "Kessler's last machine stands at the fountain. End this.");
        kit.Guard(job, fountain.Position, fountain.Facing, 40f, 1.1f);
        ChapterKit.Call(chapter, 9, MarcoPitch,
            "MARCO: This is it, kid. Kessler's courier is at the harbour market with the last codes. Catch him.",
            "MARCO: Then his last machine at the fountain. End this.");
    }

    // A one-robot job at a named place in town.
    private static void ShortJob(ChapterKit kit, int index, string title, string spotName, int reward, string instruction, string line)
    {
        LevelStats chapter = kit.Chapter(index, title, reward);
        Spot spot = kit.Spot(spotName);
        SceneObject job = kit.Objective(chapter, title, spot.Position, instruction);
        kit.Guard(job, spot.Position, spot.Facing, 40f, 1.1f);
        ChapterKit.Call(chapter, index, MarcoPitch, line);
    }
}
