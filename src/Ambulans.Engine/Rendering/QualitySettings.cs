namespace Ambulans.Engine;

public enum ShadowMode { None, Blob, ShadowMap }

/// <summary>
/// One entry of the project's list of quality levels: the resolution the world is drawn at (then
/// scaled to the window), shadows, where the fog ends, whether detail props are drawn, how far small
/// objects stay visible, the sun's shadow-map size, per-pixel (true) or per-vertex lighting, and how
/// often cameras that draw into textures (map views, previews) redraw: every frame (1) or every Nth.
/// </summary>
public sealed record QualityLevel(
    string Name,
    float ResolutionScale,
    ShadowMode Shadows,
    float FogEnd,
    bool DetailProps,
    float ViewDistanceScale,
    int ShadowMapSize = 0,
    bool PixelLighting = true,
    int TextureCameraInterval = 1);

/// <summary>The project's quality levels (at least six) and the current one.</summary>
public sealed class QualitySettings
{
    /// <summary>The project's list, lowest first; the menu uses 0–2, the city 0, 3 and 5.</summary>
    public static readonly IReadOnlyList<QualityLevel> DefaultLevels = new[]
    {
        // The lowest level draws half the pixels each way, each repeated 2×2 on the window (the HUD stays
        // sharp: it is drawn at full size over it). Above it every level draws at full size: on software GL
        // a filtered copy to the window costs about what a three-quarter-size picture saves, and a smaller
        // picture loses the city's thin lines, so those levels differ in what they draw, how far, and how
        // it is lit.
        new QualityLevel("Çok Düşük", 0.5f, ShadowMode.None, 160f, false, 0.5f, PixelLighting: false, TextureCameraInterval: 3),
        new QualityLevel("Düşük", 1f, ShadowMode.Blob, 240f, false, 0.7f, PixelLighting: false, TextureCameraInterval: 3),
        new QualityLevel("Orta", 1f, ShadowMode.Blob, 360f, true, 0.85f, PixelLighting: false, TextureCameraInterval: 2),
        // The city's default level: lit per vertex. Its surfaces are large flat quads under one sun, where
        // per-pixel lighting looks the same and costs twice the fill on software GL.
        new QualityLevel("İyi", 1f, ShadowMode.Blob, 480f, true, 1f, PixelLighting: false, TextureCameraInterval: 2),
        // The sun's shadow map over vertex lighting; the top level lights every pixel.
        new QualityLevel("Yüksek", 1f, ShadowMode.ShadowMap, 650f, true, 1.2f, 1024, PixelLighting: false),
        new QualityLevel("Ultra", 1f, ShadowMode.ShadowMap, 900f, true, 1.5f, 2048),
    };

    private readonly List<QualityLevel> _levels;

    public QualitySettings(IReadOnlyList<QualityLevel>? levels = null)
    {
        _levels = new List<QualityLevel>(levels ?? DefaultLevels);
        CurrentIndex = Math.Min(2, _levels.Count - 1);
    }

    public IReadOnlyList<QualityLevel> Levels => _levels;
    public int CurrentIndex { get; private set; }
    /// <summary>The player's own resolution scale, applied over every level's (0.5..1).</summary>
    public float PlayerResolutionScale { get => _playerScale; set => _playerScale = Math.Clamp(float.IsNaN(value) ? 1f : value, 0.5f, 1f); }
    private float _playerScale = 1f;
    public QualityLevel Current => _levels[CurrentIndex];
    /// <summary>Bumped when the level changes: the render list prepares the scene again (its shaders for the new level warmed).</summary>
    public int Version { get; private set; }

    public string[] Names
    {
        get
        {
            var n = new string[_levels.Count];
            for (int i = 0; i < n.Length; i++) n[i] = _levels[i].Name;
            return n;
        }
    }

    /// <summary>
    /// Switches level; with <paramref name="applyExpensiveChanges"/> the render list prepares the scene
    /// for it on the next frame (a short stall), without it the new level's shaders compile as they are
    /// first needed and the full preparation waits for the next scene.
    /// </summary>
    public void SetQualityLevel(int index, bool applyExpensiveChanges = true)
    {
        if (index < 0 || index >= _levels.Count) return;
        CurrentIndex = index;
        ApplyExpensiveChanges = applyExpensiveChanges;
        Version++;
    }

    public bool ApplyExpensiveChanges { get; private set; } = true;

    /// <summary>Cameras with a <see cref="StillWorldPicture"/> draw the still world from it (off: every view drawn in full, to compare the two).</summary>
    public bool StillWorldPictures { get; set; } = true;

    /// <summary>
    /// Perspective views leave out what their nearest occluders wholly hide (on by default; off for
    /// comparisons: the picture is the same either way).
    /// </summary>
    public bool OcclusionCulling { get; set; } = true;
}
