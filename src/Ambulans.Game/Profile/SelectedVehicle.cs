using System.Globalization;
using Ambulans.Engine;

namespace Ambulans.Game.Profile;

/// <summary>
/// The vehicle chosen in the garage, "SelectedTmxVehicle", read the one way: an index outside the list
/// (a damaged or hand-edited profile, or a list that got shorter) means the first vehicle.
/// </summary>
public static class SelectedVehicle
{
    /// <summary>
    /// The chosen index among <paramref name="count"/> vehicles. Where a vehicle is made from it, pass the
    /// log: an index out of range is then reported once, as it is replaced by the first vehicle.
    /// </summary>
    public static int Read(PrefsStore prefs, int count, Log? warnTo = null)
    {
        int index = prefs.GetInt(ProfileKeys.SelectedTmxVehicle);
        if (index >= 0 && index < count) return index;
        warnTo?.Warning(string.Create(CultureInfo.InvariantCulture, $"Seçili araç {index} listede yok; ilk araç kullanılıyor."));
        return 0;
    }
}
