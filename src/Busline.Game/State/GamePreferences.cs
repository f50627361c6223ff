using Busline.Engine;
using Busline.Engine.Store;

namespace Busline.Game.State;

/// <summary>
/// Writes the first-run defaults once per installation, as soon as it is created (before anything else
/// in the start-up scene reads the store). Later launches find <c>FirstTimeLoaded</c> set and write nothing.
/// </summary>
public sealed class GamePreferences : Component
{
    protected override void OnCreate() => WriteFirstRunDefaults();

    /// <summary>The defaults, in order; the coin balance is left alone (missing reads as 0).</summary>
    public static void WriteFirstRunDefaults()
    {
        if (Prefs.GetInt(StoreKeys.FirstTimeLoaded) != 0) return;
        using (Prefs.Batch())
        {
            Prefs.SetInt(StoreKeys.FirstTimeLoaded, 1);
            Prefs.SetInt(StoreKeys.Tutor, 0);
            Prefs.SetFloat(StoreKeys.MusicPrefs, 0.2f);
            Prefs.SetFloat(StoreKeys.SFXPrefs, 0.8f);
            Prefs.SetInt(StoreKeys.Control, 0);
            Prefs.SetInt(StoreKeys.TotalLevels, 0);
            Prefs.SetInt(StoreKeys.TotalLevelsOffRoad, 0);
            Prefs.SetInt(StoreKeys.Bus001, 1);
            Prefs.SetInt(StoreKeys.Bus002, 0);
            Prefs.SetInt(StoreKeys.Bus003, 0);
            Prefs.SetInt(StoreKeys.Bus004, 0);
            Prefs.SetInt(StoreKeys.Bus005, 0);
            Prefs.SetInt(StoreKeys.CurrentBus, 0);
        }
    }
}
