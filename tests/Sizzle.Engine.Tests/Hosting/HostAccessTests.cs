/*
 * Runs two hosts on one thread and checks that lookups, tweens, debug lines and per-host values go
 * to the right one. The order of creation matters: the host made last becomes current, and new
 * scene objects and HostLocal.Value use the current host. Calls made through an existing behaviour
 * must use that behaviour's host instead.
 */
using System.Numerics;
using Sizzle.Engine.Diagnostics;
using Sizzle.Engine.Hosting;
using Sizzle.Engine.Mathematics;
using Sizzle.Engine.Rendering;
using Sizzle.Engine.Scenes;
using Sizzle.Engine.Tweening;

namespace Sizzle.Engine.Tests.Hosting;

/// <summary>Two hosts side by side: each object works in its own, whichever host ran last on the thread.</summary>
public sealed class HostAccessTests
{
    private sealed class Tagged : Behaviour
    {
        public string Label = "";
    }

    [Fact]
    public void ABehaviourFindsTweensAndDrawsInItsOwnHost()
    {
        using var a = TestHosts.WithScene(0.1f);
        var asker = new SceneObject("asker").AddBehaviour<Tagged>();
        new SceneObject("x").AddBehaviour<Tagged>().Label = "a";
        var camA = new SceneObject("camera").AddBehaviour<Camera>();
        float tweened = 0f;
        Tween.Value(asker, 0f, 1f, 1f, v => tweened = v).SetEase(Ease.Linear);

        using var b = TestHosts.WithScene(0.1f); // made last: b runs on this thread now
        new SceneObject("x").AddBehaviour<Tagged>().Label = "b";
        new SceneObject("camera").AddBehaviour<Camera>();
        b.Frame();

        var found = new List<Tagged>();
        asker.FindObjectsByType(found);
        // The asker finds itself too, with its empty label, but not the "b" object in the current
        // host. Sorting makes the check independent of search order.
        Assert.Equal(new[] { "", "a" }, found.Select(t => t.Label).Order());
        Assert.Same(a.Scenes.FindObject("x"), asker.FindObject("x"));
        Assert.Same(camA, asker.MainCamera);
        DebugDraw.Ray(asker, Vector3.Zero, Vector3.UnitY, Color.Red, 1f);
        Assert.Equal((1, 0), (a.DebugLines.Count, b.DebugLines.Count));

        b.RunFrames(5);
        Assert.Equal(0f, tweened); // b's frames do not move a's tweens
        a.RunFrames(5);
        // Five frames of 0.1 s are half of the 1 s linear tween.
        Assert.Equal(0.5f, tweened, 3);
    }

    [Fact]
    public void ATweenWithNoOwnerHasNowhereToRunAndSaysSo()
    {
        using var host = TestHosts.WithScene();
        MemoryLogSink log = host.RecordLog();
        bool ran = false;
        // A host is current here, yet a tween with a null owner must not fall back on it: it ends
        // inactive and logs a warning.
        Tween t = Tween.Value(null, 0f, 1f, 0.1f, _ => ran = true);
        host.RunFrames(10);
        Assert.False(ran);
        Assert.False(t.IsActive);
        Assert.Contains(log.Texts(LogLevel.Warning), w => w.Contains("no owner"));
    }

    [Fact]
    public void AHostLocalKeepsOneValuePerHostAndNoneWithoutAHost()
    {
        var slot = new HostLocal<string>();
        using var a = TestHosts.WithScene();
        slot.Value = "a";
        using var b = TestHosts.WithScene();
        Assert.Null(slot.Value);
        Assert.Equal("b made", slot.GetOrAdd(_ => "b made"));
        // The value is already there, so the second factory's result is not used.
        Assert.Equal("b made", slot.GetOrAdd(_ => "again"));
        Assert.Equal("a", slot[a]);
        a.MakeCurrent();
        Assert.Equal("a", slot.Value);
        Assert.Same(a, slot.Host);

        // Starting from "unset" shows that the thread really wrote null, since an untouched
        // variable would fail the checks.
        string? seen = "unset", added = "unset";
        var elsewhere = new Thread(() =>
        {
            slot.Value = "dropped";
            seen = slot.Value;
            added = slot.GetOrAdd(_ => "made");
        });
        elsewhere.Start();
        // Waits for the thread to finish, so its results are complete before they are read.
        elsewhere.Join();
        Assert.Null(seen); // a thread that runs no host sees no value, and its writes go nowhere
        Assert.Null(added);
        // The write from the other thread must have changed neither host's value.
        Assert.Equal(("a", "b made"), (slot[a], slot[b]));
    }
}
