using System.Collections;
using System.Numerics;
using Sizzle.Engine.Scenes;
using Sizzle.Engine.UI;

/// <summary>
/// A part of the level interface that can be shown and hidden, with a show or hide animation a
/// subclass may supply. The flags tell its state: hidden (neither), showing (transitioning),
/// shown (active), hiding (transitioning). Neither operation looks at the current state, so
/// showing a shown panel plays its show again.
/// </summary>
public class UIPanel : Behaviour
{
    /// <summary>The panel's key ("PlayingLevel", "Tutorials", "EndLevel"), distinct from its object's name.</summary>
    public string name = string.Empty;

    /// <summary>The visible content; its object is what gets switched on and off.</summary>
    public RectTransform? root;

    /// <summary>True once the panel has finished showing; false once it has finished hiding.</summary>
    public bool active { get; private set; }

    /// <summary>True from the moment a show or hide is asked until it completes.</summary>
    public bool transitioning { get; private set; }

    public void Show(bool animation = true)
    {
        transitioning = true;
        if (RootPresent("show"))
        {
            root!.SceneObject.SetActive(true);
            root.AnchoredPosition = Vector2.Zero;
        }
        if (animation)
        {
            StartRoutine(AnimationShow());
            return;
        }
        active = true;
        transitioning = false;
    }

    public void Hide(bool animation = true)
    {
        transitioning = true;
        if (animation)
        {
            StartRoutine(AnimationHide());
            return;
        }
        HideNow();
    }

    /// <summary>Completes a show. The base version's first step runs inside <see cref="Show"/>, so its flags are final when that returns.</summary>
    protected virtual IEnumerator AnimationShow()
    {
        active = true;
        transitioning = false;
        yield return null;
    }

    /// <summary>Completes a hide; the base version hides at once, within <see cref="Hide"/>.</summary>
    protected virtual IEnumerator AnimationHide()
    {
        HideNow();
        yield return null;
    }

    private void HideNow()
    {
        if (RootPresent("hide"))
        {
            root!.SceneObject.SetActive(false);
            root.AnchoredPosition = Vector2.Zero;
        }
        active = false;
        transitioning = false;
    }

    /// <summary>A panel without its content still keeps its flags right; the missing reference is reported.</summary>
    private bool RootPresent(string operation)
    {
        if (root.IsAlive()) return true;
        Game.Log.Warning($"Panel \"{name}\" on {Name} has no root to {operation}.");
        return false;
    }
}
