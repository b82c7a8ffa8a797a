using System.Numerics;
using Sizzle.Content.Scenes.Level.Stations;
using Sizzle.Engine.Mathematics;
using Sizzle.Engine.Physics;
using Sizzle.Engine.Rendering;
using Sizzle.Engine.Scenes;
using Sizzle.Game.Tests.content;

namespace Sizzle.Game.Tests.steps;

/// <summary>
/// A level of the real content brought to its cutting step, with the meal frozen on the plate and
/// the knife hanging still over it; a test finger then plays the knife through the pointer, at the
/// knife's place on screen, and every frame's knife state is noted.
/// </summary>
internal sealed class CutStage : IDisposable
{
    public CutStage(int level = 1)
    {
        Rig = new ContentRig();
        Rig.GameMain.GoToLevel(level);
        // The steps before the cut are played by the autoplay finger; then the test's own finger takes over.
        Assert.True(Rig.PlayUntil(() => Rig.Host.Scenes.FindFirstObjectByType<LevelStepCut>() is { playing: true }, 60 * 240));
        Rig.Host.PointerSource = Rig.Host.Script;
        Rig.Host.Script.Release();
        Cut = Rig.Host.Scenes.FindFirstObjectByType<LevelStepCut>()!;
        Rig.Host.RunSeconds(1f);
        Top = MealBox.Max.Y;
    }

    public ContentRig Rig { get; }

    public LevelStepCut Cut { get; }

    public Meal Meal => LevelController.Instance.levelGame.mealInstance!;

    public Bounds MealBox => Meal.meshCollider!.Bounds;

    /// <summary>The meal's top as it lay before the first stroke.</summary>
    public float Top { get; }

    public SceneObject Knife => Cut.knife!.SceneObject;

    public Vector3 KnifeAt => Knife.Transform.Position;

    public float Edge => KnifeAt.Y - CuttingStation.EdgeBelowHeel;

    /// <summary>Every knife state seen at the end of a frame since the stage was made ready.</summary>
    public List<LevelStepCut.KnifeState> States { get; } = new();

    public int LevelScore => LevelController.Instance.score;

    /// <summary>The knife's point for an edge at <paramref name="edgeY"/> above place <paramref name="x"/>.</summary>
    public Vector3 KnifeFor(float x, float edgeY) => new(x, edgeY + CuttingStation.EdgeBelowHeel, KnifeAt.Z);

    private Vector2 Screen(Vector3 world)
    {
        Vector3 s = Rig.Host.MainCamera!.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    public void Frame()
    {
        Rig.Host.Frame();
        States.Add(Cut.knifeState);
    }

    public void Seconds(float seconds)
    {
        for (int i = 0; i < (int)MathF.Round(seconds * 60f); i++) Frame();
    }

    /// <summary>Puts the finger down on the knife as it is on screen.</summary>
    public void Press()
    {
        Rig.Host.Script.Press(Screen(KnifeAt));
        Frame();
    }

    public void Release()
    {
        Rig.Host.Script.Release();
        Frame();
    }

    /// <summary>Slides the held finger from the knife's place to where the knife should be, over <paramref name="seconds"/>, then holds it there as long again.</summary>
    public void Drag(Vector3 to, float seconds)
    {
        Vector3 from = KnifeAt;
        int frames = (int)MathF.Round(seconds * 60f);
        for (int i = 1; i <= frames; i++)
        {
            Rig.Host.Script.MoveTo(Screen(Vector3.Lerp(from, to, i / (float)frames)));
            Frame();
        }
        Seconds(seconds);
    }

    /// <summary>A whole stroke at <paramref name="x"/>: press, slide above the meal, settle, down to the plate, hold until the knife lifts.</summary>
    public void Stroke(float x)
    {
        Press();
        Drag(KnifeFor(x, Top + 0.3f), 0.5f);
        Drag(KnifeFor(x, Top - 2f * (Top - MealBox.Min.Y) - 0.2f), 0.6f);
        Seconds(0.5f);
        Release();
        Seconds(0.5f);
    }

    public void Dispose() => Rig.Dispose();
}
