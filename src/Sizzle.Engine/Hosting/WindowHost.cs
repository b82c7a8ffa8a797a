using Sizzle.Engine.Mathematics;
using System.Diagnostics;
using System.Numerics;
using Sizzle.Engine.Diagnostics;
using Sizzle.Engine.Input;
using Sizzle.Engine.Rendering;
using Sizzle.Engine.Rendering.Gpu;
using Rl = Raylib_cs;

namespace Sizzle.Engine.Hosting;

/// <summary>
/// A native window: runs the same <see cref="GameHost.Frame"/> as the headless host, then draws
/// the scene through the main camera, the overlays (<see cref="GameHost.Overlays"/>, in order)
/// and, when toggled with F3, the debug view. The game's picture keeps its proportions inside
/// a window of any shape (bars fill the rest); a window shrunk to nothing keeps the last game
/// screen size and simply draws nothing. Losing and regaining focus pause and resume the
/// behaviours. Only one window host can exist at a time (the graphics library has one window).
/// </summary>
public sealed class WindowHost : GameHost
{
    private static int liveWindows;

    private readonly WindowHostOptions options;
    private readonly SceneRenderer renderer;
    private readonly Stopwatch clock = Stopwatch.StartNew();
    private Letterbox letterbox;
    private WindowPixels pixels;
    private bool focused = true;
    private bool quitRequested;
    private string? screenshotPath;
    private bool disposed;

    public WindowHost(WindowHostOptions? options = null)
        : this(options ?? new WindowHostOptions(), new Holder())
    {
    }

    private WindowHost(WindowHostOptions options, Holder holder)
        : base(options.Seed, holder.Input = new WindowPointerSource(() => (holder.Host!.pixels, holder.Host.letterbox)))
    {
        holder.Host = this;
        input = holder.Input;
        KeySource = input;
        this.options = options;
        if (Interlocked.Increment(ref liveWindows) > 1)
        {
            Interlocked.Decrement(ref liveWindows);
            throw new InvalidOperationException("A window is already open; the graphics library supports one.");
        }

        // On a HiDPI screen the framebuffer has the screen's own pixels (see WindowPixels).
        Rl.ConfigFlags flags = Rl.ConfigFlags.ResizableWindow | Rl.ConfigFlags.HiddenWindow | Rl.ConfigFlags.HighDpiWindow;
        if (options.VSync) flags |= Rl.ConfigFlags.VSyncHint;
        if (options.Multisampling) flags |= Rl.ConfigFlags.Msaa4xHint;
        Rl.Raylib.SetTraceLogLevel(Rl.TraceLogLevel.Warning);
        Rl.Raylib.SetConfigFlags(flags);
        Rl.Raylib.InitWindow(360, 640, options.Title);
        if (!Rl.Raylib.IsWindowReady())
        {
            Interlocked.Decrement(ref liveWindows);
            throw new InvalidOperationException("Could not open a window: no display or no OpenGL 3.3 driver. Run with --headless, or under a virtual X server.");
        }
        Rl.Raylib.SetExitKey(Rl.KeyboardKey.Null);
        SizeWindow();
        Rl.Raylib.ClearWindowState(Rl.ConfigFlags.HiddenWindow);
        // The frame cap is kept here rather than by the graphics library, so the wait pumps input.
        frameInterval = options.FrameCap is > 0 ? 1.0 / options.FrameCap.Value : 0.0;
        Rl.Raylib.SetWindowMinSize(90, 160);

        try
        {
            renderer = new SceneRenderer(options.ShadowMapSize);
        }
        catch
        {
            Rl.Raylib.CloseWindow();
            Interlocked.Decrement(ref liveWindows);
            throw;
        }
        UpdateLetterbox();
        DebugShapeSources.Add(new ColliderDebugShapes(this));
        // The interface is the first overlay, so overlays added later draw over it.
        renderStats.ThreadClock = ThreadCpuClock.TryCreate();
        ui = new UiOverlay(this) { Stats = renderStats };
        Overlays.Add(ui);
        // Input is read at every stage boundary too, so a tap inside one slow frame is queued, not lost.
        StageBegun += _ => input.Pump();
    }

    private readonly WindowPointerSource input;
    private double frameInterval;
    private bool rememberWindow;

    private readonly UiOverlay ui;
    private readonly RenderStats renderStats = new();
    private readonly RenderStatsPanel statsPanel = new();

    protected override bool DrawsPictures => true;

