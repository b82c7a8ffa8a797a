namespace Sizzle.Tools.PanelShot;

/// <summary>The meal record of the stand-in level: the level only needs something to place.</summary>
public sealed class ShotMeal : Sizzle.Engine.Scenes.Behaviour
{
}
