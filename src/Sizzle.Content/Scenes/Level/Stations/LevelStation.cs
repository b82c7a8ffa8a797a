using System.Numerics;
using Sizzle.Engine.Rendering;
using Sizzle.Engine.Scenes;

namespace Sizzle.Content.Scenes.Level.Stations;

/// <summary>
/// What every station of the level scene may build on: the level camera and the cutting board
/// (at its starting place; the intro slides it to x = 0), and where each station stands on the
/// counter (whose top is y = 0). The meal is seasoned on the board, carried right to the grill,
/// then left to the plate, where it is cut, sauced and presented.
/// </summary>
public sealed record LevelStation(Camera Camera, SceneObject CuttingBoard)
{
    /// <summary>Centre of the cutting board's top once the intro has slid it in.</summary>
    public static readonly Vector3 BoardTop = new(0f, LevelScene.BoardSize.Y, -0.05f);

    /// <summary>Centre of the grill's footprint on the counter, right of the board.</summary>
    public static readonly Vector3 GrillBase = new(2.8f, 0f, -0.2f);

    /// <summary>Centre of the plate's footprint on the counter, left of the board.</summary>
    public static readonly Vector3 PlateBase = new(-3.1f, 0f, -0.2f);
}
