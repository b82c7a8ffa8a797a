using Sizzle.Engine.Input;
using Sizzle.Engine.Physics;
using Sizzle.Engine.Rendering;
using Sizzle.Engine.Tweening;
using Zorvan.Timers;

/// <summary>
/// A pot picked up by a press on it: it glides to <see cref="targetCenter"/>, then follows the
/// finger sideways while it sprinkles grains below it, and counts how long it hovers over
/// something in <see cref="mask"/>. Letting go sends it home. Input is ignored while it glides.
/// </summary>
public class PepperPot : Behaviour
{
    public const float GlideTime = 0.4f;

    /// <summary>The visible pot; its parent's origin is its home.</summary>
    public SceneObject? pepperPot;

    /// <summary>One grain; it must carry a rigid body.</summary>
    public Template? spice;

    /// <summary>Where the pot glides when picked up, and the middle of its sideways movement.</summary>
    public Transform? targetCenter;

    public float movementRange = 1f;

    /// <summary>Follow rate towards the goal, per second.</summary>
    public float smoothness = 1f;

    /// <summary>What counts as being over the target.</summary>
    public LayerMask mask;

    public bool playing { get; private set; }
    public bool grabbing { get; private set; }
    public bool inTransition { get; private set; }

    /// <summary>Hover time over the target, 0..1; never reset by the pot.</summary>
    public float progress { get; private set; }

    private float movementOffset;

    public void Play() => playing = true;

    public void Stop()
    {
        playing = false;
        Release();
    }

    public void Move(float value) => movementOffset = Math.Clamp(value, -movementRange, movementRange);

    protected override void Update()
    {
        if (!playing || inTransition) return;
        Pointer pointer = Game.Pointer;
        if (grabbing)
        {
            HoldUpdate(pointer);
            if (!pointer.Held) Release();
        }
        else if (pointer.Pressed && pepperPot.IsAlive() && GameCamera() is { } camera)
        {
            Ray ray = camera.ScreenPointToRay(pointer.Position);
            if (Game.Physics.Raycast(ray, out RaycastHit hit, float.PositiveInfinity, LayerMask.DefaultRaycastLayers)
                && ReferenceEquals(hit.Transform, pepperPot.Transform))
                Grab();
        }
    }

    private void HoldUpdate(Pointer pointer)
    {
        if (!pepperPot.IsAlive() || targetCenter is null || GameCamera() is not { } camera) return;
        float vx = camera.ScreenToViewportPoint(new Vector3(pointer.Position, 0f)).X;
        Move((vx - 0.5f) * (movementRange + 2f));
        Vector3 goal = targetCenter.Position + movementOffset * Vector3.UnitX;
        Transform pot = pepperPot.Transform;
        float dt = Game.Clock.DeltaTime;
        pot.Position = Vector3.Lerp(pot.Position, goal, dt * smoothness);
        if (Game.Physics.Raycast(pot.Position, -Vector3.UnitY, out _, 10f, mask))
            progress = Math.Min(1f, progress + dt * 0.5f);
    }

    private void Grab()
    {
        if (!pepperPot.IsAlive() || targetCenter is null) return;
        inTransition = true;
        pepperPot.Transform.TweenPosition(targetCenter.Position, GlideTime).SetEase(Ease.InOutQuad);
        _ = new Delayer(GlideTime, () =>
        {
            grabbing = true;
            inTransition = false;
            if (!IsDestroyed && SceneObject.ActiveInHierarchy) StartRoutine(DropSpice());
        });
    }

    private void Release()
    {
        inTransition = true;
        if (pepperPot.IsAlive()) pepperPot.Transform.TweenLocalPosition(Vector3.Zero, GlideTime).SetEase(Ease.InOutQuad);
        _ = new Delayer(GlideTime, () =>
        {
            grabbing = false;
            inTransition = false;
        });
    }

    private IEnumerator DropSpice()
    {
        while (grabbing)
        {
            yield return new WaitForSeconds(Game.Random.Range(0.02f, 0.08f));
            if (spice is null || !pepperPot.IsAlive()) yield break;
            Vector2 c = Game.Random.InsideUnitCircle() * 0.25f;
            Vector3 at = pepperPot.Transform.Position + new Vector3(c.X, -0.5f, c.Y);
            SceneObject grain = EngineObject.Instantiate(spice, at, Rotation.Euler(90f, 0f, 0f));
            grain.GetBehaviour<RigidBody>()?.AddForce(Game.Random.InsideUnitSphere() * 2f, ForceMode.VelocityChange);
        }
    }

    private Camera? GameCamera()
    {
        if (LevelController.HasInstance() && LevelController.Instance.levelGame.IsAlive() && LevelController.Instance.levelGame.gameCamera is { } level)
            return level;
        return MainCamera;
    }
}
