using static Duskport.Game.Scenes.Chapters.Tuning;

namespace Duskport.Game.Scenes.Chapters;

/// <summary>
/// The story in ten chapters, in chapter index order: a new chapter is a new entry here. Marco, a
/// fixer, phones in the jobs; his cousin Lena, a reporter, digs into Kessler, whose robots are taking
/// the harbour, and Rourke, the dock boss who sold out to him. Places are the district's named places.
/// </summary>
internal static class ChapterTable
{
    public static readonly Caller Marco = new("Marco", 118f);

    public static readonly Caller Lena = new("Lena", 205f);

    public static readonly Caller Kessler = new("Kessler", 84f);

    public static readonly ChapterPlan[] Chapters =
    [
        // 1. The first fight a new player meets: two robots come down in the plaza under one gunman's
        //    cover, then two scouts hold the market street across the road, where a newcomer finds them.
        new("First contact", 500,
            [
                new(Marco, "Kid, it's Marco. Look up. Something just flew in over the harbour."),
                new(Marco, "Kessler's robots are dropping into the plaza, and one of Rourke's gunmen is covering them."),
                new(Marco, "Knock them down before they dig in. There's cash in it for you."),
            ],
            [
                ObjectivePlan.Of("Plaza drop", "Plaza", "Kessler's robots are parachuting into the plaza. Take them down!",
                    TargetPlan.Drop("Plaza", 2, RookieRobot)),
                ObjectivePlan.Of("Market scouts", "Harbour market", "Two scout bots are holding the harbour market, just south of the plaza. Take them down.",
                    TargetPlan.Guard("Harbour market", 2, RookieRobot, Formation.Street)),
            ],
            [new("Plaza", 0, RookieGunman)]),

        // 2. A passenger: Lena, from the park gate to the north avenue.
        new("Lena's ride", 600,
            [
                new(Marco, "Nice work in the plaza. Now a favour: my cousin Lena needs a ride."),
                new(Marco, "She's at the park gate, and after tonight she won't walk anywhere. Grab a car."),
                new(Lena, "I'm meeting a source on the north avenue. Get me there in one piece."),
            ],
            [
                ObjectivePlan.Of("Pick up Lena", "Park gate", "Lena is waiting by the park gate. Take a car and pick her up.",
                    TargetPlan.PickUp(Tuning.Lena, "Park gate")),
                ObjectivePlan.Of("Drop Lena", "North avenue", "Drive Lena to the north avenue.",
                    TargetPlan.DropOff("North avenue")),
            ],
            []),

        // 3. A parcel from the building site, watched by two lookouts, to the warehouses; then lie low.
        new("Hot parcel", 700,
            [
                new(Lena, "My source got cold feet, but he left a parcel at the building site gate."),
                new(Marco, "Whatever is in it, Kessler wants it. Rourke has lookouts on the site. Be quick."),
                new(Marco, "Take it to my people at the west warehouses, then get off the street. The harbour market is safe."),
            ],
            [
                ObjectivePlan.Of("Pick up the parcel", "Site gate", "Lena's parcel is waiting at the building site gate. Pick it up.",
                    TargetPlan.PickPackage("Site gate")),
                ObjectivePlan.Of("Deliver the parcel", "West warehouses", "Take the parcel to the west warehouses.",
                    TargetPlan.DropPackage("West warehouses")),
                ObjectivePlan.Of("Lie low", "Harbour market", "Kessler's people saw you. Lie low in the harbour market.",
                    TargetPlan.SafePoint("Harbour market")),
            ],
            [new("Site", 0, Lookout), new("Site", 1, Lookout)]),

        // 4. The docks, held by robots and three gunmen behind the crates.
        new("Stolen cargo", 1500,
            [
                new(Marco, "Bad news. Rourke, the dock boss, has sold out to Kessler. Our cargo ships out tonight."),
                new(Marco, "His robots hold the harbour walk, and three of his gunmen are dug in behind the crates."),
                new(Marco, "Clear the walk, stop the drop on the apron, then break the heavy bots at the crane."),
                new(Marco, "It's a real fight this time. Keep moving and use the cover."),
            ],
            [
                ObjectivePlan.Of("Harbour walk", "Harbour walk", "Rourke's robots hold the harbour walk. Clear them out.",
                    TargetPlan.Patrol("Harbour walk", 2, DocksRobot, Formation.Wide),
                    TargetPlan.Guard("Docks gate", 1, VeteranRobot)),
                ObjectivePlan.Of("Apron drop", "Docks apron", "Reinforcements are dropping onto the docks apron. Stop them!",
                    TargetPlan.Drop("Docks apron", 3, SoldierRobot)),
                ObjectivePlan.Of("Crane heavies", "Docks crane", "Two heavy bots guard the crane. Break them and the cargo is ours.",
                    TargetPlan.Heavy("Docks crane", 2, HeavyRobot),
                    TargetPlan.Patrol("Docks crane", 1, DocksRobot)),
            ],
            [new("Docks", 0, DocksGunman), new("Docks", 1, DocksGunman), new("Docks", 2, DocksGunman)]),

        // 5. Spotters on the east towers, then a drop at the north junction.
        new("Eyes in the towers", 1000,
            [
                new(Lena, "The parcel was a list of everyone Kessler pays. And he knew we had it before we opened it."),
                new(Marco, "He has spotters on the east towers, watching every street. Blind him."),
                new(Marco, "And be ready: when they go quiet, he'll send more down on the north junction."),
            ],
            [
                ObjectivePlan.Of("Tower spotters", "East towers", "Kessler's spotters are on the east towers. Bring them down.",
                    TargetPlan.Guard("East towers", 2, SoldierRobot),
                    TargetPlan.Patrol("East towers", 1, SoldierRobot)),
                ObjectivePlan.Of("Junction drop", "North junction", "More robots are dropping onto the north junction. Stop them!",
                    TargetPlan.Drop("North junction", 3, SoldierRobot)),
            ],
            []),

        // 6. A passenger under watch: Ines, who built Kessler's robots, from the residential corner to
        //    the west warehouses past the park, where Rourke's men wait.
        new("The witness", 1200,
            [
                new(Lena, "One name on the list wants out. Ines. She built Kessler's robots, and she'll talk."),
                new(Lena, "She's on the residential corner. Rourke's men are in the park, so don't stop for anything."),
                new(Marco, "Get her to the west warehouses. My people will keep her safe."),
            ],
            [
                ObjectivePlan.Of("Pick up Ines", "Residential corner", "Ines is waiting on the residential corner. Take a car and pick her up.",
                    TargetPlan.PickUp(Ines, "Residential corner")),
                ObjectivePlan.Of("Drop Ines", "West warehouses", "Drive Ines to the west warehouses.",
                    TargetPlan.DropOff("West warehouses")),
            ],
            [new("Park", 0, Lookout), new("Park", 1, Lookout)]),

        // 7. The informant hides in the building site while its robots hold the yard; when the yard is
        //    clear he bolts. The runner is the second objective itself.
        new("The informant", 1600,
            [
                new(Marco, "Someone sold Ines's ride to Rourke. His name is Fitch, and he's hiding at the building site."),
                new(Marco, "Kessler's robots guard the yard and two gunmen watch the gate. Clear them out."),
                new(Marco, "When Fitch runs, and he will, run faster."),
            ],
            [
                ObjectivePlan.Of("Site yard", "Building site", "Kessler's robots guard the building site. Clear the yard.",
                    TargetPlan.Patrol("Site gate", 2, SoldierRobot),
                    TargetPlan.Guard("Building site", 2, DocksRobot)),
                ObjectivePlan.Runner("Fitch", "Building site", "Fitch is running! Don't let him get away.", Informant),
            ],
            [new("Site", 0, Lookout), new("Site", 1, Lookout)]),

        // 8. Kessler's drive out of the warehouses to the docks, then a drop on the harbour junction.
        new("Warehouse row", 1800,
            [
                new(Marco, "Fitch talked before he fell. Kessler keeps his robots' control drive in a warehouse on the west row."),
                new(Marco, "Break the guards, take the drive and bring it to the docks gate. Rourke's gunmen are waiting there."),
                new(Lena, "Kessler will know the moment it's gone. Expect company at the harbour junction."),
            ],
            [
                ObjectivePlan.Of("Warehouse guards", "West warehouses", "Robots guard the west warehouses. Break them.",
                    TargetPlan.Patrol("West warehouses", 2, VeteranRobot),
                    TargetPlan.Guard("West warehouses", 1, VeteranRobot)),
                ObjectivePlan.Of("Take the drive", "West warehouses", "Take the control drive from the warehouse door.",
                    TargetPlan.PickPackage("West warehouses")),
                ObjectivePlan.Of("To the docks", "Docks gate", "Bring the drive to the docks gate.",
                    TargetPlan.DropPackage("Docks gate")),
                ObjectivePlan.Of("Junction drop", "Harbour junction", "Kessler's robots are dropping on the harbour junction. Stop them!",
                    TargetPlan.Drop("Harbour junction", 3, SoldierRobot)),
            ],
            [new("Docks", 0, Veteran), new("Docks", 1, Veteran)]),

        // 9. The codes from the end of the pier, where Rourke's gunmen watch the quay, to the north
        //    avenue across the city under fire, then off the street. Once the player is at the wheel
        //    for the drive the car keeps them to the end, so everything after it is a place to reach.
        new("The gauntlet", 2200,
            [
                new(Lena, "Ines left the shutdown codes on the last boat, at the end of the pier. Rourke's men are on the quay."),
                new(Marco, "Get them to the north avenue. Kessler has gunmen on the plaza and in the park: drive, and don't stop."),
                new(Kessler, "You are a long way from home, courier. Keep driving. My men will meet you."),
            ],
            [
                ObjectivePlan.Of("The codes", "Pier end", "The shutdown codes are at the end of the pier. Get them.",
                    TargetPlan.PickPackage("Pier end")),
                ObjectivePlan.Of("Across town", "North avenue", "Drive the codes to the north avenue. Don't stop under fire.",
                    TargetPlan.DropPackage("North avenue")),
                ObjectivePlan.Of("Off the street", "Residential corner", "Kessler's men are on your tail. Get to Lena on the residential corner.",
                    TargetPlan.SafePoint("Residential corner")),
            ],
            [
                new("Docks", 2, Veteran), new("Docks", 3, Veteran),
                new("Plaza", 0, Marksman), new("Plaza", 1, Marksman), new("Park", 0, Marksman), new("Park", 1, Marksman),
            ]),

        // 10. Kessler's courier runs with the last codes; then his last machines in the plaza. The
        //     game ends with this chapter.
        new("Last light", 3000,
            [
                new(Kessler, "The codes you carried are useless without the key, and my courier has it. Goodbye, Duskport."),
                new(Marco, "This is it, kid. His courier is at the harbour market. Catch him."),
                new(Marco, "Then Kessler's last machines in the plaza. End this, and the harbour is ours again."),
            ],
            [
                ObjectivePlan.Of("Catch the courier", "Harbour market", "Kessler's courier is at the harbour market. Don't let him get away.",
                    TargetPlan.Fleeing("Harbour market", Courier)),
                ObjectivePlan.Of("Last drop", "Plaza", "Kessler is dropping everything he has on the plaza. Take them down!",
                    TargetPlan.Drop("Plaza", 4, EliteRobot)),
                ObjectivePlan.Of("Last light", "Fountain", "Kessler's last machines stand at the fountain. End this.",
                    TargetPlan.Heavy("Fountain", 2, BossHeavy),
                    TargetPlan.Guard("Fountain", 1, EliteRobot)),
            ],
            [new("Plaza", 0, Marksman), new("Plaza", 1, Marksman)]),
    ];
}
