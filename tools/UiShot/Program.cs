/*
 * Plays the test layout in a headless host, then opens a hidden window of the same size to draw
 * the state it reached and save it. The simulation is over before drawing starts, so the three
 * drawn frames show the same moment. The exit code is 0 for a saved picture, 1 when the window or
 * the export fails and 2 for a bad size.
 */
using System.Globalization;
using Raylib_cs;
using Sizzle.Engine.Hosting;
using UiRenderer = Sizzle.Engine.UI.UiRenderer;
using Sizzle.Tools.UiShot;

// Draws the interface test layout in a window and saves it as a PNG:
//   UiShot <out.png> [--size WIDTHxHEIGHT] [--press]
// Run it under a virtual X server when there is no display.

string output = args.FirstOrDefault(a => !a.StartsWith("--", StringComparison.Ordinal)) ?? "ui.png";
(int width, int height) = (540, 960);
// The output path is the first argument without leading dashes, so it has to come before --size,
// whose value would otherwise be taken for it. A --size with nothing after it keeps 540x960.
int sizeAt = Array.IndexOf(args, "--size");
if (sizeAt >= 0 && sizeAt + 1 < args.Length)
{
    string[] parts = args[sizeAt + 1].Split('x');
    if (parts.Length != 2 || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out width)
        || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out height) || width < 16 || height < 16)
    {
        Console.Error.WriteLine($"--size wants WIDTHxHEIGHT of at least 16x16, not \"{args[sizeAt + 1]}\".");
        return 2;
    }
}

using var host = new HeadlessHost(screenWidth: width, screenHeight: height);
host.Log.AddSink(new Sizzle.Engine.Diagnostics.ConsoleLogSink());
host.Scenes.Register("UiShot", TestLayout.Build);
host.Scenes.Load("UiShot");
host.RunSeconds(2f); // let the pop-in tweens settle
if (args.Contains("--press"))
{
    host.Script.Press(TestLayout.ButtonCentre(host));
    host.Frame();
}

Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
Raylib.InitWindow(width, height, "UiShot");
if (!Raylib.IsWindowReady())
{
    Console.Error.WriteLine("No window could be opened: run under a virtual X server (xvfb-run).");
    return 1;
}

Console.WriteLine($"window {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()} render {Raylib.GetRenderWidth()}x{Raylib.GetRenderHeight()}");
bool saved = false;
// The renderer is disposed before CloseWindow takes the graphics context away.
using (var renderer = new UiRenderer())
{
    for (int frame = 0; frame < 3; frame++)
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Color(30, 24, 40, 255));
        renderer.Draw(host);
        if (frame == 2)
        {
            // Raylib batches draw calls, so the pending ones are flushed before the pixels are
            // read back.
            Rlgl.DrawRenderBatchActive();
            Image shot = Raylib.LoadImageFromScreen();
            saved = Raylib.ExportImage(shot, output);
            Raylib.UnloadImage(shot);
        }
        Raylib.EndDrawing();
    }
}
Raylib.CloseWindow();
Console.WriteLine(saved ? $"Saved {Path.GetFullPath(output)} ({width}x{height})." : $"Could not write {output}.");
return saved ? 0 : 1;
