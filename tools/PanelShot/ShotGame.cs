/*
 * Sets up a throwaway game that runs without a window, so that a tool can drive its scenes and
 * then draw them. The constructor seeds a save in a temporary folder and registers the Global
 * template and the scenes; loading them is left to the caller, through Host. Loading the level
 * scene runs BuildLevel, which fills Step, and the caller can finish the level through that step.
 * Dispose shuts the host down and removes the folder.
 */
using System.Numerics;
using Sizzle.Content;
using Sizzle.Content.Ui;
using Sizzle.Engine.Analytics;
using Sizzle.Engine.Hosting;
using Sizzle.Engine.Mathematics;
using Sizzle.Engine.Scenes;
using Sizzle.Engine.UI;
using static Sizzle.Content.Ui.UiKit;

namespace Sizzle.Tools.PanelShot;

/// <summary>
/// A headless game for pictures of the interface scenes: a "Global" root with its own save, the
/// real interface scenes, and a stand-in level (a backdrop and a burger where the 3D kitchen and
/// meal will be, and one step that ends when asked).
/// </summary>
internal sealed class ShotGame : IDisposable
{
    /// <summary>
    /// The random suffix keeps runs side by side from sharing a save.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "sizzle-panelshot-" + Guid.NewGuid().ToString("N"));

    public ShotGame(int width, int height, int coins, int lastLevel)
    {
        Host = new HeadlessHost(screenWidth: width, screenHeight: height) { DataFolder = folder };
        Host.Log.AddSink(new Sizzle.Engine.Diagnostics.ConsoleLogSink());
        Host.Analytics = AnalyticsServices.Recording(new MemoryAnalyticsRecorder());
        Directory.CreateDirectory(folder);
        // Doubled braces stand for literal ones, so coins 1240 and lastLevel 11 write {
        // "currency": 1240, "lastPlayedLevel": 11 }.
        File.WriteAllText(Path.Combine(folder, Sizzle.Engine.Storage.PreferenceStore.FileName),
            $"{{ \"currency\": {coins}, \"lastPlayedLevel\": {lastLevel} }}");

        var meal = new Template("StandInMeal");
        meal.Root.AddBehaviour<Meal>();
        var levels = new LevelsSetData { name = "stand-in", levels = new[] { new LevelData { name = "stand-in", meal = meal } } };
        Host.Resources.Register(Global.TemplateName, () =>
        {
            var template = new Template("Global");
            template.Root.AddBehaviour<Global>();
            template.CreateChild("GameMain").AddBehaviour<GameMain>().levelsSet = levels;
            template.CreateChild("Analytics").AddBehaviour<AnalyticsController>();
            return template;
        });
        UiScenes.Register(Host);
        Host.Scenes.Register(GameMain.LevelSceneName, BuildLevel);
    }

    public HeadlessHost Host { get; }

    /// <summary>
    /// Null until the level scene has been built; each build replaces it.
    /// </summary>
    public LevelStep? Step { get; private set; }

    private void BuildLevel(Scene scene)
    {
        Canvas canvas = Canvas("StandInKitchen", sortOrder: 0);
        Transform root = canvas.Transform;
        Decorate(Fill("Wall", root), Pictures.RoundedRectangle(8, 256, 0f, Color.FromHex("#FFD9A8"), Color.FromHex("#F59A6B")));
        Decorate(Element("Table", root, Bottom, new Vector2(1400f, 900f), new Vector2(0f, 450f)),
            Pictures.RoundedRectangle(8, 256, 0f, Color.FromHex("#B9743F"), Color.FromHex("#7E4522")));
        Picture("Meal", root, Art.Burger, Centre, new Vector2(580f, 544f), new Vector2(0f, 20f));

        new SceneObject("LevelController").AddBehaviour<LevelController>();
        new SceneObject("VFXManager").AddBehaviour<VFXManager>();
        new SceneObject(LevelGame.MealInstantiatePointName);
        LevelGame game = new SceneObject("LevelGame").AddBehaviour<LevelGame>();
        Step = new SceneObject("StandInStep").AddBehaviour<LevelStep>();
        // The level and Step hold the same object, so progress set from outside reaches the
        // running level.
        game.steps = new[] { Step };
    }

    public void Dispose()
    {
        // The host goes first, so that the folder is deleted after the host has shut down. An
        // IOException leaves the folder behind rather than failing the run.
        Host.Dispose();
        try
        {
            Directory.Delete(folder, true);
        }
        catch (IOException)
        {
        }
    }
}
