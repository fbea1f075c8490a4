using Ambulans.Engine;
using Raylib_cs;

namespace Ambulans.Backend.Raylib;

/// <summary>The desktop window: drawing, input and sound output through Raylib-cs.</summary>
public sealed class RaylibBackend : IBackend
{
    private readonly RaylibInput _input = new();

    public RaylibBackend(int width, int height, bool fullscreen)
    {
        Raylib_cs.Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint);
        Raylib_cs.Raylib.InitWindow(width, height, "Ambulans");
        if (fullscreen) Raylib_cs.Raylib.ToggleFullscreen();
    }

    public IInputSource Input => _input;
    public bool ShouldClose => Raylib_cs.Raylib.WindowShouldClose();
    public double Now => Raylib_cs.Raylib.GetTime();

    public void BeginFrame(Ambulans.Engine.Engine engine)
    {
        engine.Screen.Width = Raylib_cs.Raylib.GetScreenWidth();
        engine.Screen.Height = Raylib_cs.Raylib.GetScreenHeight();
    }

    public void Render(Ambulans.Engine.Engine engine)
    {
        Raylib_cs.Raylib.BeginDrawing();
        Raylib_cs.Raylib.ClearBackground(new Raylib_cs.Color(120, 170, 230, 255));
    }

    public void EndFrame(Ambulans.Engine.Engine engine) => Raylib_cs.Raylib.EndDrawing();

    public void Dispose() => Raylib_cs.Raylib.CloseWindow();
}

/// <summary>Keyboard, mouse and gamepad from the window, through the event queues so quick taps are kept.</summary>
internal sealed class RaylibInput : IInputSource
{
    public void Poll(InputState s)
    {
        int k;
        while ((k = Raylib_cs.Raylib.GetKeyPressed()) != 0) if (k < InputState.KeyCount) s.KeyPresses.Add((Key)k);
        int ch;
        while ((ch = Raylib_cs.Raylib.GetCharPressed()) != 0) s.Chars.Add((char)ch);
        for (int i = 32; i < InputState.KeyCount; i++) s.KeysDown[i] = Raylib_cs.Raylib.IsKeyDown((KeyboardKey)i);
        var m = Raylib_cs.Raylib.GetMousePosition();
        s.MousePosition = new System.Numerics.Vector2(m.X, m.Y);
        for (int b = 0; b < 3; b++)
        {
            s.MouseDown[b] = Raylib_cs.Raylib.IsMouseButtonDown((Raylib_cs.MouseButton)b);
            if (Raylib_cs.Raylib.IsMouseButtonPressed((Raylib_cs.MouseButton)b)) s.MousePresses.Add(((Ambulans.Engine.MouseButton)b, s.MousePosition));
        }
        s.Wheel = Raylib_cs.Raylib.GetMouseWheelMove();
    }
}
