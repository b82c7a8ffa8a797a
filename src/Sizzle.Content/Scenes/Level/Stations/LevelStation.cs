using Sizzle.Engine.Rendering;
using Sizzle.Engine.Scenes;

namespace Sizzle.Content.Scenes.Level.Stations;

/// <summary>
/// What every station of the level scene may build on: the level camera and the cutting board
/// (at its starting place; the intro slides it to x = 0).
/// </summary>
public sealed record LevelStation(Camera Camera, SceneObject CuttingBoard);
