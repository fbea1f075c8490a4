using Ambulans.Engine;

namespace Ambulans;

/// <summary>
/// The desktop window's own keys, after each frame: F11 (or Alt+Enter) full screen, F3 the debug view,
/// F12 a screenshot into the pictures folder (a new file each time, saved with the next frame drawn).
/// </summary>
internal static class HostKeys
{
    public static void Handle(Ambulans.Engine.Engine engine, Action<string, DateTime> queueScreenshot)
    {
        var input = engine.Input;
        bool alt = input.GetKey(Key.LeftAlt) || input.GetKey(Key.RightAlt);
        if (input.GetKeyDown(Key.F11) || (alt && input.GetKeyDown(Key.Enter))) engine.Screen.FullscreenRequested = true;
        if (input.GetKeyDown(Key.F3)) engine.Debug.Enabled = !engine.Debug.Enabled;
        if (input.GetKeyDown(Key.F12)) queueScreenshot(engine.App.PicturesFolder, DateTime.Now);
    }
}
