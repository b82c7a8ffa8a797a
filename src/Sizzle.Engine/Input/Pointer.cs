using System.Numerics;

namespace Sizzle.Engine.Input;

/// <summary>
/// The primary pointer (left mouse button or first touch) as seen during the current frame.
/// Positions are in screen pixels with the origin at the bottom left and y up.
/// </summary>
public sealed class Pointer
{
    /// <summary>Went down this frame.</summary>
    public bool Pressed { get; private set; }

    /// <summary>Is down (including the frame it went down).</summary>
    public bool Held { get; private set; }

    /// <summary>Came up this frame.</summary>
    public bool Released { get; private set; }

    public Vector2 Position { get; private set; }

    /// <summary>Movement since the previous frame.</summary>
    public Vector2 Delta { get; private set; }

    internal void Apply(in PointerSample sample)
    {
        bool wasHeld = Held;
        Delta = sample.Position - Position;
        Position = sample.Position;
        Held = sample.Down;
        Pressed = sample.Down && !wasHeld;
        Released = !sample.Down && wasHeld;
    }
}

/// <summary>The raw pointer state a platform reports once per frame.</summary>
public readonly record struct PointerSample(bool Down, Vector2 Position);

/// <summary>Something that reports the pointer: the window's mouse, or a test's script.</summary>
public interface IPointerSource
{
    PointerSample Poll();
}
