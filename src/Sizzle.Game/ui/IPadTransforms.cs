using System.Numerics;
using Sizzle.Engine.Mathematics;
using Sizzle.Engine.Scenes;
using Sizzle.Engine.UI;

/// <summary>
/// Overrides placed in the editor for tablet-shaped screens; before the first frame it applies
/// them to <see cref="target"/>, and only on the tablet class. World placement wins over local
/// placement when both are asked for; rotation replaces, never adds.
/// </summary>
public class IPadTransforms : Behaviour
{
    public Transform? target;
    public bool move;
    public bool localMove;
    public bool additiveMove;
    public Vector3 position;
    public bool anchoredPosition;
    public Vector3 anchoredPositionValue;
    public bool rotate;
    public Vector3 rotation;
    public bool scale;
    public Vector3 scaling;

    protected override void Start()
    {
        if (AspectRatioManager.GetAspectRatio() != AspectRatioManager.AspectType.IPad) return;
        if (!target.IsAlive())
        {
            Game.Log.Warning($"IPadTransforms on {Name} has no target.");
            return;
        }
        if (move) target.Position = additiveMove ? target.Position + position : position;
        else if (localMove) target.LocalPosition = additiveMove ? target.LocalPosition + position : position;
        if (rotate) target.Rotation = Rotation.Euler(rotation);
        if (scale) target.LocalScale = scaling;
        if (anchoredPosition)
        {
            RectTransform? rect = target.SceneObject.GetBehaviour<RectTransform>();
            if (rect is null) Game.Log.Warning($"IPadTransforms on {Name}: {target.Name} has no rectangle layout to place.");
            else rect.AnchoredPosition = new Vector2(anchoredPositionValue.X, anchoredPositionValue.Y);
        }
    }
}
