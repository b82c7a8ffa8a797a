/*
 * Checks where canvases and RectTransforms end up on screens of various sizes. Most tests place
 * elements under a UiFixture canvas authored for 1080 by 1920 and compare world corners or
 * positions, which are in screen pixels, with values worked out from anchor, size, pivot and
 * canvas scale. Corner 0 is the bottom-left and corner 2 the top-right of an unrotated element.
 * Two tests build their own host instead, to cover a canvas whose layout is not read beforehand
 * and one created while its scene loads.
 */
using System.Numerics;
using Sizzle.Engine.Diagnostics;
using Sizzle.Engine.Scenes;
using Sizzle.Engine.Tweening;
using Sizzle.Engine.UI;

namespace Sizzle.Engine.Tests.UI;

public sealed class LayoutTests
{
    /// <summary>
    /// Compares by distance, so the tolerance bounds both axes together, and float rounding in the
    /// layout does not fail a test.
    /// </summary>
    private static void Near(Vector2 expected, Vector2 actual, float tolerance = 0.01f)
        => Assert.True(Vector2.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// Match 0 scales by width and match 1 by height. For 1536 × 2048 at match 0 the scale is 1536
    /// / 1080 ≈ 1.422 and the canvas is 2048 / 1.422 = 1440 units high; at match 1 the scale is
    /// 2048 / 1920 ≈ 1.067 and the height is the reference 1920.
    /// </summary>
    public static TheoryData<int, int, float, float, float> Screens => new()
    {
        // width, height, match, expected scale, expected canvas height (units)
        { 1080, 1920, 0.5f, 1f, 1920f },
        { 540, 960, 0.5f, 0.5f, 1920f },
        { 1536, 2048, 0f, 1536f / 1080f, 1440f },
        { 1536, 2048, 1f, 2048f / 1920f, 1920f },
        { 1125, 2436, 0f, 1125f / 1080f, 2338.56f },
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void TheCanvasScalesTheReferenceLayoutToTheScreenAndKeepsTheScreensProportions(int w, int h, float match, float scale, float canvasHeight)
    {
        using var f = new UiFixture(w, h, match);
        Assert.Equal(scale, f.Canvas.ScaleFactor, 4);
        Rect r = f.Canvas.Rect;
        Assert.Equal(w / scale, r.Width, 1);
        Assert.Equal(canvasHeight, r.Height, 1);
        Assert.Equal(-r.Width / 2f, r.X, 2); // origin at the centre: the canvas's pivot
    }

    [Theory]
    [InlineData(1080, 1920)]
    [InlineData(540, 960)]
    [InlineData(1536, 2048)]
    public void AnAnchorAtTheTopRightKeepsItsMarginsInCanvasUnitsOnEveryScreen(int w, int h)
    {
        using var f = new UiFixture(w, h);
        RectTransform rt = f.Element("badge", Vector2.One, new Vector2(200f, 100f), new Vector2(-20f, -30f));
        rt.Pivot = Vector2.One;
        // The scale is read back from the canvas, so this test covers placement alone and leaves
        // the scale's own value to the test above.
        float s = f.Canvas.ScaleFactor;

        Vector2[] c = UiFixture.Corners(rt);

        Near(new Vector2(w - 20f * s, h - 30f * s), c[2]); // top-right
        // Size adds to margin on the far corner: 200 + 20 = 220 units in from the right and 100 +
        // 30 = 130 down from the top.
        Near(new Vector2(w - 220f * s, h - 130f * s), c[0]); // bottom-left
    }

    [Fact]
    public void StretchedAnchorsFollowTheParentAndPivotPlacesTheRectangleAroundThePosition()
    {
        using var f = new UiFixture();
        // A margin of 40 on both sides takes 80 off each dimension: 1080 − 80 = 1000 and 1920 − 80
        // = 1840.
        RectTransform panel = RectTransform.Create("panel", f.Root.Transform).Stretch(40f);
        Assert.Equal(new Vector2(1000f, 1840f), panel.Size);
        Near(new Vector2(40f, 40f), UiFixture.Corners(panel)[0]);

        // The panel's bottom-left is at (40, 40), so an offset of (10, 10) from that anchor puts
        // the child's pivot point at (50, 50). Changing the pivot later moves the rectangle around
        // this point and leaves AnchoredPosition alone.
        RectTransform child = f.Element("child", new Vector2(0f, 0f), new Vector2(100f, 50f), new Vector2(10f, 10f), panel.Transform);
        Near(new Vector2(50f - 50f, 50f - 25f), UiFixture.Corners(child)[0]); // pivot 0.5: centred on the point
        child.Pivot = Vector2.Zero;
        Near(new Vector2(50f, 50f), UiFixture.Corners(child)[0]); // pivot 0: its corner on the point
        Assert.Equal(new Vector2(10f, 10f), child.AnchoredPosition);
    }

    [Fact]
    public void SplitAnchorsGiveASizeThatIsAShareOfTheParentPlusTheDelta()
    {
        using var f = new UiFixture();
        RectTransform bar = f.Element("bar", Vector2.Zero, new Vector2(800f, 60f), new Vector2(540f, 960f));
        RectTransform fill = RectTransform.Create("fill", bar.Transform);
        fill.AnchorMin = new Vector2(0.25f, 0f);
        fill.AnchorMax = new Vector2(0.75f, 1f);
        // With split anchors SizeDelta is added to the anchored share and is not the size itself:
        // half of 800 minus 10 is 390, and the full height of 60 minus 10 is 50. The shrinkage is
        // shared by both sides, hence the 5 in the corner below.
        fill.SizeDelta = new Vector2(-10f, -10f);
        fill.AnchoredPosition = Vector2.Zero;

        Assert.Equal(new Vector2(390f, 50f), fill.Size);
        Vector2[] c = UiFixture.Corners(fill);
        Near(new Vector2(140f + 200f + 5f, 930f + 5f), c[0]);
    }

    [Fact]
    public void AParentThatGrowsCarriesAnEdgeAnchoredChildAlong()
    {
        using var f = new UiFixture();
        RectTransform panel = f.Element("panel", Vector2.Zero, new Vector2(400f, 400f), new Vector2(540f, 960f));
        RectTransform close = f.Element("close", Vector2.One, new Vector2(60f, 60f), new Vector2(-40f, -40f), panel.Transform);
        // Adding half the child's size to its bottom-left corner gives its centre. The panel's
        // top-right is (740, 1160), and 40 units in from there is (700, 1120).
        Near(new Vector2(700f, 1120f), UiFixture.Corners(close)[0] + new Vector2(30f, 30f));

        // The panel grows about its centre, so 200 more units of width move its right edge by 100,
        // from 740 to 840, and the child from 700 to 800.
        panel.SizeDelta = new Vector2(600f, 400f);
        f.Host.Frame();

        Assert.Equal(new Vector2(-40f, -40f), close.AnchoredPosition);
        Near(new Vector2(800f, 1120f), close.Transform.Position.AsVector2());
    }

    [Fact]
    public void MovingTheTransformItselfMovesTheAnchoredPositionWithIt()
    {
        using var f = new UiFixture();
        RectTransform coin = f.Element("coin", new Vector2(0.5f, 0.5f), new Vector2(80f, 80f), Vector2.Zero);
        // The tween writes the transform and not the RectTransform, so the anchored position has
        // to be derived back from it. Anchor and parent pivot are both the centre, which makes
        // local and anchored positions equal here. Running 0.3 seconds takes the 0.25 second tween
        // past its end.
        coin.Transform.TweenLocalPosition(new Vector3(100f, -200f, 0f), 0.25f);
        f.Host.RunSeconds(0.3f);
        Near(new Vector2(100f, -200f), coin.AnchoredPosition);
        Near(new Vector2(640f, 760f), coin.Transform.Position.AsVector2());
    }

    [Fact]
    public void LocalScaleAndRotationTurnAndShrinkTheRectangleAboutItsPivot()
    {
        using var f = new UiFixture();
        RectTransform star = f.Element("star", Vector2.Zero, new Vector2(100f, 100f), new Vector2(500f, 500f));

        star.Transform.LocalScale = new Vector3(2f, 2f, 1f);
        // Doubled about its centre pivot, the 100 unit square reaches 100 units each way from
        // (500, 500).
        Near(new Vector2(400f, 400f), UiFixture.Corners(star)[0]);

        star.Transform.LocalScale = Vector3.One;
        star.Transform.LocalEulerAngles = new Vector3(0f, 0f, 90f);
        Vector2[] c = UiFixture.Corners(star);
        // A turn changes which corner is where, so the checks use what it must preserve: the side
        // length and the midpoint of the diagonal.
        Assert.Equal(100f, Vector2.Distance(c[0], c[1]), 2);
        Assert.Equal(500f, (c[0] + c[2]).X / 2f, 2);
    }

    [Fact]
    public void ElementsUnderACanvasNeverAskedForItsLayoutStillLayOutAgainstTheScreen()
    {
        // UiFixture is avoided here because its constructor reads the canvas's RectTransform, and
        // this case needs a canvas nobody has queried.
        using var host = TestHosts.WithScene();
        host.SetScreenSize(540, 960);
        var canvas = new SceneObject("bare canvas").AddBehaviour<Canvas>();
        RectTransform corner = RectTransform.Create("corner", canvas.Transform).Place(Vector2.One, new Vector2(100f, 100f), new Vector2(-50f, -50f));
        host.Frame();
        Near(new Vector2(515f, 935f), corner.Transform.Position.AsVector2()); // 50 units in is 25 pixels in at half scale
    }

    [Fact]
    public void ACanvasBuiltWithItsSceneLaysOutOnceTheSceneIsLoaded()
    {
        using var host = new Sizzle.Engine.Hosting.HeadlessHost(screenWidth: 1080, screenHeight: 1920);
        var sink = new MemoryLogSink();
        host.Log.AddSink(sink);
        RectTransform? badge = null;
        // The elements are made inside the scene's build callback, and the badge gets its
        // RectTransform before it has a parent. Positions are read after the load and one frame,
        // once the canvas above it is known.
        host.Scenes.Register("Menu", _ =>
        {
            var canvas = new SceneObject("Canvas").AddBehaviour<Canvas>();
            badge = new SceneObject("Badge").AddBehaviour<RectTransform>();
            badge.Transform.SetParent(canvas.Transform, false);
            badge.Place(Vector2.Zero, new Vector2(100f, 100f), new Vector2(50f, 50f));
        });
        host.Scenes.Load("Menu");
        host.Frame();
        Assert.Single(host.UI.RootCanvases);
        Near(new Vector2(50f, 50f), badge!.Transform.Position.AsVector2());
        Assert.Empty(sink.Texts(LogLevel.Error));
    }

    [Fact]
    public void TheNearestCanvasAtOrAboveIsFoundThroughNesting()
    {
        using var f = new UiFixture();
        RectTransform inner = f.Element("inner", Vector2.Zero, new Vector2(300f, 300f), new Vector2(200f, 200f));
        var nested = inner.SceneObject.AddBehaviour<Canvas>();
        RectTransform leaf = f.Element("leaf", Vector2.Zero, new Vector2(10f, 10f), Vector2.Zero, inner.Transform);
        // This object has no canvas among its parents, so its lookup must give null and not fall
        // back to the fixture's canvas.
        var plain = new SceneObject("plain").AddBehaviour<RectTransform>();

        Assert.Same(nested, leaf.Canvas);
        Assert.Same(f.Canvas, RectTransform.Create("top", f.Root.Transform).Canvas);
        Assert.Same(f.Canvas, f.Root.Canvas);
        Assert.Null(plain.Canvas);
        Assert.False(nested.IsRoot);
        // A root canvas takes its size from the screen, but a nested one keeps the 300 by 300 its
        // element was given.
        Assert.Equal(new Vector2(300f, 300f), nested.Rect.Size); // laid out like any element
    }

    [Fact]
    public void AReferenceResolutionWithoutAreaDrawsAtScaleOneAndSaysSo()
    {
        using var f = new UiFixture();
        var sink = new MemoryLogSink();
        f.Host.Log.AddSink(sink);
        f.Canvas.ReferenceResolution = Vector2.Zero;
        Assert.Equal(1f, f.Canvas.ScaleFactor);
        Assert.Equal(new Vector2(1080f, 1920f), f.Canvas.Rect.Size);
        f.Host.Frame();
        // Scale and rectangle were both read and a frame was run, yet the warning may appear just
        // once.
        Assert.Single(sink.Texts(LogLevel.Warning), l => l.Contains("canvas") && l.Contains("no area"));
    }
}

internal static class VectorExtensions
{
    /// <summary>
    /// Drops Z, which plays no part in the screen positions compared here.
    /// </summary>
    public static Vector2 AsVector2(this Vector3 v) => new(v.X, v.Y);
}
