/// <summary>
/// Behaviour base of the game: overridable creation, first-frame and destruction hooks, and one
/// overridable routine that starts before the first frame.
/// Subclasses that override a hook call the base version first.
/// </summary>
public class BaseBehaviour : Behaviour
{
    protected override void Awake()
    {
    }

    protected override void Start() => StartRoutine(RoutineStart());

    protected override void OnDestroy()
    {
    }

    /// <summary>The routine started before the first frame; the base one ends at once.</summary>
    protected virtual IEnumerator RoutineStart()
    {
        yield break;
    }
}
