using System.Numerics;
using Sizzle.Engine.Hosting;
using Sizzle.Engine.Input;
using Sizzle.Engine.Scenes;

namespace Sizzle.Engine.UI;

/// <summary>
/// One host's interface: its enabled canvases and buttons, the layout pass, hit-testing and the
/// pointer's presses and clicks. It runs in the frame's interface stage, after the tweens, so it
/// lays out and tests what the tweens have just moved; the window host's <see cref="UiRenderer"/>
/// draws the same order afterwards. Nothing here touches the graphics library, so headless tests
/// click buttons with the scripted pointer.
/// <para>Draw order, and so hit order from the top: root canvases by sort order, then each
/// canvas's tree depth-first, a parent before its children, children in index order.</para>
/// </summary>
public sealed class UiSystem
{
    private readonly GameHost host;
    private readonly List<Canvas> canvases = new();
    private readonly List<Canvas> ordered = new();
    private readonly List<Button> buttons = new();
    private readonly List<Graphic> targets = new();
    private Button? pressed;
    private Button? hovered;

    /// <summary>The sound a button click plays, when the content has registered one.</summary>
    public const string ClickCue = "ui.click";

    internal UiSystem(GameHost host) => this.host = host;

    /// <summary>The button the pointer went down on, while it is held.</summary>
    public Button? PressedButton => pressed;

    /// <summary>True when, at the last update, the pointer was over a raycast target.</summary>
    public bool PointerOverUi { get; private set; }

    /// <summary>Enabled root canvases in draw order.</summary>
    public IReadOnlyList<Canvas> RootCanvases
    {
        get
        {
            Order();
            return ordered;
        }
    }

    internal void Register(Canvas canvas)
    {
        if (!canvases.Contains(canvas)) canvases.Add(canvas);
    }

    internal void Unregister(Canvas canvas) => canvases.Remove(canvas);

    internal void Register(Button button)
    {
        if (!buttons.Contains(button)) buttons.Add(button);
    }

    internal void Unregister(Button button)
    {
        buttons.Remove(button);
        if (ReferenceEquals(pressed, button)) pressed = null;
        if (ReferenceEquals(hovered, button)) hovered = null;
    }

    /// <summary>The frame's interface stage: layout, then the pointer's presses and clicks.</summary>
    public void Update()
    {
        UpdateLayout();
        HandlePointer(host.Pointer);
    }

    /// <summary>Puts root canvases over the screen and every active element where its layout says.</summary>
    public void UpdateLayout()
    {
        Order();
        for (int i = 0; i < ordered.Count; i++) LayOut(ordered[i].Transform);
    }

    /// <summary>The topmost raycast target under a screen point (origin bottom-left), or none.</summary>
    public Graphic? RaycastTopmost(Vector2 screenPoint)
    {
        targets.Clear();
        Order();
        for (int i = 0; i < ordered.Count; i++) CollectTargets(ordered[i].Transform);
        for (int i = targets.Count - 1; i >= 0; i--)
        {
            RectTransform? rt = targets[i].SceneObject.GetBehaviour<RectTransform>();
            if (rt is not null && rt.ContainsWorldPoint(screenPoint)) return targets[i];
        }
        return null;
    }

    /// <summary>The button a press at this screen point would reach: none when nothing, or something that is not an interactable button, is on top.</summary>
    public Button? ButtonAt(Vector2 screenPoint)
    {
        Graphic? top = RaycastTopmost(screenPoint);
        if (top is null) return null;
        for (Transform? t = top.Transform; t is not null; t = t.Parent)
        {
            Button? b = t.SceneObject.GetBehaviour<Button>();
            if (b is not null && b.IsActiveAndEnabled) return b.Interactable ? b : null;
        }
        return null;
    }

    private void HandlePointer(Pointer pointer)
    {
        Vector2 p = pointer.Position;
        PointerOverUi = RaycastTopmost(p) is not null;
        Button? over = PointerOverUi ? ButtonAt(p) : null;

        if (pointer.Pressed) pressed = over;
        if (pressed is not null && !pressed.CanBeClicked) pressed = null;
        hovered = pointer.Held && pressed is not null ? (ReferenceEquals(over, pressed) ? pressed : null) : over;

        Button? clicked = null;
        if (pointer.Released)
        {
            if (pressed is not null && ReferenceEquals(over, pressed)) clicked = pressed;
            pressed = null;
        }

        for (int i = 0; i < buttons.Count; i++)
        {
            Button b = buttons[i];
            ButtonState state = ReferenceEquals(b, hovered)
                ? (pointer.Held && ReferenceEquals(b, pressed) ? ButtonState.Pressed : ButtonState.Highlighted)
                : ButtonState.Normal;
            b.SetState(state);
        }

        // Last, so a listener that switches things off or loads a scene sees a finished pointer pass.
        if (clicked is not null && host.Audio.IsRegistered(ClickCue)) host.Audio.Play(ClickCue);
        clicked?.Click();
    }

    private static void LayOut(Transform t)
    {
        RectTransform? rt = t.SceneObject.GetBehaviour<RectTransform>();
        rt?.Sync();
        for (int i = 0; i < t.ChildCount; i++)
        {
            Transform child = t.GetChild(i);
            if (child.SceneObject.ActiveSelf) LayOut(child);
        }
    }

    private void CollectTargets(Transform t)
    {
        IReadOnlyList<Behaviour> behaviours = t.SceneObject.Behaviours;
        for (int i = 0; i < behaviours.Count; i++)
        {
            if (behaviours[i] is Graphic { RaycastTarget: true } g && g.IsActiveAndEnabled) targets.Add(g);
        }
        for (int i = 0; i < t.ChildCount; i++)
        {
            Transform child = t.GetChild(i);
            if (child.SceneObject.ActiveSelf) CollectTargets(child);
        }
    }

    /// <summary>Root canvases by sort order; the insertion sort keeps enable order among equals and needs no allocation.</summary>
    private void Order()
    {
        ordered.Clear();
        for (int i = 0; i < canvases.Count; i++)
        {
            Canvas c = canvases[i];
            if (c.IsDestroyed || !c.IsRoot) continue;
            int j = ordered.Count;
            ordered.Add(c);
            while (j > 0 && ordered[j - 1].SortOrder > c.SortOrder)
            {
                ordered[j] = ordered[j - 1];
                j--;
            }
            ordered[j] = c;
        }
    }
}
