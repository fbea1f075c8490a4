namespace Ambulans.Game.Profile;

/// <summary>The game's scene names. "StuntMap2" … "StuntMap5" are also the tracks' unlock keys.</summary>
public static class SceneNames
{
    public const string AnaMenu = "AnaMenu";
    public const string SehirSahnesi = "SehirSahnesi";
    public const string StuntMap1 = "StuntMap1";
    public const string StuntMap2 = "StuntMap2";
    public const string StuntMap3 = "StuntMap3";
    public const string StuntMap4 = "StuntMap4";
    public const string StuntMap5 = "StuntMap5";
    public const string ParkModu = "ParkModu";
}
