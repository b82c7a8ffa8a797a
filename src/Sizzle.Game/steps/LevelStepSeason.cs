using System.Globalization;
using Sizzle.Engine.Input;
using Sizzle.Engine.Physics;
using Sizzle.Engine.Rendering;
using Sizzle.Engine.UI;
using Zorvan.Glosary;
using Zorvan.Timers;

/// <summary>
/// Seasoning: the pots come up over the meal one after another; while the finger is held the
/// current pot follows it and sprinkles grains. A grain whose first contact is the meal fills its
/// own pot's share and usually sticks to the nearest part of the meal; any other first contact
/// loses it. A full pot goes home and the next comes up, waiting for a fresh press.
/// </summary>
public class LevelStepSeason : LevelStep
{
    public const float PotHeightAboveMeal = 1.2f;
    public const float DropInterval = 0.03f;
    public const float ProgressPerGrain = 0.015f;
    public const int Preload = 100;

    /// <summary>Switched on when the step starts and off once it has handed over.</summary>
    public SceneObject? bounds;

    /// <summary>One grain: a rigid body, a sprite renderer, a collider and <see cref="CollisionEvents"/>.</summary>
    public Template? spice;

    /// <summary>Authored with the step; nothing here reads it.</summary>
    public LayerMask mask;

    /// <summary>The pots in the order they are used; each one's child at index 1 is its spawn point.</summary>
    public DragDrop2[] pots = Array.Empty<DragDrop2>();

    /// <summary>The grain colours of each pot, in the order of <see cref="pots"/>.</summary>
    public Gradient[] spiceColor = Array.Empty<Gradient>();

    private float[] progressPots = Array.Empty<float>();
    private float lastProgressScore;
    private float lastSpiceDrop;
    private DragDrop2? currentPot;
    private int currentPotIndex;
    private List<SceneObject> spiceInstances = new();
    private bool activatedPot;
    private UIPanelInGame? inGamePanel;
    private UIPanelTutorials? tutorialsPanel;

    // The step's own draws, seeded from the game's at the start: how many grains fall depends on
    // the physics, and the game's later draws (the level's reward) must not depend on that.
    [RuntimeState] private RandomSource random = new(0);

    // First contacts of this frame's physics steps, judged in the order the grains were made.
    [RuntimeState] private List<(SceneObject grain, bool meal, int potIndex, bool sticks)> firstContacts = new();

    // An authoring slip is reported once, not every frame the finger is held.
    [RuntimeState] private bool reportedNoSpawnPoint;

    private Meal? meal => LevelController.Instance.levelGame.mealInstance;

    protected override void Init()
    {
        Meal? m = meal;
        if (m?.dragDrop is { } mealDrag) mealDrag.Enabled = false;
        random = new RandomSource(Game.Random.Range(int.MinValue, int.MaxValue));
        spiceInstances = new List<SceneObject>();
        progressPots = new float[pots.Length];
        foreach (DragDrop2 pot in pots)
        {
            pot.onGrabStart += GrabPot;
            pot.onGrabEnd += ReleasePot;
        }
        if (spice is not null) Game.Pools.For(spice).Preload(Preload);
        else Game.Log.Error(SceneObject.Name + ": no spice template; the pots cannot sprinkle.");
        if (bounds.IsAlive()) bounds.SetActive(true);

        currentPotIndex = 0;
        currentPot = pots.Length > 0 ? pots[0] : null;
        if (currentPot is not null) GrabPot(currentPot);
        else Game.Log.Error(SceneObject.Name + ": no pots to season with.");

        GameUIController ui = LevelController.Instance.levelUIController;
        inGamePanel = ui.GetPanel<UIPanelInGame>();
        inGamePanel?.ShowProgressBarLandMarks(true);
        inGamePanel?.SetProgressLandmarks(0f);
        tutorialsPanel = ui.GetPanel<UIPanelTutorials>();
        if (Global.Instance.gameMain.currentLevel == 1)
            _ = new Delayer(0.3f, () => tutorialsPanel?.ShowSeasonTutorial());
    }

