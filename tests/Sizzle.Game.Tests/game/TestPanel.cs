using System.Collections;
using Sizzle.Engine.Scenes;

namespace Sizzle.Game.Tests.game;

/// <summary>A panel that writes down each animated show; its root's watcher writes down every switch.</summary>
public class TestPanel : UIPanel
{
    public List<string> journal = new();

    protected override IEnumerator AnimationShow()
    {
        journal.Add("show:" + name);
        return base.AnimationShow();
    }

    protected override IEnumerator AnimationHide()
    {
        journal.Add("animatedHide:" + name);
        return base.AnimationHide();
    }
}

/// <summary>A second kind of panel, for lookups by class.</summary>
public class OtherTestPanel : TestPanel
{
}

/// <summary>Sits on a panel's root and writes down when the root is switched off.</summary>
public sealed class RootWatcher : Behaviour
{
    public List<string> journal = new();
    public string key = string.Empty;

    protected override void OnDisable() => journal.Add("hide:" + key);
}
