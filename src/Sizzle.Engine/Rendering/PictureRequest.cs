using Sizzle.Engine.UI;

namespace Sizzle.Engine.Rendering;

/// <summary>
/// A picture asked of the host with <see cref="Hosting.GameHost.TakePicture"/>. The rules:
/// <list type="bullet">
/// <item>A host that draws takes it at the end of the frame it was asked in, from the scene as
/// that frame left it, before the frame's own picture; it is then <see cref="PictureRequestState.Taken"/>
/// and holds the <see cref="Picture"/>.</item>
/// <item>A host that draws nothing (headless) answers at once, inside the call, with
/// <see cref="PictureRequestState.Unavailable"/>: nothing is wrong and nothing is logged.</item>
/// <item>A shot that cannot be taken (bad size or pose) or that the graphics driver refuses is
/// <see cref="PictureRequestState.Failed"/> with the <see cref="Problem"/>; the game goes on.</item>
/// <item>The callback, if any, runs once, when the request leaves <see cref="PictureRequestState.Pending"/>;
/// a request still pending when its host closes becomes unavailable.</item>
/// </list>
/// </summary>
public sealed class PictureRequest
{
    private Action<PictureRequest>? done;

    internal PictureRequest(PictureShot shot, Action<PictureRequest>? done)
    {
        Shot = shot;
        this.done = done;
    }

    public PictureShot Shot { get; }

    public PictureRequestState State { get; private set; } = PictureRequestState.Pending;

    /// <summary>The picture, once taken: RGBA, top row first, of the shot's size.</summary>
    public Picture? Picture { get; private set; }

    /// <summary>Why the picture was not taken, for a failed request.</summary>
    public string? Problem { get; private set; }

    public bool IsDone => State != PictureRequestState.Pending;

    /// <summary>Settles the request once and returns the callback to run (the caller runs it, so a throwing one is reported where it is known).</summary>
    internal Action<PictureRequest>? Complete(PictureRequestState state, Picture? picture = null, string? problem = null)
    {
        if (IsDone) return null;
        State = state;
        Picture = picture;
        Problem = problem;
        Action<PictureRequest>? callback = done;
        done = null;
        return callback;
    }
}
