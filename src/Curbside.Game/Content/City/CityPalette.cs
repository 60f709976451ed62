using Curbside.Platform.Core;

namespace Curbside.Game.Content.City;

/// <summary>The colours of the city's surfaces.</summary>
internal static class CityPalette
{
    public static readonly Color Asphalt = Color.FromBytes(58, 60, 64);
    public static readonly Color JunctionAsphalt = Color.FromBytes(62, 63, 67);
    public static readonly Color LotConcrete = Color.FromBytes(112, 112, 108);
    public static readonly Color Marking = Color.FromBytes(236, 236, 228);
    public static readonly Color CentreYellow = Color.FromBytes(232, 190, 40);
    public static readonly Color Pavement = Color.FromBytes(168, 164, 156);
    public static readonly Color Kerb = Color.FromBytes(198, 196, 190);
    public static readonly Color Yard = Color.FromBytes(112, 124, 96);
    public static readonly Color Grass = Color.FromBytes(92, 142, 70);
    public static readonly Color GroundGrass = Color.FromBytes(104, 128, 80);
    public static readonly Color Trunk = Color.FromBytes(96, 70, 48);
    public static readonly Color LeavesDark = Color.FromBytes(52, 104, 48);
    public static readonly Color LeavesLight = Color.FromBytes(96, 150, 64);
    public static readonly Color Pole = Color.FromBytes(70, 74, 78);
    public static readonly Color Lamp = Color.FromBytes(255, 238, 190);
    /// <summary>The lamp glass unlit, by day.</summary>
    public static readonly Color LampGlassByDay = Color.FromBytes(200, 198, 186);
    /// <summary>The warm light of a street lamp: its glow after dark and the pool it throws on the street.</summary>
    public static readonly Color LampLight = Color.FromBytes(255, 214, 140);
    /// <summary>What flat roofs are covered with: tar, grey and pale gravel, concrete slabs, old red felt.</summary>
    public static readonly Color[] RoofCoverings =
    [
        Color.FromBytes(64, 64, 68), Color.FromBytes(108, 106, 100), Color.FromBytes(140, 138, 130),
        Color.FromBytes(162, 160, 154), Color.FromBytes(112, 90, 80), Color.FromBytes(96, 104, 98),
    ];
    /// <summary>Roof furniture: air-conditioning plant, water tanks, stair huts.</summary>
    public static readonly Color Plant = Color.FromBytes(184, 186, 188);
    public static readonly Color TankStaves = Color.FromBytes(122, 88, 60);
    public static readonly Color TankLid = Color.FromBytes(78, 70, 64);
    public static readonly Color StairHut = Color.FromBytes(146, 142, 134);
    public static readonly Color HutDoor = Color.FromBytes(70, 64, 60);
    public static readonly Color CanopyRed = Color.FromBytes(200, 40, 36);
    public static readonly Color CanopyWhite = Color.FromBytes(240, 240, 236);
    public static readonly Color Pump = Color.FromBytes(226, 226, 220);
    public static readonly Color PumpIsland = Color.FromBytes(150, 150, 146);
    public static readonly Color WashBlue = Color.FromBytes(40, 110, 190);
    public static readonly Color WashWall = Color.FromBytes(220, 224, 230);
}
