/// <summary>
/// Reports the editor references an interface behaviour was built without, once, when it is
/// created. The behaviours then skip what they cannot reach instead of failing mid-animation, so a
/// half-authored layout still plays and the log says what to fix.
/// </summary>
internal static class UiReferences
{
    public static void Report(Behaviour owner, params (string Field, EngineObject? Value)[] references)
    {
        foreach ((string field, EngineObject? value) in references)
        {
            if (!value.IsAlive()) GameHost.LogFor(owner.Host).Warning($"{owner.GetType().Name} on {owner.Name} has no {field}; what it shows is skipped.");
        }
    }

    public static void Report<T>(Behaviour owner, string field, T?[]? values) where T : EngineObject
    {
        if (values is null) return;
        for (int i = 0; i < values.Length; i++)
        {
            if (!values[i].IsAlive()) GameHost.LogFor(owner.Host).Warning($"{owner.GetType().Name} on {owner.Name} has no {field}[{i}]; it is skipped.");
        }
    }
}
