using System.Globalization;
using System.Numerics;
using Ambulans.Engine;
using Ambulans.Game.Content.Ui;
using Ambulans.Game.Frontend;

namespace Ambulans.Game.Stunt;

/// <summary>
/// A track's picture for its card: a copy of the track's road and valley far away from the menu, seen
/// by a camera into a texture for a few frames from the first frame the card's picture is shown; then
/// the camera and the copy are switched off, and the texture keeps the picture. Until the picture is
/// shown nothing of it is drawn, so the menu's first frames do not pay for five hidden views.
/// </summary>
public sealed class StuntOnizleme : Component
{
    public Camera? Kamera;
    public SceneObject? Dunya;
    /// <summary>The card's picture: the copy is drawn once it is shown (null: from the first frame).</summary>
    public SceneObject? Resim;
    /// <summary>Frames drawn before the copy is switched off.</summary>
    public int Kareler = 3;

    private int _frames;

    // After the frame's updates, so a panel opened by a press this frame is drawn with its pictures.
    protected override void LateUpdate()
    {
        if (Resim != null && !Resim.ActiveInHierarchy && _frames == 0) return;
        if (_frames == 0) Switch(true);
        if (++_frames < Kareler) return;
        Switch(false);
        Enabled = false;
    }

    private void Switch(bool on)
    {
        if (Kamera != null) Kamera.Enabled = on;
        Dunya?.SetActive(on);
    }

    /// <summary>A track's picture, laid out and its meshes made: no scene is touched, so the five can be made side by side.</summary>
    public sealed record Parcalar(StuntParkurBilgisi Info, StuntYolu Yol, Mesh YolMesh, Mesh Suslemeler, StuntManzaraParcalari Manzara);

    public static Parcalar Hazirla(StuntParkurBilgisi info)
    {
        var yol = info.Kur(sadeceGorunum: true);
        var land = StuntManzara.Build(yol, (uint)(info.No * 7919), sik: 0.3f);
        return new Parcalar(info, yol, yol.Yol.Build("OnizlemeYol"), yol.Suslemeler.Build("OnizlemeSuslemeler"), land);
    }

    public static StuntOnizleme Build(SceneBuilder b, SceneObject parent, Parcalar parcalar, RenderTexture texture, int index)
    {
        var (info, yol, land) = (parcalar.Info, parcalar.Yol, parcalar.Manzara);
        // Far outside the menu camera's view; every copy in a place of its own.
        var offset = new Vector3(40000f + index * 6000f, 0, 0);
        var root = b.Object("StuntOnizleme" + info.No.ToString(CultureInfo.InvariantCulture), parent);
        var world = b.Object("Dunya", root).At(offset);
        var mat = new Material("StuntOnizleme", Color.White) { Gloss = 0.15f };
        void Add(string name, Mesh mesh, Material m) => b.Object(name, world).AddComponent(new MeshRenderer { Mesh = mesh, SharedMaterial = m, CastShadows = false });
        Add("Yol", parcalar.YolMesh, mat);
        Add("Suslemeler", parcalar.Suslemeler, mat);
        Add("Zemin", land.Zemin, mat);
        Add("Gol", land.Gol, new Material("OnizlemeSu", Color.Hex("#3C86B4")) { Gloss = 0.8f });
        Add("Agaclar", land.Agaclar, mat);

        // Frame the whole road from high above its middle, looking down at a slant across its longer side,
        // so the longer side runs along the picture's width.
        var center = (yol.Min + yol.Max) * 0.5f;
        var extent = yol.Max - yol.Min;
        bool alongZ = extent.Z >= extent.X;
        float along = MathF.Max(alongZ ? extent.Z : extent.X, 60f), across = MathF.Max(alongZ ? extent.X : extent.Z, 40f);
        var side = alongZ ? -Vector3.UnitX : -Vector3.UnitZ;
        var dir = Vector3.Normalize(side * 0.55f + Vector3.UnitY);
        // Half the field of view is 20° high and, at 16:9, about 33° wide.
        float distance = MathF.Max(along * 0.5f / 0.64f, across * 0.5f / 0.36f) * 1.12f + 10f;
        var camObj = b.Object("Kamera", root).At(offset + center + dir * distance);
        camObj.Transform.LookAt(offset + center);
        var cam = camObj.AddComponent(new Camera { FieldOfView = 40f, NearClip = 1f, FarClip = distance + along * 2f, TargetTexture = texture, Fog = false, Depth = -10 });
        // Off until the picture is first shown.
        cam.Enabled = false;
        world.SetActive(false);
        return root.AddComponent(new StuntOnizleme { Kamera = cam, Dunya = world });
    }
}
