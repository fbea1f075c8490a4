using System.Globalization;
using Ambulans.Engine;

namespace Ambulans.Game.Frontend;

/// <summary>A wrap-around pager over a list of pages (the vehicle gallery).</summary>
public sealed class ArabaGaleriSecimi : Component
{
    // "Ambulans açıldı 1" … "Ambulans açıldı 9", made once so the per-frame line costs no allocation.
    private static readonly string[] AcildiSatirlari = BuildLines();

    /// <summary>The pages, in order; at least one.</summary>
    public List<SceneObject?> tutorialPage = new();
    public int currentIndex;

    private static string[] BuildLines()
    {
        var lines = new string[9];
        for (int i = 0; i < 9; i++) lines[i] = "Ambulans açıldı " + (i + 1).ToString(CultureInfo.InvariantCulture);
        return lines;
    }

    /// <summary>The current page; writing turns to a page, wrapping one step past either end.</summary>
    public int CurrentIndex
    {
        get => currentIndex;
        set
        {
            Page(currentIndex)?.SetActive(false);
            int n = tutorialPage.Count;
            currentIndex = value < 0 ? n - 1 : value > n - 1 ? 0 : value;
            Page(currentIndex)?.SetActive(true);
        }
    }

    // An empty entry, or one whose object is gone, is skipped.
    private SceneObject? Page(int i)
    {
        if (i < 0 || i >= tutorialPage.Count) return null;
        var p = tutorialPage[i];
        return p == null || p.IsDestroyed ? null : p;
    }

    public void Previous(int direction)
    {
        if (direction == 0) CurrentIndex = currentIndex - 1;
    }

    public void Next(int direction)
    {
        if (direction >= 0) CurrentIndex = currentIndex + 1;
    }

    /// <summary>Back to page 0, then every page closed.</summary>
    public void OnClickBackToSettings()
    {
        CurrentIndex = 0;
        Page(0)?.SetActive(false);
    }

    protected override void Update()
    {
        if (currentIndex >= 0 && currentIndex <= 8) Log.Info(AcildiSatirlari[currentIndex]);
    }
}