    /// <summary>The game's picture inside the window, in framebuffer pixels.</summary>
    public Letterbox Letterbox => letterbox;

    /// <summary>The window's size in its own units and in framebuffer pixels, as of this frame.</summary>
    public WindowPixels Pixels => pixels;

    /// <summary>
    /// What the last drawn frame cost, pass by pass: draw commands, triangles, shadow casters and
    /// processor time; the debug view shows it.
    /// </summary>
    public RenderStats RenderStats => renderStats;

    /// <summary>Draws the shadow map and the sauce's buffers every frame even when nothing moved, to measure the full cost.</summary>
    internal bool RedrawAll
    {
        get => renderer.RedrawAll;
        set => renderer.RedrawAll = value;
    }

    /// <summary>The debug view: colliders, debug rays, the frame time and the render budget.</summary>
    public bool ShowDebug
    {
        get => renderer.ShowDebug;
        set => renderer.ShowDebug = value;
    }

    /// <summary>Textures held on the graphics card for the scene and the interface's pictures (fonts and fixed targets aside).</summary>
    public int TextureCount => renderer.TextureCount + ui.TextureCount;

    /// <summary>Meshes held on the graphics card for the scene.</summary>
    public int MeshCount => renderer.MeshCount;

    /// <summary>Frames run since the window opened.</summary>
    public int FramesRun { get; private set; }

    /// <summary>Raised after a requested screenshot was written (true) or could not be (false), with the path.</summary>
    public event Action<string, bool>? ScreenshotTaken;

    /// <summary>
    /// False runs frames without drawing the scene and the interface into the window (requested
    /// pictures are still taken): for unattended runs that want only a late screenshot, whose
    /// earlier frames nobody sees. A requested screenshot waits for a drawn frame.
    /// </summary>
    public bool DrawsWindow { get; set; } = true;

    /// <summary>Saves the game's picture as a PNG at the end of the next drawn frame.</summary>
    public void RequestScreenshot(string path) => screenshotPath = path;

    /// <summary>Ends <see cref="Run"/> after the current frame.</summary>
    public void Quit() => quitRequested = true;

    /// <summary>
    /// Runs frames until the window is closed, <see cref="Quit"/> is called, or
    /// <paramref name="maxFrames"/> frames have run. <paramref name="afterFrame"/> is called after
    /// each drawn frame with the number of frames run so far.
    /// </summary>
    public void Run(int? maxFrames = null, Action<WindowHost>? afterFrame = null)
    {
        while (!quitRequested && !Rl.Raylib.WindowShouldClose())
        {
            if (maxFrames is { } max && FramesRun >= max) break;
            Step();
            afterFrame?.Invoke(this);
        }
    }

    /// <summary>One frame: input state and window changes, then the game frame, which ends by drawing.</summary>
    public void Step()
    {
        UpdateLetterbox();
        UpdateFocus();

        double now = clock.Elapsed.TotalSeconds;
        float delta = options.FixedFrameTime ?? (FramesRun == 0 ? 1f / 60f : (float)(now - lastFrameTime));
        lastFrameTime = now;
        Frame(delta);
        FramesRun++;
        HandleWindowKeys();
        WaitForNextFrame(now);
    }

    /// <summary>F3 the debug view, F11 or Alt+Enter borderless fullscreen, Ctrl+Q quit.</summary>
    private void HandleWindowKeys()
    {
        if (Keyboard.WasPressed(Key.F3)) ShowDebug = !ShowDebug;
        if (Keyboard.WasPressed(Key.F11) || Keyboard.WasPressed(Key.Enter, KeyModifiers.Alt)) ToggleFullscreen();
        if (Keyboard.WasPressed(Key.Q, KeyModifiers.Control)) Quit();
        if (Keyboard.WasPressed(Key.F12)) TakePlayerScreenshot();
    }

    private string? toast;
    private double toastUntil;
    private bool playerShot;

    /// <summary>F12: the game's picture to the player's pictures folder, and a short note on screen.</summary>
    private void TakePlayerScreenshot()
    {
#pragma warning disable RS0030 // the shot's file name tells the player when it was taken
        string path = Storage.PicturesFolder.NewShotPath(Storage.PicturesFolder.Resolve(), DateTime.Now);
#pragma warning restore RS0030
        playerShot = true;
        RequestScreenshot(path);
    }

    private void ShowToast(string text)
    {
        toast = text;
        toastUntil = clock.Elapsed.TotalSeconds + 2.5;
    }

