using Sizzle.Engine.Scenes;

namespace Sizzle.Content.Sandbox;

/// <summary>
/// The in-game interface held in one state for a screenshot: the level after the saved one opens
/// as it does from the play button, then, half a second in, the plain progress bar at 62 % with
/// the cutting hint ("PanelShot"), or the landmark bar at 70 % with the seasoning hint
/// ("PanelShot.Landmarks"); or, a second in, the level paused under its pause menu
/// ("PanelShot.Pause"), the settings panel over it ("PanelShot.Settings"), or the settings
/// panel over the main menu ("PanelShot.MenuSettings").
/// </summary>
public static class PanelShotScene
{
    public const string Name = "PanelShot";
    public const string LandmarksName = "PanelShot.Landmarks";
    public const string PauseName = "PanelShot.Pause";
    public const string SettingsName = "PanelShot.Settings";
    public const string MenuSettingsName = "PanelShot.MenuSettings";

    public static void Register(SceneManager scenes)
    {
        scenes.Register(Name, scene => Build(scene, landmarks: false));
        scenes.Register(LandmarksName, scene => Build(scene, landmarks: true));
        scenes.Register(PauseName, scene => scene.CreateObject("PanelShot").AddBehaviour<PanelShotBoot>().hold = PanelShotBoot.Hold.Pause);
        scenes.Register(SettingsName, scene => scene.CreateObject("PanelShot").AddBehaviour<PanelShotBoot>().hold = PanelShotBoot.Hold.Settings);
        scenes.Register(MenuSettingsName, scene => scene.CreateObject("PanelShot").AddBehaviour<PanelShotBoot>().hold = PanelShotBoot.Hold.MenuSettings);
    }

    private static void Build(Scene scene, bool landmarks)
        => scene.CreateObject("PanelShot").AddBehaviour<PanelShotBoot>().landmarks = landmarks;
}
