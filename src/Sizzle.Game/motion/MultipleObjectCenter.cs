/// <summary>Keeps a target at the mean position of a set of objects, every physics step.</summary>
public class MultipleObjectCenter : Behaviour
{
    public Transform? target;
    public Transform[] objects = Array.Empty<Transform>();

    public Vector3 center { get; private set; }

    protected override void FixedUpdate()
    {
        // An empty set has no mean: keep the last one rather than spread NaN to the target.
        if (objects is not { Length: > 0 }) return;
        Vector3 sum = Vector3.Zero;
        foreach (Transform t in objects) sum += t.Position;
        center = sum / objects.Length;
        if (target is not null) target.Position = center;
    }
}
