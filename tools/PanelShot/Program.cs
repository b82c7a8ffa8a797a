using System.Globalization;
using System.Numerics;
using Raylib_cs;


using Sizzle.Tools.PanelShot;
using UiRenderer = Sizzle.Engine.UI.UiRenderer;

// Draws one of the game's interface scenes at a moment and saves it as a PNG:
//   PanelShot <menu|level|landmarks|end> <out.png> [--size WIDTHxHEIGHT] [--at SECONDS] [--coins N] [--level N]
//   menu       the main menu, SECONDS after it opened
//   level      the in-game display with the plain bar and the cutting hint over a stand-in level
//   landmarks  the same with the landmark bar and the seasoning hint
//   end        the end-of-level panel, SECONDS after the level ended
// Run it under a virtual X server when there is no display.

if (args.Length < 2)
{
    Console.Error.WriteLine("PanelShot <menu|level|landmarks|end> <out.png> [--size WIDTHxHEIGHT] [--at SECONDS] [--coins N] [--level N]");
    return 2;
}
string mode = args[0];
string output = args[1];
(int width, int height) = (540, 960);
if (Option("--size") is { } size)
{
    string[] parts = size.Split('x');
    if (parts.Length != 2 || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out width)
        || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out height) || width < 16 || height < 16)
    {
        Console.Error.WriteLine($"--size wants WIDTHxHEIGHT of at least 16x16, not \"{size}\".");
        return 2;
    }
}
float at = float.TryParse(Option("--at"), NumberStyles.Float, CultureInfo.InvariantCulture, out float a) ? a : 3f;
int coins = int.TryParse(Option("--coins"), NumberStyles.Integer, CultureInfo.InvariantCulture, out int c) ? c : 1240;
int level = int.TryParse(Option("--level"), NumberStyles.Integer, CultureInfo.InvariantCulture, out int l) ? Math.Max(1, l) : 12;

using var game = new ShotGame(width, height, coins, level - 1);
var host = game.Host;
// Every picture starts where the game does, on the main menu.
host.Scenes.Load(GameMain.MainMenuSceneName);
host.Frame();
switch (mode)
{
    case "menu":
        host.RunSeconds(at);
        break;
    case "level":
    case "landmarks":
        Global.Instance.gameMain.GoToNextLevelFromSave();
        host.RunSeconds(0.5f);
        var inGame = LevelController.Instance.levelUIController.GetPanel<UIPanelInGame>()!;
        var hints = LevelController.Instance.levelUIController.GetPanel<UIPanelTutorials>()!;
        if (mode == "level")
        {
            inGame.ShowProgressBar(true);
            inGame.SetProgress(0.62f);
            hints.ShowCutTutorial();
        }
        else
        {
            inGame.ShowProgressBarLandMarks(true);
            inGame.SetProgressLandmarks(0.7f);
            hints.ShowSeasonTutorial();
        }
        host.RunSeconds(at);
        break;
    case "end":
        Global.Instance.gameMain.GoToNextLevelFromSave();
        host.RunSeconds(0.5f);
        game.Step!.UpdateProgress(1f);
        host.RunUntil(() => LevelController.Instance.currentState == LevelController.LevelState.Ended, 600);
        host.RunSeconds(at);
        break;
    default:
        Console.Error.WriteLine($"Unknown picture \"{mode}\": menu, level, landmarks or end.");
        return 2;
}

Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.SetConfigFlags(ConfigFlags.HiddenWindow | ConfigFlags.Msaa4xHint);
Raylib.InitWindow(width, height, "PanelShot");
if (!Raylib.IsWindowReady())
{
    Console.Error.WriteLine("No window could be opened: run under a virtual X server (xvfb-run).");
    return 1;
}

bool saved = false;
using (var renderer = new UiRenderer())
{
    for (int frame = 0; frame < 3; frame++)
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Color(30, 24, 40, 255));
        renderer.Draw(host);
        if (frame == 2)
        {
            Rlgl.DrawRenderBatchActive();
            Raylib_cs.Image shot = Raylib.LoadImageFromScreen();
            saved = Raylib.ExportImage(shot, output);
            Raylib.UnloadImage(shot);
        }
        Raylib.EndDrawing();
    }
}
Raylib.CloseWindow();
Console.WriteLine(saved ? $"Saved {Path.GetFullPath(output)} ({width}x{height}, {mode} at {at.ToString(CultureInfo.InvariantCulture)} s)." : $"Could not write {output}.");
return saved ? 0 : 1;

string? Option(string name)
{
    int i = Array.IndexOf(args, name);
    return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
}