    private void DrawToast()
    {
        if (toast is null) return;
        if (clock.Elapsed.TotalSeconds > toastUntil)
        {
            toast = null;
            return;
        }
        int size = Math.Max(16, letterbox.Height / 40);
        int w = Rl.Raylib.MeasureText(toast, size);
        int x = letterbox.X + (letterbox.Width - w) / 2, y = letterbox.Y + letterbox.Height - size * 4;
        Rl.Raylib.DrawRectangleRounded(new Rl.Rectangle(x - size, y - size / 2, w + 2 * size, size * 2), 0.5f, 8, new Rl.Color(40, 20, 56, 220));
        Rl.Raylib.DrawText(toast, x, y, size, Rl.Color.RayWhite);
    }

    /// <summary>Opens the sound card (once the log is set up: a missing one is reported there).</summary>
    public void OpenAudio()
    {
        if (!Audio.Output.IsAvailable) Audio.Output = RaylibAudioOutput.Open(Log);
    }

    public override string RendererDescription => Rl.Rlgl.GetVersion() switch
    {
        Rl.GlVersion.OpenGl11 => "OpenGL 1.1",
        Rl.GlVersion.OpenGl21 => "OpenGL 2.1",
        Rl.GlVersion.OpenGl33 => "OpenGL 3.3",
        Rl.GlVersion.OpenGl43 => "OpenGL 4.3",
        Rl.GlVersion.OpenGlEs20 => "OpenGL ES 2.0",
        _ => "OpenGL",
    };

    public override string WindowSizeDescription
        => $"{Rl.Raylib.GetScreenWidth()}x{Rl.Raylib.GetScreenHeight()}";

    /// <summary>True while the window covers its monitor without borders.</summary>
    public bool IsFullscreen => Rl.Raylib.IsWindowState(Rl.ConfigFlags.BorderlessWindowMode);

    public void ToggleFullscreen()
    {
        Rl.Raylib.ToggleBorderlessWindowed();
        Log.Info(IsFullscreen ? "Window: borderless fullscreen." : "Window: windowed.");
        if (rememberWindow && Settings.Current.Fullscreen != IsFullscreen) Settings.Set(Settings.Current with { Fullscreen = IsFullscreen });
    }

    /// <summary>
    /// Follows the player's settings from now on: vsync, frame cap and fullscreen at once and on
    /// every change. With <paramref name="rememberWindow"/> the window also goes back to its last
    /// place and size (when that is still on a monitor) and is remembered when the window closes;
    /// <paramref name="keepSize"/> keeps a size given on the command line.
    /// </summary>
    public void FollowSettings(Storage.SettingsStore store, bool rememberWindow, bool keepSize, bool keepFrameRate)
    {
        UseSettings(store);
        this.rememberWindow = rememberWindow;
        Storage.GameSettings s = store.Current;
        if (rememberWindow && !keepSize && s.WindowWidth is { } w && s.WindowHeight is { } h)
        {
            Rl.Raylib.SetWindowSize(w, h);
            if (s.WindowX is { } x && s.WindowY is { } y && OnSomeMonitor(x, y, w, h)) Rl.Raylib.SetWindowPosition(x, y);
        }
        if (!keepFrameRate) Apply(s);
        if (rememberWindow && s.Fullscreen != IsFullscreen) Rl.Raylib.ToggleBorderlessWindowed();
        store.Changed += changed =>
        {
            if (!keepFrameRate) Apply(changed);
            if (changed.Fullscreen != IsFullscreen) Rl.Raylib.ToggleBorderlessWindowed();
        };
    }

    private void Apply(Storage.GameSettings s)
    {
        if (s.VSync) Rl.Raylib.SetWindowState(Rl.ConfigFlags.VSyncHint);
        else Rl.Raylib.ClearWindowState(Rl.ConfigFlags.VSyncHint);
        frameInterval = s.FrameCap > 0 ? 1.0 / s.FrameCap : 0.0;
    }

    /// <summary>True when a good part of the window's title bar would be on some monitor.</summary>
    private static bool OnSomeMonitor(int x, int y, int w, int h)
    {
        for (int m = 0; m < Rl.Raylib.GetMonitorCount(); m++)
        {
            Vector2 o = Rl.Raylib.GetMonitorPosition(m);
            int mw = Rl.Raylib.GetMonitorWidth(m), mh = Rl.Raylib.GetMonitorHeight(m);
            if (x + w / 2 >= o.X && x + w / 2 < o.X + mw && y >= o.Y && y < o.Y + mh - 32) return true;
        }
        return false;
    }

