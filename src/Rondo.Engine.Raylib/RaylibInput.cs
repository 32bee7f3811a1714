using System.Numerics;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Rondo.Engine.Raylib;

/// <summary>
/// Reads the window's mouse and keyboard into the frame's input: the left button is the finger, the pointer is
/// given in window pixels with y up, Escape is the back key, and typed characters arrive as text.
/// </summary>
public sealed class RaylibInput : IInputSource
{
    private static readonly (KeyboardKey From, Key To, bool Repeats)[] Keys =
    {
        (KeyboardKey.Escape, Key.Back, false),
        (KeyboardKey.Enter, Key.Enter, false),
        (KeyboardKey.KpEnter, Key.Enter, false),
        (KeyboardKey.Backspace, Key.Backspace, true),
        (KeyboardKey.Delete, Key.Delete, true),
        (KeyboardKey.Left, Key.Left, true),
        (KeyboardKey.Right, Key.Right, true),
        (KeyboardKey.Up, Key.Up, true),
        (KeyboardKey.Down, Key.Down, true),
        (KeyboardKey.Tab, Key.Tab, false),
        (KeyboardKey.Space, Key.Space, false),
        (KeyboardKey.Minus, Key.Minus, false),
        (KeyboardKey.KpSubtract, Key.Minus, false),
        (KeyboardKey.F1, Key.F1, false),
        (KeyboardKey.F12, Key.F12, false),
    };

    public void Read(InputState state)
    {
        var mouse = Rl.GetMousePosition();
        state.PointerPosition = new Vector2(mouse.X, Rl.GetScreenHeight() - mouse.Y);
        state.PointerDown |= Rl.IsMouseButtonPressed(MouseButton.Left);
        state.PointerUp |= Rl.IsMouseButtonReleased(MouseButton.Left);
        state.PointerHeld = Rl.IsMouseButtonDown(MouseButton.Left);
        state.Scroll += Rl.GetMouseWheelMove();

        foreach (var (from, to, repeats) in Keys)
        {
            if (Rl.IsKeyPressed(from) || (repeats && Rl.IsKeyPressedRepeat(from)))
            {
                state.PressKey(to);
            }
        }

        // A key is held while any of its physical keys is down.
        foreach (var (_, to, _) in Keys)
        {
            state.HoldKey(to, AnyDown(to));
        }

        for (int c = Rl.GetCharPressed(); c != 0; c = Rl.GetCharPressed())
        {
            if (c < 0x20 || c == 0x7F || c > 0x10FFFF || (c >= 0xD800 && c <= 0xDFFF))
            {
                continue;
            }

            if (c <= 0xFFFF)
            {
                state.Type((char)c);
            }
            else
            {
                foreach (var unit in char.ConvertFromUtf32(c))
                {
                    state.Type(unit);
                }
            }
        }
    }

    private static bool AnyDown(Key key)
    {
        foreach (var (from, to, _) in Keys)
        {
            if (to == key && Rl.IsKeyDown(from))
            {
                return true;
            }
        }

        return false;
    }
}
