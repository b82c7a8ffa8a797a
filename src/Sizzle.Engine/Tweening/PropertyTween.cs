namespace Sizzle.Engine.Tweening;

/// <summary>
/// A tween of any value reached through delegates. The delegates and the interpolation are fixed
/// at creation, so an update only calls them and allocates nothing.
/// </summary>
internal sealed class PropertyTween<T> : Tween
{
    private readonly Func<T>? getter;
    private readonly Action<T> setter;
    private readonly Func<T, T, float, T> lerp;
    private readonly T to;
    private T from;

    /// <param name="getter">Reads the start value at the first update; none means <paramref name="from"/> is the start.</param>
    public PropertyTween(Func<T>? getter, Action<T> setter, T from, T to, Func<T, T, float, T> lerp)
    {
        this.getter = getter;
        this.setter = setter;
        this.from = from;
        this.to = to;
        this.lerp = lerp;
    }

    protected override void Begin()
    {
        if (getter is not null) from = getter();
    }

    protected override void Apply(float t) => setter(lerp(from, to, t));
}
