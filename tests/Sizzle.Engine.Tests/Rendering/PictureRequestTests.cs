/*
 * Checks how a host without a renderer settles picture requests: a valid shot ends as Unavailable,
 * a malformed one as Failed with a reason. Each test builds its own HeadlessHost, attaches a
 * MemoryLogSink before asking, and reads the request, the listener's effects and the log once
 * TakePicture has returned. Where frames are run, they come afterwards, to show that nothing is
 * answered late or thrown.
 */
using System.Numerics;
using Sizzle.Engine.Diagnostics;
using Sizzle.Engine.Hosting;
using Sizzle.Engine.Rendering;

namespace Sizzle.Engine.Tests.Rendering;

/// <summary>Pictures asked of a host that draws nothing, and shots that cannot be taken anywhere.</summary>
public sealed class PictureRequestTests
{
    /// <summary>
    /// Valid in every respect, so each bad shot can spoil one aspect of it and the failure points
    /// at that aspect alone.
    /// </summary>
    private static readonly PictureShot Good = new(new Vector3(0f, 2f, -2f), Quaternion.CreateFromYawPitchRoll(0f, 0.6f, 0f), 40f, 64, 64);

    [Fact]
    public void AHeadlessHostAnswersAtOnceThatNoPictureCanBeTakenAndLogsNothing()
    {
        using var host = new HeadlessHost();
        var sink = new MemoryLogSink();
        host.Log.AddSink(sink);
        var answers = new List<PictureRequestState>();

        PictureRequest request = host.TakePicture(Good, r => answers.Add(r.State));

        Assert.Equal(PictureRequestState.Unavailable, request.State);
        Assert.Null(request.Picture);
        // Compared before any frame has run, so the listener must have been called inside
        // TakePicture.
        Assert.Equal([PictureRequestState.Unavailable], answers);
        Assert.Equal(0, host.PendingPictureCount);
        host.RunFrames(2);
        Assert.Single(answers); // answered once, never again by later frames
        Assert.DoesNotContain(sink.Lines, l => l.Level >= LogLevel.Warning);
    }

    public static TheoryData<string, PictureShot> BadShots => new()
    {
        { "no width", Good with { Width = 0 } },
        { "too tall", Good with { Height = PictureShot.MaxSide + 1 } },
        { "a position at infinity", Good with { Position = new Vector3(float.PositiveInfinity, 0f, 0f) } },
        { "a zero rotation", Good with { Rotation = default } },
        { "no field of view", Good with { FieldOfView = 0f } },
        { "a far plane before the near", Good with { NearClipPlane = 2f, FarClipPlane = 1f } },
    };

    [Theory]
    [MemberData(nameof(BadShots))]
    public void AShotThatCannotBeTakenFailsWithItsReasonAndTheGameGoesOn(string why, PictureShot shot)
    {
        using var host = new HeadlessHost();
        var sink = new MemoryLogSink();
        host.Log.AddSink(sink);
        int calls = 0;

        PictureRequest request = host.TakePicture(shot, _ => calls++);

        Assert.Equal(PictureRequestState.Failed, request.State);
        // The case name serves only as the message shown when the reason is missing.
        Assert.False(string.IsNullOrEmpty(request.Problem), why);
        Assert.Equal(1, calls);
        Assert.Single(sink.Texts(LogLevel.Error));
        // No assertion follows: the step passes as long as a frame after the failure does not
        // throw.
        host.RunFrames(1);
    }

    [Fact]
    public void AListenerThatThrowsIsReportedAndDoesNotEscape()
    {
        using var host = new HeadlessHost();
        var sink = new MemoryLogSink();
        host.Log.AddSink(sink);
        // The exception must be caught inside TakePicture, or this line would end the test. The
        // request still keeps its ordinary answer.
        PictureRequest request = host.TakePicture(Good, _ => throw new InvalidOperationException("listener broke"));
        Assert.Equal(PictureRequestState.Unavailable, request.State);
        Assert.Contains(sink.Texts(LogLevel.Error), t => t.Contains("listener broke", StringComparison.Ordinal));
    }
}
