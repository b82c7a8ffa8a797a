using Sizzle.Engine.Hosting;
using Sizzle.Engine.Scenes;

namespace Sizzle.Engine.Tests.Tweening;

/// <summary>A host whose frames last 1/8 s, a time that adds up without rounding, and one object to animate.</summary>
internal sealed class TweenFixture : IDisposable
{
    public const float Frame = 0.125f;

    public TweenFixture()
    {
        Host = TestHosts.WithScene(Frame);
        Object = new SceneObject("target");
    }

    public HeadlessHost Host { get; }
    public SceneObject Object { get; }
    public Transform Transform => Object.Transform;

    /// <summary>Runs frames and records a value after each.</summary>
    public float[] Record(int frames, Func<float> read)
    {
        var values = new float[frames];
        for (int i = 0; i < frames; i++)
        {
            Host.Frame();
            values[i] = read();
        }
        return values;
    }

    public void Dispose() => Host.Dispose();
}
