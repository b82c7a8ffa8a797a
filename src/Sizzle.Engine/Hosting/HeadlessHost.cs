using System.Numerics;
using Sizzle.Engine.Input;

namespace Sizzle.Engine.Hosting;

/// <summary>
/// A host without a window: every frame lasts the same real time, the pointer is a script and
/// the screen size is set by hand. With a fixed seed a run is the same every time; every test and
/// the autoplay bot use it.
/// </summary>
public sealed class HeadlessHost : GameHost
{
    public HeadlessHost(float frameDelta = 1f / 60f, int seed = 12345, int screenWidth = 1080, int screenHeight = 1920)
        : this(new ScriptedPointer(), frameDelta, seed, screenWidth, screenHeight)
    {
    }

    private HeadlessHost(ScriptedPointer pointer, float frameDelta, int seed, int screenWidth, int screenHeight)
        : base(seed, pointer)
    {
        Script = pointer;
        KeySource = Keys;
        FrameDelta = frameDelta;
        SetScreenSize(screenWidth, screenHeight);
        // A headless run never touches the player's own save unless it is pointed at it.
        ownFolder = Storage.TemporaryDataFolder.Create();
        DataFolder = ownFolder.Path;
    }

    private readonly Storage.TemporaryDataFolder ownFolder;

    public override void Dispose()
    {
        base.Dispose();
        ownFolder.Dispose();
    }

    /// <summary>Real seconds each frame lasts.</summary>
    public float FrameDelta { get; set; }

    /// <summary>The scripted primary pointer.</summary>
    public ScriptedPointer Script { get; }

    /// <summary>The scripted keyboard.</summary>
    public ScriptedKeys Keys { get; } = new();

    public void SetScreenSize(int width, int height)
    {
        ScreenWidth = Math.Max(1, width);
        ScreenHeight = Math.Max(1, height);
    }

    public void Frame() => Frame(FrameDelta);

    public void RunFrames(int frames)
    {
        for (int i = 0; i < frames; i++) Frame();
    }

    /// <summary>Runs frames until <paramref name="seconds"/> of real time have passed.</summary>
    public void RunSeconds(float seconds)
    {
        int frames = (int)MathF.Ceiling(seconds / FrameDelta - 1e-4f);
        RunFrames(frames);
    }

    /// <summary>Runs frames until the condition holds; false if it did not within <paramref name="maxFrames"/>.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 10_000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Frame();
        }
        return condition();
    }

    /// <summary>Presses the pointer at a screen point (origin bottom-left) and runs one frame.</summary>
    public void PressAt(Vector2 screenPoint)
    {
        Script.Press(screenPoint);
        Frame();
    }

    public void ReleaseAt(Vector2 screenPoint)
    {
        Script.Release(screenPoint);
        Frame();
    }
}
