using System.Globalization;
using System.Numerics;
using Sizzle.Engine.Mathematics;
using Sizzle.Engine.Rendering;
using Sizzle.Engine.Scenes;
using Sizzle.Engine.Tweening;
using Sizzle.Engine.UI;

namespace Sizzle.Content.Effects;

/// <summary>
/// Keeps a screen-space label over a point of the 3D world that rises from where the points were
/// earned: the label pops in, drifts up with the point and fades out over <see cref="lifetime"/>.
/// The label is placed from the camera's projection every frame, so it stays over the food even
/// while the camera glides. Whoever spawned it removes the object; after its lifetime it is only
/// invisible.
/// <para>Labels never pile up. A new "+N" that lands on screen near a label shown less than
/// <see cref="mergeWindow"/> ago adds up with it: the new label takes the old one's place showing
/// the sum and pops again, while the old one goes blank (its text is left as it was written).
/// Any other label it would cover is lifted clear above it (and any those would cover above them)
/// and fades out over <see cref="makeWayTime"/>, so the newest score is the one that reads.</para>
/// <para>A label belongs to the level step that was running when it appeared. Once another step
/// starts it lets go of its point, so the next step's camera move does not carry it across the
/// screen: it rises on the screen where it stands and fades out over <see cref="leaveTime"/>.</para>
/// </summary>
public sealed class FloatingScore : Behaviour
{
    public Text? label;

    /// <summary>World units per second the point rises.</summary>
    public float riseSpeed = 0.45f;

    public float lifetime = 2f;

    /// <summary>Seconds of the pop at the start: the label grows past its size and settles.</summary>
    public float popTime = 0.25f;

    /// <summary>Canvas units between two stacked labels.</summary>
    public float stackGap = 22f;

    /// <summary>How fast a lifted label glides to its place in the stack (per second).</summary>
    public float liftRate = 16f;

    /// <summary>Seconds after a label appears during which a new one close by adds its points to it.</summary>
    public float mergeWindow = 0.9f;

    /// <summary>
    /// World units a sum may stand above the point of its newest score: a quick run of scores
    /// adds up in one label that stays near the food instead of climbing with every addition.
    /// </summary>
    public float mergeClimb = 0.3f;

    /// <summary>Seconds a label lifted clear of a newer one takes to fade: the newest score is the one to read.</summary>
    public float makeWayTime = 0.45f;

    /// <summary>Seconds a label takes to fade once the level has moved on to another step.</summary>
    public float leaveTime = 0.6f;

    /// <summary>Canvas units per second a label rises once it has let go of its point.</summary>
    public float leaveRise = 110f;

    /// <summary>Fraction of the lifetime after which the label fades out.</summary>
    private const float FadeStart = 0.6f;

    [RuntimeState] private float age;
    [RuntimeState] private bool makingWay;
    [RuntimeState] private float madeWayFor;
    [RuntimeState] private bool laidOut;
    [RuntimeState] private float lift, liftTarget;
    [RuntimeState] private Vector3 origin;
    [RuntimeState] private Color baseColour;
    [RuntimeState] private bool absorbed;
    [RuntimeState] private LevelStep? step;
    [RuntimeState] private bool leaving;
    [RuntimeState] private float leftFor;
    [RuntimeState] private Vector2 letGoAt;

    protected override void Awake()
    {
        origin = Transform.Position;
        if (label is not null) baseColour = label.Color;
        step = CurrentStep();
        Place();
    }

    protected override void LateUpdate()
    {
        float dt = Game.Clock.DeltaTime;
        // Laid out once its points are written, which its spawner does after the spawn.
        if (!laidOut)
        {
            laidOut = true;
            if (!MergeIntoNeighbour()) MakeRoom();
        }
        age += dt;
        if (makingWay) madeWayFor += dt;
        if (leaving) leftFor += dt;
        else if (step is not null && !ReferenceEquals(CurrentStep(), step)) LetGo();
        lift += (liftTarget - lift) * (1f - MathF.Exp(-liftRate * dt));
        Place();
    }

    /// <summary>Canvas units this label is lifted above its point to keep clear of the labels that came after it.</summary>
    public float Lift => lift;

    /// <summary>True once a newer label has taken this one's points over; it shows nothing from then on.</summary>
    public bool Absorbed => absorbed;

    /// <summary>True once the step this label appeared in has given way to another.</summary>
    public bool Leaving => leaving;

    private bool Showing => label is not null && !absorbed && label.SceneObject.ActiveSelf && age < lifetime && label.Color.A > 0f;

    // Where the label will sit once lifted, in canvas units of its own place (without the pop's scale).
    private Vector2 Natural => label is null ? Vector2.Zero : label.RectTransform.AnchoredPosition - new Vector2(0f, lift);

    private float Bottom => Natural.Y + liftTarget - Height / 2f;

    private float Top => Natural.Y + liftTarget + Height / 2f;

    private float Height => label is null ? 0f : label.FontSize + label.OutlineWidth * 2f;

    // The font's figures and signs are about 0.7 of its size wide.
    private float Width => label is null ? 0f : label.FontSize * 0.7f * Math.Max(1, label.Value.Length) + label.OutlineWidth * 2f;

    private bool Covers(FloatingScore other)
        => MathF.Abs(Natural.X - other.Natural.X) < (Width + other.Width) / 2f
           && Bottom < other.Top + stackGap && other.Bottom < Top + stackGap;

    private LevelStep? CurrentStep()
        => Host is { } host && LevelController.HasInstance(host) ? LevelController.GetInstance(host).levelGame?.currentLevelStep : null;

