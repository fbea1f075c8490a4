/*
 * Gives tag strings as constants that SceneObject.CompareTag matches by ordinal comparison, so one
 * changed letter or case stops a match.
 */
namespace Ambulans.Engine;

/// <summary>The tags the game compares against, spelled exactly as the scenes use them.</summary>
public static class Tags
{
    /// <summary>
    /// A new SceneObject starts with this tag, and assigning null to its Tag stores this instead.
    /// </summary>
    public const string Untagged = "Untagged";
    public const string Player = "Player";
    public const string MainCamera = "MainCamera";
    public const string AmbulansGorevTespitObj = "AmbulansGorevTespitObj";
    public const string TrafikTespitAmbulansn = "TrafikTespitAmbulansn";
    public const string TrafikArabalar = "TrafikArabalar";
    public const string KapiKapanma = "KapiKapanma";
    public const string FrenIsik = "FrenIsik";
    public const string FrenFar = "FrenFar";
    public const string FarIsik = "FarIsik";
    public const string SirenIsik = "SirenIsik";
}
