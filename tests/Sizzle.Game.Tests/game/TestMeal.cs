using Sizzle.Engine.Scenes;

namespace Sizzle.Game.Tests.game;

/// <summary>The record at the root of a test level's meal template.</summary>
public sealed class TestMeal : Behaviour
{
}