    /// <summary>The points a label shows, when its text is a "+" and a whole number.</summary>
    private static bool TryReadPoints(Text text, out long points)
    {
        points = 0;
        string value = text.Value;
        return value.Length > 1 && value[0] == '+'
               && long.TryParse(value.AsSpan(1), NumberStyles.None, CultureInfo.InvariantCulture, out points);
    }

    private List<FloatingScore> OthersShowing()
    {
        var others = new List<FloatingScore>();
        Game.Scenes.FindObjectsByType(others);
        others.RemoveAll(f => f == this || !f.Showing);
        return others;
    }

    /// <summary>
    /// Adds this label's points to the youngest label that appeared a moment ago close by on
    /// screen in the same step, and takes over its place in the stack. False when there is none.
    /// </summary>
    private bool MergeIntoNeighbour()
    {
        if (!Showing || leaving || !TryReadPoints(label!, out long mine)) return false;
        FloatingScore? into = null;
        long theirs = 0;
        foreach (FloatingScore f in OthersShowing())
        {
            if (!f.laidOut || f.leaving || f.age > mergeWindow || !ReferenceEquals(f.step, step) || !f.Near(this)) continue;
            if (!TryReadPoints(f.label!, out long points)) continue;
            if (into is null || f.age < into.age)
            {
                into = f;
                theirs = points;
            }
        }
        long sum = mine + theirs;
        if (into is null || sum > int.MaxValue) return false;

        label!.Value = "+" + sum.ToString(CultureInfo.InvariantCulture);
        Vector3 point = into.WorldPoint;
        point.Y = MathF.Min(point.Y, origin.Y + mergeClimb);
        origin = point;
        // Shown first where the old label stands, then glides to its own place in the stack.
        float shownAt = into.label!.RectTransform.AnchoredPosition.Y;
        lift = 0f;
        Place();
        lift = shownAt - label.RectTransform.AnchoredPosition.Y;
        liftTarget = into.liftTarget;
        into.absorbed = true;
        into.Place();
        Place();
        return true;
    }

    // Close enough that the two would read as one spot: side by side within a label's width, and
    // no further apart up and down than two labels' height.
    private bool Near(FloatingScore other)
    {
        Vector2 here = Natural, there = other.Natural + new Vector2(0f, other.lift);
        return MathF.Abs(here.X - there.X) < (Width + other.Width) / 2f && MathF.Abs(here.Y - there.Y) < 2f * Height;
    }

    /// <summary>
    /// Takes this label's place among the score labels showing: from the youngest up, each one
    /// that covers a label already placed is lifted until it sits above it, and begins to fade.
    /// </summary>
    private void MakeRoom()
    {
        if (!Showing) return;
        List<FloatingScore> others = OthersShowing();
        if (others.Count == 0) return;
        others.Sort((a, b) => a.age.CompareTo(b.age));
        var placed = new List<FloatingScore> { this };
        foreach (FloatingScore f in others)
        {
            // Lifting past one placed label can bring it onto another, higher one: go up through them in order.
            placed.Sort((a, b) => a.Bottom.CompareTo(b.Bottom));
            bool lifted = false;
            foreach (FloatingScore p in placed)
            {
                if (!f.Covers(p)) continue;
                f.liftTarget += p.Top + f.stackGap - f.Bottom;
                lifted = true;
            }
            // The newer score is the one to read: those it pushes up glide clear and fade.
            if (lifted) f.makingWay = true;
            placed.Add(f);
        }
    }

    /// <summary>Where the label's point is in the world now.</summary>
    public Vector3 WorldPoint => origin + Vector3.UnitY * riseSpeed * age;

    private void LetGo()
    {
        leaving = true;
        if (label is not null) letGoAt = label.RectTransform.AnchoredPosition - new Vector2(0f, lift);
    }

    private void Place()
    {
        if (label is null) return;
        RectTransform rect = label.RectTransform;
        if (leaving)
        {
            rect.AnchoredPosition = letGoAt + new Vector2(0f, lift + leaveRise * leftFor);
        }
        else
        {
            Camera? camera = MainCamera;
            Canvas? canvas = rect.Canvas;
            Vector3 screen = camera is null ? new Vector3(-1e4f, -1e4f, -1f) : camera.WorldToScreenPoint(WorldPoint);
            float scale = canvas is null ? 1f : canvas.ScaleFactor;
            // Behind the camera there is nothing to show.
            label.SceneObject.SetActive(screen.Z > 0f);
            rect.AnchoredPosition = new Vector2(screen.X, screen.Y) / scale + new Vector2(0f, lift);
        }

        float t = lifetime > 0f ? age / lifetime : 1f;
        float fade = MathX.Clamp01((1f - t) / (1f - FadeStart));
        if (leaving) fade = Math.Min(fade, leaveTime > 0f ? MathX.Clamp01(1f - leftFor / leaveTime) : 0f);
        if (makingWay) fade = Math.Min(fade, makeWayTime > 0f ? MathX.Clamp01(1f - madeWayFor / makeWayTime) : 0f);
        if (absorbed) fade = 0f;
        label.Color = baseColour.WithAlpha(baseColour.A * fade);
        float pop = popTime > 0f ? MathX.Clamp01(age / popTime) : 1f;
        float size = 0.4f + 0.6f * Easing.Evaluate(Ease.OutBack, pop, 2.5f);
        rect.Transform.LocalScale = new Vector3(size, size, 1f);
    }
}