    public override void Loop()
    {
        JudgeFirstContacts();
        if (currentPot is null || pots.Length == 0) return;
        Pointer pointer = Game.Pointer;
        if (progressPots[currentPotIndex] < 1f)
        {
            if (pointer.Pressed)
            {
                currentPot.Grab(currentPot.GetInputPosition(), true);
                activatedPot = true;
            }
            if (pointer.Held && activatedPot)
            {
                currentPot.Grab(currentPot.GetInputPosition(), false);
                GrabbingPot(currentPot);
            }
        }
        else
        {
            ReleasePot(currentPot);
            if (currentPotIndex < pots.Length - 1)
            {
                currentPotIndex++;
                currentPot = pots[currentPotIndex];
                GrabPot(currentPot);
            }
        }

        float sum = 0f;
        foreach (float p in progressPots) sum += p;
        float stepProgress = sum / pots.Length;
        UpdateProgress(stepProgress);
        inGamePanel?.SetProgressLandmarks(stepProgress);

        if (progress > 0.3f && Global.Instance.gameMain.currentLevel == 1 && tutorialsPanel is { seasonTutorialActive: true })
            tutorialsPanel.HideSeasonTutorial();

        if (progress - lastProgressScore > 0.1f) ScoreBonus();
    }

    // Grains still falling when the step has finished are judged all the same.
    protected override void LateUpdate() => JudgeFirstContacts();

    protected override IEnumerator AnimationFinish()
    {
        yield return new WaitForSeconds(1f);
    }

    protected override void FinishCallback()
    {
        base.FinishCallback();
        if (bounds.IsAlive()) bounds.SetActive(false);
        List<SceneObject> dropped = spiceInstances;
        _ = new Delayer(2f, () =>
        {
            foreach (SceneObject grain in dropped)
            {
                if (grain.IsAlive() && grain.Transform.Parent is null) EngineObject.Destroy(grain);
            }
        });
    }

    /// <summary>Makes <paramref name="pot"/> the pot in hand and brings it over the meal. Also runs inside every grab that starts.</summary>
    private void GrabPot(DragDrop2 pot)
    {
        ToolInHand.Take(pot);
        Meal? m = meal;
        Vector3 over = (m?.renderRoot is { } root ? root.Position : m?.Transform.Position ?? Vector3.Zero) + new Vector3(0f, PotHeightAboveMeal, 0f);
        pot.Grab(over, false);
    }

    private void GrabbingPot(DragDrop2 pot)
    {
        if (currentPot is null) return;
        Transform t = currentPot.Transform;
        if (t.ChildCount < 2)
        {
            if (!reportedNoSpawnPoint) Game.Log.Error(currentPot.Name + ": a pot needs a spawn point as its second child; it cannot sprinkle.");
            reportedNoSpawnPoint = true;
            return;
        }
        DropSpice(t.GetChild(1), currentPotIndex);
    }

    /// <summary>Sends <paramref name="pot"/> home. Also runs inside its own release, where it finds the pot let go already.</summary>
    private void ReleasePot(DragDrop2 pot)
    {
        pot.gravityOnRelease = true;
        pot.returnToOriginalPosition = true;
        pot.fullScreenGrab = false;
        pot.Release();
        activatedPot = false;
    }