    /// <summary>Keeps where the window is and how big, unless it covers the monitor (then its windowed place is kept).</summary>
    private void RememberWindow()
    {
        if (!rememberWindow) return;
        Storage.GameSettings s = Settings.Current with { Fullscreen = IsFullscreen };
        if (!IsFullscreen && !Rl.Raylib.IsWindowMinimized())
        {
            Vector2 at = Rl.Raylib.GetWindowPosition();
            s = s with { WindowX = (int)at.X, WindowY = (int)at.Y, WindowWidth = Rl.Raylib.GetScreenWidth(), WindowHeight = Rl.Raylib.GetScreenHeight() };
        }
        if (s != Settings.Current) Settings.Set(s);
    }

    /// <summary>Keeps the frame cap, pumping input while it waits so taps during the wait are queued.</summary>
    private void WaitForNextFrame(double frameStart)
    {
        if (frameInterval <= 0) return;
        double end = frameStart + frameInterval;
        while (true)
        {
            double left = end - clock.Elapsed.TotalSeconds;
            if (left <= 0) break;
            Thread.Sleep(TimeSpan.FromSeconds(Math.Min(left, 0.002)));
            input.Pump();
        }
    }

    private double lastFrameTime;
    private double lastDrawnTime;
    private int lastDrawnFrame = -2;
    // Made once: a lambda written in the frame would be a new object every frame.
    private Func<PictureShot, UI.Picture>? takePicture;

    protected override void Render()
    {
        Rl.Raylib.BeginDrawing();
        // Pictures asked for this frame are drawn first, into targets of their own: they need no
        // window area, so they are taken even while the window is shrunk to nothing.
        TakePendingPictures(takePicture ??= shot => renderer.RenderPicture(this, shot));
        // The frame's drawing is timed from here to the swap, pictures for the game and saved screenshots aside.
        renderStats.Reset();
        long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        PassTimer started = renderStats.Start();
        Rl.Raylib.ClearBackground(new Rl.Color(12, 12, 14, 255));
        bool minimised = letterbox.IsEmpty || Rl.Raylib.IsWindowMinimized();
        if (DrawsWindow && !minimised)
        {
            int fbw = Rl.Raylib.GetRenderWidth(), fbh = Rl.Raylib.GetRenderHeight();
            renderer.Render(this, letterbox, fbw, fbh, renderStats);
            PassTimer overlays = renderStats.Start();
            PixelSpace.Begin2D(fbw, fbh);
            DrawOverlays(fbh);
            renderStats.Stop(RenderPass.Interface, overlays);
            if (ShowDebug)
            {
                PassTimer panel = renderStats.Start();
                statsPanel.Draw(letterbox, pixels.Scale.Y, ref renderStats.Pass(RenderPass.Debug));
                renderStats.Stop(RenderPass.Debug, panel);
            }
            PixelSpace.End2D();
            renderStats.StopFrame(started);
            renderStats.FrameAllocatedBytes = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
            // The time since the last drawn frame is a frame's length only if the frame before was drawn too.
            double now = clock.Elapsed.TotalSeconds;
            statsPanel.Record(renderStats, lastDrawnFrame == FramesRun - 1 ? (float)(now - lastDrawnTime) : 0f);
            lastDrawnTime = now;
            lastDrawnFrame = FramesRun;
            if (screenshotPath is not null) SaveScreenshot(screenshotPath);
            // After the shot, so the note is not in the picture.
            PixelSpace.Begin2D(fbw, fbh);
            DrawToast();
            PixelSpace.End2D();
        }
        else if (minimised)
        {
            // Nothing to draw into; do not spin the processor while minimised.
            Thread.Sleep(15);
        }
        Rl.Raylib.EndDrawing();
        // Ending the drawing polled the window's events; queue them before anything polls again.
        input.Sample();
        DebugLines.Prune();
    }

    /// <summary>The overlays in the picture's own pixels: origin at its top left corner, clipped to it.</summary>
    private void DrawOverlays(int framebufferHeight)
    {
        if (Overlays.Count == 0) return;
        var context = new OverlayContext(ScreenWidth, ScreenHeight, Clock.UnscaledDeltaTime);
        PixelSpace.BeginScissor(letterbox, framebufferHeight);
        Rl.Rlgl.PushMatrix();
        Rl.Rlgl.Translatef(letterbox.X, letterbox.Y, 0f);
        for (int i = 0; i < Overlays.Count; i++)
        {
            try
            {
                Overlays[i].DrawOverlay(context);
            }
            catch (Exception e)
            {
                // One broken overlay must not take the picture down with it.
                Log.Error($"Overlay {Overlays[i].GetType().Name} failed: {e.Message}");
            }
        }
        Rl.Rlgl.DrawRenderBatchActive();
        Rl.Rlgl.PopMatrix();
        PixelSpace.EndScissor();
    }

