using System.Numerics;
using Sizzle.Content.Bots;
using Sizzle.Content.Scenes.Level.Stations;
using Sizzle.EndToEnd.Tests.GameFlow;
using Sizzle.Engine.Physics;
using Sizzle.Engine.Scenes;

namespace Sizzle.EndToEnd.Tests.Sauce;

/// <summary>
/// A level of the real game played by the autoplay finger, started straight from the menu's
/// scene, with a hook after every frame. With <c>mealOnPlate</c> the meal is carried onto the
/// plate's spot while the cutting step runs, where a cut meal lies by the time the sauce comes.
/// </summary>
internal sealed class SauceLevel : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "sizzle-sauce-" + Guid.NewGuid().ToString("N"));
    private bool moved;

    public SauceLevel(int level, bool mealOnPlate = true)
    {
        Session = new GameSession(folder);
        Session.Open();
        Player = new AutoPlayer(Session.Host);
        MealOnPlate = mealOnPlate;
        Global.Instance.gameMain.GoToLevel(level);
    }

    public GameSession Session { get; }

    public AutoPlayer Player { get; }

    public bool MealOnPlate { get; }

    public LevelGame? Game => LevelController.HasInstance() ? LevelController.Instance.levelGame : null;

    public bool Ended => LevelController.HasInstance() && LevelController.Instance.currentState == LevelController.LevelState.Ended;

    /// <summary>Plays frame by frame until <paramref name="until"/> holds after a frame, calling <paramref name="afterFrame"/> after each one.</summary>
    public bool Play(Func<bool> until, float seconds, Action? afterFrame = null)
    {
        int frames = (int)(seconds * 60f);
        for (int i = 0; i < frames; i++)
        {
            Player.Step();
            Session.Host.Frame();
            if (MealOnPlate) CarryMealToPlate();
            afterFrame?.Invoke();
            if (until()) return true;
        }
        return false;
    }


    private void CarryMealToPlate()
    {
        // A real cutting step sets the meal on the plate itself; only a stand-in needs the help.
        if (moved || Game?.currentLevelStep is not LevelStepPassThrough { } step || step.SceneObject.Name != CuttingStation.StepName || Game.mealInstance is not { } meal) return;
        moved = true;
        // Sideways onto the plate's spot, a little higher than it lay on the board, from where it settles.
        Vector3 centre = meal.center;
        var delta = new Vector3(LevelStation.PlateBase.X - centre.X, 0.05f, LevelStation.PlateBase.Z - centre.Z);
        var bodies = new List<RigidBody>();
        meal.SceneObject.GetBehavioursInChildren(bodies);
        foreach (RigidBody b in bodies)
        {
            b.Position += delta;
            b.Velocity = Vector3.Zero;
        }
    }

    public void Dispose()
    {
        Session.Dispose();
        if (Directory.Exists(folder)) Directory.Delete(folder, true);
    }
}
