namespace Paradrop.Game.Flow;

/// <summary>
/// The missions as the menu presents them: a title for each mission button and the briefing text.
/// A two-character backslash + "n" in a briefing stands for a line break. The main menu shows
/// these; the level session reads them through the menu of this run, or from here when the level
/// was entered without passing through the menu.
/// </summary>
public static class MissionTable
{
    public static readonly string[] Titles =
    {
        "01  Boots on the Ground",
        "02  First Jump",
        "03  Convoy Road",
        "04  Hot Extraction",
        "05  Night Drop",
        "06  Compound Sweep",
        "07  Ghost Town",
    };

    public static readonly string[] LevelStatements =
    {
        "Operation Boots on the Ground\\nA patrol has moved into the old market town.\\nWalk in from the west road and take out 3 hostiles.",
        "Operation First Jump\\nJump over the drop zone north-west of town.\\nOpen your parachute, land, then clear 4 hostiles from the streets.",
        "Operation Convoy Road\\nA car waits on the north road.\\nTake it, drive into town and eliminate 5 hostiles.",
        "Operation Hot Extraction\\nThe walled compound east of town is held by 6 hostiles.\\nClear it, then board the helicopter on the southern helipad.",
        "Operation Night Drop\\nFull mission: jump, take the car, clear 8 hostiles\\nand get out on the extraction helicopter.",
        "Operation Compound Sweep\\nStart at the crossroads. Find the car, then sweep the town\\nand the compound of 10 hostiles. Extraction by helicopter.",
        "Operation Ghost Town\\nThe town is empty. Jump, land and walk to the helipad\\nfor extraction. Nobody is waiting for you... probably.",
    };
}