    private unsafe void SaveScreenshot(string path)
    {
        screenshotPath = null;
        bool ok = false;
        try
        {
            string? dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            Rl.Rlgl.DrawRenderBatchActive();
            Rl.Image image = Rl.Raylib.LoadImageFromScreen();
            Rl.Raylib.ImageCrop(ref image, new Rl.Rectangle(letterbox.X, letterbox.Y, letterbox.Width, letterbox.Height));
            ok = Rl.Raylib.ExportImage(image, path);
            Rl.Raylib.UnloadImage(image);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"Screenshot {path} not saved: {e.Message}");
        }
        if (!ok) Log.Error($"Screenshot {path} could not be written.");
        if (playerShot)
        {
            playerShot = false;
            if (ok) Log.Info($"Screenshot saved to {path}.");
            ShowToast(ok ? "Screenshot saved: " + Path.GetFileName(path) : "The screenshot could not be saved.");
            return;
        }
        ScreenshotTaken?.Invoke(path, ok);
    }

    private void SizeWindow()
    {
        int w, h;
        if (options.WindowWidth is > 0 && options.WindowHeight is > 0)
        {
            w = options.WindowWidth.Value;
            h = options.WindowHeight.Value;
        }
        else
        {
            int monitor = Rl.Raylib.GetCurrentMonitor();
            int mw = Rl.Raylib.GetMonitorWidth(monitor), mh = Rl.Raylib.GetMonitorHeight(monitor);
            if (mw <= 0 || mh <= 0)
            {
                mw = 1080;
                mh = 1920;
            }
            // Leave room for panels and the title bar.
            h = (int)(mh * 0.88f);
            w = (int)MathF.Round(h * options.Aspect);
            if (w > mw * 0.95f)
            {
                w = (int)(mw * 0.95f);
                h = (int)MathF.Round(w / options.Aspect);
            }
            Rl.Raylib.SetWindowSize(w, h);
            Vector2 origin = Rl.Raylib.GetMonitorPosition(monitor);
            Rl.Raylib.SetWindowPosition((int)origin.X + (mw - w) / 2, (int)origin.Y + Math.Max(0, (mh - h) / 2));
            return;
        }
        Rl.Raylib.SetWindowSize(w, h);
    }

    private void UpdateLetterbox()
    {
        // The framebuffer's size from the window's and the screen's scale, not from the library's
        // render size: that one follows a resize only once the window system has answered, so for a
        // frame or two it would disagree with the window's size and the game's screen would jump.
        int w = Rl.Raylib.GetScreenWidth(), h = Rl.Raylib.GetScreenHeight();
        Vector2 dpi = Rl.Raylib.GetWindowScaleDPI();
        float sx = float.IsFinite(dpi.X) && dpi.X > 0f ? dpi.X : 1f, sy = float.IsFinite(dpi.Y) && dpi.Y > 0f ? dpi.Y : 1f;
        pixels = new WindowPixels(w, h, (int)MathF.Round(w * sx), (int)MathF.Round(h * sy));
        letterbox = pixels.Fit(options.Aspect);
        // Keep the last real size while minimised, so cameras and interface layouts never see zero.
        if (!letterbox.IsEmpty)
        {
            ScreenWidth = letterbox.Width;
            ScreenHeight = letterbox.Height;
        }
    }

    private void UpdateFocus()
    {
        if (!options.PauseOnFocusLoss) return;
        bool now = Rl.Raylib.IsWindowFocused();
        if (now == focused) return;
        focused = now;
        SetFocused(now);
    }

    public override void Dispose()
    {
        if (disposed) return;
        disposed = true;
        RememberWindow();
        DropPendingPictures();
        base.Dispose();
        ui.Dispose();
        renderer.Dispose();
        Rl.Raylib.CloseWindow();
        Interlocked.Decrement(ref liveWindows);
    }

    private sealed class Holder
    {
        public WindowHost? Host;
        public WindowPointerSource? Input;
    }
}
