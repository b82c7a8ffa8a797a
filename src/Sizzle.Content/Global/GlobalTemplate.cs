using Sizzle.Engine.Scenes;

namespace Sizzle.Content.Global;

/// <summary>
/// The persistent root made at the first look-up of the game's state: the root behaviour, the
/// game state with the level list, and analytics, each on its own child.
/// </summary>
public static class GlobalTemplate
{
    public static Template Build(LevelsSetData levels)
    {
        var template = new Template(global::Global.TemplateName);
        template.Root.AddBehaviour<global::Global>();
        GameMain gameMain = template.CreateChild("GameMain").AddBehaviour<GameMain>();
        gameMain.levelsSet = levels;
        template.CreateChild("AnalyticsController").AddBehaviour<AnalyticsController>();
        return template;
    }
}
