using System.Numerics;
using Aquarium.Engine;
using Raylib_cs;

namespace Aquarium.Desktop.Input;

/// <summary>Samples raylib's mouse and keyboard into an <see cref="InputSnapshot"/> once per frame.</summary>
/// <remarks>raylib measures the mouse from the top left; the engine from the bottom left.</remarks>
internal sealed class RaylibInput
{
    private static readonly (KeyCode engine, KeyboardKey raylib)[] s_keys = BuildKeyTable();
    private readonly InputSnapshot _snapshot = new();

    /// <summary>Reads the window's input state and hands it to <see cref="Engine.Input"/>.</summary>
    public void Poll()
    {
        Vector2 mouse = Raylib.GetMousePosition();
        _snapshot.pointerPosition = new Vector2(mouse.X, Raylib.GetScreenHeight() - mouse.Y);
        _snapshot.buttons[0] = Raylib.IsMouseButtonDown(MouseButton.Left);
        _snapshot.buttons[1] = Raylib.IsMouseButtonDown(MouseButton.Right);
        _snapshot.buttons[2] = Raylib.IsMouseButtonDown(MouseButton.Middle);
        foreach (var (engine, raylib) in s_keys)
            _snapshot.keys[(int)engine] = Raylib.IsKeyDown(raylib);
        _snapshot.scrollDelta = Raylib.GetMouseWheelMove();
        Engine.Input.Update(_snapshot);
    }

    private static (KeyCode, KeyboardKey)[] BuildKeyTable()
    {
        var table = new List<(KeyCode, KeyboardKey)>
        {
            (KeyCode.Backspace, KeyboardKey.Backspace), (KeyCode.Tab, KeyboardKey.Tab),
            (KeyCode.Return, KeyboardKey.Enter), (KeyCode.Escape, KeyboardKey.Escape),
            (KeyCode.Space, KeyboardKey.Space), (KeyCode.Delete, KeyboardKey.Delete),
            (KeyCode.UpArrow, KeyboardKey.Up), (KeyCode.DownArrow, KeyboardKey.Down),
            (KeyCode.RightArrow, KeyboardKey.Right), (KeyCode.LeftArrow, KeyboardKey.Left),
            (KeyCode.LeftShift, KeyboardKey.LeftShift), (KeyCode.RightShift, KeyboardKey.RightShift),
            (KeyCode.LeftControl, KeyboardKey.LeftControl), (KeyCode.RightControl, KeyboardKey.RightControl),
            (KeyCode.LeftAlt, KeyboardKey.LeftAlt), (KeyCode.RightAlt, KeyboardKey.RightAlt),
        };
        for (int i = 0; i <= 9; i++)
            table.Add((KeyCode.Alpha0 + i, KeyboardKey.Zero + i));
        for (int i = 0; i < 26; i++)
            table.Add((KeyCode.A + i, KeyboardKey.A + i));
        for (int i = 0; i < 12; i++)
            table.Add((KeyCode.F1 + i, KeyboardKey.F1 + i));
        return [.. table];
    }
}