    private void DropSpice(Transform spawnPoint, int potIndex)
    {
        float now = Game.Clock.Time;
        if (now - lastSpiceDrop < DropInterval || spice is null) return;
        Vector2 c = Random.InsideUnitCircle() * 0.25f;
        SceneObject grain = Game.Pools.For(spice).Spawn(spawnPoint.Position + new Vector3(c.X, -0.5f, c.Y), Quaternion.Identity);
        spiceInstances.Add(grain);
        // Soft ticks, their pitch stepping through a few values (no draw from the game's random numbers).
        Game.Audio.Play(SoundCues.SpiceTick, 0.3f, 0.85f + 0.08f * (spiceInstances.Count % 5));
        grain.GetBehaviour<RigidBody>()?.AddForce(Random.InsideUnitSphere() * 2f, ForceMode.VelocityChange);
        if (grain.GetBehaviour<SpriteRenderer>() is { } sprite)
        {
            if (currentPotIndex < spiceColor.Length) sprite.Color = spiceColor[currentPotIndex].Evaluate(Random.Value);
            currentPot?.SceneObject.GetBehaviour<SpiceLook>()?.Dress(sprite);
        }
        // Whether the grain will stick is drawn now, not at its contact: contacts arrive in an order
        // that differs from run to run, and draws made in that order would make no two runs alike.
        bool sticks = Random.Range(0, 100) >= 41;
        if (grain.GetBehaviour<CollisionEvents>() is { } events)
            events.onCollisionEnter += (s, collision) => OnSpiceCollision(s, collision, potIndex, sticks);
        lastSpiceDrop = now;
    }

    /// <summary>
    /// A grain's first contact: it reports no more, and is judged before the step's next loop. The
    /// physics reports contacts in an order that differs from run to run; judging in the order the
    /// grains were made keeps the game the same for the same input. <paramref name="sticks"/> is the
    /// draw of 0..99 being 41 or more (59 in 100), made when the grain was dropped.
    /// </summary>
    private void OnSpiceCollision(SceneObject grain, Collision collision, int potIndex, bool sticks)
    {
        StopReporting(grain);
        firstContacts.Add((grain, collision.Collider.CompareTag(Glosary.mealTag), potIndex, sticks));
    }

    private void JudgeFirstContacts()
    {
        if (firstContacts.Count == 0) return;
        if (firstContacts.Count > 1) firstContacts.Sort(static (a, b) => a.grain.InstanceId.CompareTo(b.grain.InstanceId));
        foreach ((SceneObject grain, bool onMeal, int potIndex, bool sticks) in firstContacts)
        {
            if (!grain.IsAlive()) continue;
            if (onMeal)
            {
                progressPots[potIndex] = Math.Min(1f, progressPots[potIndex] + ProgressPerGrain);
                if (sticks) AttachSpiceToMeal(grain);
                else LooseSpice(grain);
            }
            else
            {
                LooseSpice(grain);
            }
        }
        firstContacts.Clear();
    }

    private void AttachSpiceToMeal(SceneObject grain)
    {
        Meal? m = meal;
        if (m is null) return;
        Vector3 at = grain.Transform.Position;
        Transform? holder = null;
        float best = float.PositiveInfinity;
        foreach (RigidBody body in m.subBodies)
        {
            if (!body.IsAlive()) continue;
            float d = Vector3.DistanceSquared(body.Position, at);
            if (d < best)
            {
                best = d;
                holder = body.Transform;
            }
        }
        holder ??= m.spiceRootAlternative;
        if (holder is null) return;

        // Switched off now as well as destroyed: the destruction waits for the end of the frame.
        if (grain.GetBehaviour<RigidBody>() is { } rb)
        {
            rb.Enabled = false;
            EngineObject.Destroy(rb);
        }
        StopReporting(grain);
        if (grain.GetBehaviour<Collider>() is { } collider) collider.Enabled = false;
        grain.Transform.SetParent(holder, true);
    }

    private void LooseSpice(SceneObject grain) => StopReporting(grain);

    private RandomSource Random => random;

    private static void StopReporting(SceneObject grain)
    {
        if (grain.GetBehaviour<CollisionEvents>() is not { } events) return;
        events.Enabled = false;
        EngineObject.Destroy(events);
    }

    private void ScoreBonus()
    {
        int n = Random.Range(200, 500);
        Meal? m = meal;
        SceneObject? effect = LevelController.Instance.vfxManager.IsAlive()
            ? LevelController.Instance.vfxManager.QuickSpawn("Score", m?.Transform.Position ?? Transform.Position, 2f)
            : null;
        if (effect?.GetBehaviourInChildren<Text>() is { } label) label.Value = "+" + n.ToString(CultureInfo.InvariantCulture);
        lastProgressScore = progress;
        LevelController.Instance.AddScore(n);
    }
}
