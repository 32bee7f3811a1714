using System.Numerics;

namespace Rondo.Engine;

/// <summary>The keys the game reads. <see cref="Back"/> is the back key (Escape on the desktop).</summary>
public enum Key
{
    None = 0,
    Back,
    Enter,
    Backspace,
    Delete,
    Left,
    Right,
    Up,
    Down,
    Tab,
    Space,
    Minus,
    F1,
    F12,
}

/// <summary>The input read at the start of a frame: the pointer (the mouse stands in for the finger) and keys.</summary>
public sealed class InputState
{
    private readonly HashSet<Key> _pressed = new();
    private readonly HashSet<Key> _held = new();
    private readonly List<char> _typed = new();

    /// <summary>Pointer position in window pixels, y up from the bottom-left.</summary>
    public Vector2 PointerPosition { get; set; }

    /// <summary>Went down this frame.</summary>
    public bool PointerDown { get; set; }

    public bool PointerHeld { get; set; }

    /// <summary>Went up this frame.</summary>
    public bool PointerUp { get; set; }

    /// <summary>Wheel turns this frame (positive away from the user).</summary>
    public float Scroll { get; set; }

    public IReadOnlyCollection<Key> PressedKeys => _pressed;

    public IReadOnlyList<char> TypedCharacters => _typed;

    public bool GetKeyDown(Key key) => _pressed.Contains(key);

    public bool GetKey(Key key) => _held.Contains(key);

    public bool BackPressed => _pressed.Contains(Key.Back);

    public void PressKey(Key key)
    {
        _pressed.Add(key);
        _held.Add(key);
    }

    public void HoldKey(Key key, bool held)
    {
        if (held)
        {
            _held.Add(key);
        }
        else
        {
            _held.Remove(key);
        }
    }

    public void Type(char c) => _typed.Add(c);

    /// <summary>Clears what lasts one frame; the pointer position and held state stay.</summary>
    public void BeginFrame()
    {
        PointerDown = false;
        PointerUp = false;
        Scroll = 0;
        _pressed.Clear();
        _typed.Clear();
    }
}

/// <summary>Fills the frame's <see cref="InputState"/>: the window's mouse and keyboard, or a script in tests.</summary>
public interface IInputSource
{
    void Read(InputState state);
}

/// <summary>Input that does nothing (headless runs without a script).</summary>
public sealed class NoInput : IInputSource
{
    public void Read(InputState state)
    {
    }
}

/// <summary>Input events queued by a test and delivered one frame at a time, in order.</summary>
public sealed class ScriptedInput : IInputSource
{
    private readonly Queue<Action<InputState>> _frames = new();
    private Vector2 _position;
    private bool _held;

    /// <summary>Queues a frame's worth of input; an empty action is a quiet frame.</summary>
    public void Enqueue(Action<InputState> frame) => _frames.Enqueue(frame);

    public int Pending => _frames.Count;

    public void MoveTo(Vector2 position) => Enqueue(s => _position = position);

    public void PressAt(Vector2 position) => Enqueue(_ =>
    {
        _position = position;
        _held = true;
        _pendingDown = true;
    });

    public void ReleaseAt(Vector2 position) => Enqueue(_ =>
    {
        _position = position;
        _held = false;
        _pendingUp = true;
    });

    /// <summary>A tap: down on one frame, up on the next.</summary>
    public void Click(Vector2 position)
    {
        PressAt(position);
        ReleaseAt(position);
    }

    /// <summary>Press, move in steps, release.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 8)
    {
        PressAt(from);
        for (int i = 1; i <= steps; i++)
        {
            var p = Vector2.Lerp(from, to, i / (float)steps);
            Enqueue(_ => _position = p);
        }

        ReleaseAt(to);
    }

    public void PressKey(Key key) => Enqueue(s => s.PressKey(key));

    public void TypeText(string text) => Enqueue(s =>
    {
        foreach (var c in text)
        {
            s.Type(c);
        }
    });

    private bool _pendingDown;
    private bool _pendingUp;

    public void Read(InputState state)
    {
        _pendingDown = false;
        _pendingUp = false;
        if (_frames.Count > 0)
        {
            _frames.Dequeue()(state);
        }

        state.PointerPosition = _position;
        state.PointerHeld = _held;
        state.PointerDown |= _pendingDown;
        state.PointerUp |= _pendingUp;
    }
}
