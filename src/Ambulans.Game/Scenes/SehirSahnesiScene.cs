using System.Numerics;
using Ambulans.Engine;
using Ambulans.Game.Content.Ui;
using Ambulans.Game.Frontend;
using Ambulans.Game.Profile;

namespace Ambulans.Game.Scenes;

/// <summary>
/// A stand-in for the city until it is built: an open ground under the sky with the pause menu, so the
/// menu's mission and free-roam buttons land somewhere and the way back works.
/// </summary>
public sealed class SehirSahnesiScene : ISceneDefinition
{
    public string Name => SceneNames.SehirSahnesi;

    public void Build(SceneBuilder b)
    {
        b.Object("SahneGorunumu").AddComponent(new SceneLook());
        var sun = b.Object("Gunes");
        sun.Transform.LocalRotation = QuaternionEx.Euler(50f, -30f, 0f);
        sun.AddComponent(new Light());
        var cam = b.Object("Kamera");
        cam.Tag = Tags.MainCamera;
        cam.Transform.LocalPosition = new Vector3(0, 6f, -14f);
        cam.Transform.LookAt(Vector3.Zero);
        cam.AddComponent(new Camera());
        var ground = b.Object("Zemin");
        ground.AddComponent(new MeshRenderer
        {
            Mesh = new MeshBuilder().Box(new Vector3(0, -0.05f, 0), new Vector3(200f, 0.1f, 200f), Color.Hex("#4CBB47")).Build("Zemin"),
            SharedMaterial = new Material("Zemin", Color.White),
        });

        var canvas = UiKit.Canvas(b, "SehirTuvali", 0);
        var pause = b.Object("PauseMenu").AddComponent(new PauseMenu());
        UiKit.Label(b, canvas, "YapimYazisi", "Şehir yapım aşamasında", UiPlace.TopBand(60, 30), 34, bold: true);
        UiKit.IconButton(b, canvas, "DuraklatButon", UiIcon.Pause, UiPlace.TopRight(24, 24, 72, 72), onClick: pause.DuraklatButon);
        var d = UiKit.Dialog(b, canvas, "PauseMenuPaneli", "Duraklatıldı", 520, 440, UiIcon.Pause);
        UiKit.Button(b, d.Panel, "DevamEtButon", "Devam Et", UiPlace.TopBand(70, 130, 60, 60), UiButtonStyle.Confirm, UiIcon.Play, pause.DevamEtButon);
        UiKit.Button(b, d.Panel, "YenidenBasla", "Yeniden Başla", UiPlace.TopBand(70, 216, 60, 60), UiButtonStyle.Secondary, UiIcon.Restart, pause.YenidenBasla);
        UiKit.Button(b, d.Panel, "AnaMenuyeDon", "Ana Menü", UiPlace.TopBand(70, 302, 60, 60), UiButtonStyle.Primary, UiIcon.Home, pause.AnaMenuyeDon);
        d.Root.SetActive(false);
        var loading = UiKit.LoadingScreen(b, canvas, "Loading", "Yükleniyor");
        loading.Screen.SetActive(false);
        pause.PauseMenuPaneli = d.Root;
        pause.Loading = loading.Screen;
    }
}
