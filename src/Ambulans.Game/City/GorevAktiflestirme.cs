using Ambulans.Engine;

namespace Ambulans.Game.City;

/// <summary>The mission draw: activates one mission of the list, chosen at random, when the scene starts.</summary>
public sealed class GorevAktiflestirme : Component
{
    public SceneObject[] GorevObjeListesi = Array.Empty<SceneObject>();

    protected override void Start()
    {
        // With no missions laid out there is nothing to draw: the city runs without one.
        if (GorevObjeListesi.Length == 0) return;
        GorevObjeListesi[Random.Range(0, GorevObjeListesi.Length)].SetActive(true);
    }
}
