using System.Numerics;
using Sizzle.Engine.Rendering;
using Sizzle.Engine.Scenes;

namespace Sizzle.Content.Meals;

/// <summary>
/// Tells the meal's cooked-meat surface which way the meal's own up points in its renderer's
/// space, after every frame's motion. A static mesh turns with the meal, so its up stays its own;
/// a skinned one is posed in the rig's unturned space, where the meal's up is the main body's.
/// It follows whichever renderer the meal draws with now (the cutting step swaps the skinned one
/// for a baked one).
/// </summary>
public sealed class MeatLook : Behaviour
{
    public Meal? meal;

    protected override void LateUpdate()
    {
        if (!meal.IsAlive() || !meal.mainBody.IsAlive()) return;
        Renderer? r = meal.skinnedMesh.IsAlive() ? meal.skinnedMesh : meal.bakedMesh;
        if (!r.IsAlive() || r.Material is not { Shader: not null } look) return;
        Vector3 up = r.Transform.InverseTransformDirection(meal.mainBody.Transform.Up);
        look.SetFloat(MeatShader.UpX, up.X);
        look.SetFloat(MeatShader.UpY, up.Y);
        look.SetFloat(MeatShader.UpZ, up.Z);
    }
}
