namespace Game.Content;

/// <summary>
/// The chunk files the game ships, by the role they play in a level. The level tables name only
/// these; the authoring tool builds exactly these. Add a chunk here first, then use it.
/// </summary>
public static class ChunkNames
{
    public const string Folder = "ChunksData";

    /// <summary>The project path of a chunk file, as links store it.</summary>
    public static string ProjectPath(string name) => $"Assets/Resources/{Folder}/{name}.bytes";

    /// <summary>The resource path of a shipped chunk file by its name.</summary>
    public static string ResourcePath(string name) => Folder + "/" + name;

    // Around the tower and between buildings.
    public static readonly string[] Entrances = { "Tower_Entrance_01", "Tower_Entrance_02" };
    public static readonly string[] Middles =
    {
        "Tower_Floor_01", "Tower_Floor_02", "Tower_Floor_03", "Tower_Floor_04", "Tower_Floor_05", "Tower_Floor_06",
    };
    public static readonly string[] Hostage = { "Tower_hstg_01", "Tower_hstg_02" };
    public static readonly string[] Heroic = { "Tower_Boss_01" };
    public static readonly string[] Armored = { "Tower_Armored_01", "Tower_Armored_02" };
    public static readonly string[] TowerRoofs = { "Tower_Roof_01", "Tower_Roof_02" };
    public static readonly string[] StreetStretches = { "Street_Stretch_01", "Street_Stretch_02", "Street_Stretch_03" };
    public static readonly string[] StreetHostage = { "Street_hstg_01" };
    public static readonly string[] StreetHeroic = { "Street_Boss_01" };
    public static readonly string[] StreetArmored = { "Street_Armored_01", "Street_Armored_02" };
    public static readonly string[] StreetRoofs = { "Street_Roof_01" };

    // The cottages world.
    public static readonly string[] Cottages = { "Cottage_Plot_01", "Cottage_Plot_02", "Cottage_Plot_03", "Cottage_Plot_04" };
    public static readonly string[] CottagesHostage = { "Cottage_hstg_01" };
    public static readonly string[] CottagesHeroic = { "Cottage_Boss_01" };
    public static readonly string[] CottagesArmored = { "Cottage_Armored_01" };
    public static readonly string[] CottageRoofs = { "Cottage_Roof_01" };

    // Hand-made opening levels.
    public static readonly string[] Tutorials = { "Tutorial_Kill_01", "Tutorial_Explosion_01", "Tutorial_Hostage_01", "Tutorial_Armored_01" };

    // The energy-sphere lessons, which composition puts in place of the chunk played first, on a tower or at the cottages.
    public const string EnergySphereTutorial = "Tutorial_event_An_midl_20";
    public const string CottageEnergySphereTutorial = "Tutorial_event_An_cot_116";
    public static readonly string[] EnergySphereTutorials = { EnergySphereTutorial, CottageEnergySphereTutorial };

    // The timed event's levels.
    public static readonly string[] EventEasy = { "Event_Easy_01", "Event_Easy_02" };
    public static readonly string[] EventMedium = { "Event_Medium_01", "Event_Medium_02" };
    public static readonly string[] EventHard = { "Event_Hard_01" };
    public static readonly string[] EventBoss = { "Event_Boss_01" };

    /// <summary>Every shipped chunk, each once.</summary>
    public static IReadOnlyList<string> All { get; } = new[]
    {
        Entrances, Middles, Hostage, Heroic, Armored, TowerRoofs, StreetStretches, StreetHostage, StreetHeroic, StreetArmored, StreetRoofs,
        Cottages, CottagesHostage, CottagesHeroic, CottagesArmored, CottageRoofs,
        Tutorials, EnergySphereTutorials, EventEasy, EventMedium, EventHard, EventBoss,
    }.SelectMany(a => a).Distinct().ToArray();
}
