using Sizzle.Engine.Tweening;
using Zorvan.Timers;

/// <summary>
/// The tutorial hints, panel "Tutorials": one hint per kind of step that pops into view and
/// shrinks away when asked. Per hint at most one animation runs and at most one request waits;
/// a request made during an animation runs once it ends, so a hide asked while the hint is still
/// appearing is not lost, and a step may ask for the hide every frame without restarting it.
/// </summary>
public class UIPanelTutorials : UIPanel
{
    public const float AnimationTime = 0.3f;

    public SceneObject? seasonTutorial;
    public SceneObject? cookTutorial;
    public SceneObject? cutTutorial;
    public SceneObject? sauceTutorial;

    // The hints whose appear or hide is running. Hides the panel's own flag of the same name on purpose.
    private new List<SceneObject> transitioning = new();

    // At most one waiting request per hint.
    private Dictionary<SceneObject, Action<SceneObject, float>> queue = new();

    public bool seasonTutorialActive => IsOn(seasonTutorial);
    public bool cookTutorialActive => IsOn(cookTutorial);
    public bool cutTutorialActive => IsOn(cutTutorial);
    public bool sauceTutorialActive => IsOn(sauceTutorial);

    protected override void Awake()
    {
        UiReferences.Report(this, (nameof(seasonTutorial), seasonTutorial), (nameof(cookTutorial), cookTutorial),
            (nameof(cutTutorial), cutTutorial), (nameof(sauceTutorial), sauceTutorial));
    }

    public void ShowSeasonTutorial() => Request(seasonTutorial, ScaleAppear);
    public void HideSeasonTutorial() => Request(seasonTutorial, ScaleHide);
    public void ShowCookTutorial() => Request(cookTutorial, ScaleAppear);
    public void HideCookTutorial() => Request(cookTutorial, ScaleHide);
    public void ShowCutTutorial() => Request(cutTutorial, ScaleAppear);
    public void HideCutTutorial() => Request(cutTutorial, ScaleHide);
    public void ShowSauceTutorial() => Request(sauceTutorial, ScaleAppear);
    public void HideSauceTutorial() => Request(sauceTutorial, ScaleHide);

    private static void Request(SceneObject? hint, Action<SceneObject, float> operation)
    {
        if (hint.IsAlive()) operation(hint, AnimationTime);
    }

    private void ScaleAppear(SceneObject obj, float time)
    {
        if (!transitioning.Contains(obj))
        {
            transitioning.Add(obj);
            obj.SetActive(true);
            obj.Transform.LocalScale = Vector3.Zero;
            obj.Transform.TweenScale(Vector3.One, time).SetEase(Ease.OutBack, 1.70158f);
            new Delayer(time, () => transitioning.Remove(obj));
            return;
        }
        Enqueue(obj, time, ScaleAppear);
    }

    private void ScaleHide(SceneObject obj, float time)
    {
        if (!transitioning.Contains(obj))
        {
            transitioning.Add(obj);
            // The same overshooting curve as the appear: the hint dips just past nothing and settles there.
            obj.Transform.TweenScale(Vector3.Zero, time).SetEase(Ease.OutBack, 1.70158f);
            new Delayer(time, () =>
            {
                if (obj.IsAlive()) obj.SetActive(false);
                transitioning.Remove(obj);
            });
            return;
        }
        Enqueue(obj, time, ScaleHide);
    }

    private void Enqueue(SceneObject obj, float time, Action<SceneObject, float> operation)
    {
        if (queue.ContainsKey(obj)) return;
        queue[obj] = operation;
        new Looper(() => transitioning.Contains(obj), () => { }, null, () =>
        {
            if (queue.TryGetValue(obj, out Action<SceneObject, float>? pending) && obj.IsAlive()) pending(obj, time);
            queue.Remove(obj);
        });
    }

    private static bool IsOn(SceneObject? hint) => hint.IsAlive() && hint.ActiveSelf;
}
