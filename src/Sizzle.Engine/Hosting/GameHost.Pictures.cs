using Sizzle.Engine.Rendering;
using Sizzle.Engine.UI;

namespace Sizzle.Engine.Hosting;

/// <summary>Pictures of the scene taken apart from the screen (see <see cref="PictureRequest"/> for the rules).</summary>
public abstract partial class GameHost
{
    private readonly List<PictureRequest> pendingPictures = new();

    /// <summary>Whether this host draws, and so can take pictures; a headless host does not.</summary>
    protected virtual bool DrawsPictures => false;

    /// <summary>Requests still waiting for the next drawn frame.</summary>
    public int PendingPictureCount => pendingPictures.Count;

    /// <summary>
    /// Asks for a picture of the scene through <paramref name="shot"/>; <paramref name="done"/>
    /// runs once it is taken, unavailable or failed. On a host that draws nothing it is
    /// unavailable at once, before this returns.
    /// </summary>
    public PictureRequest TakePicture(PictureShot shot, Action<PictureRequest>? done = null)
    {
        var request = new PictureRequest(shot, done);
        if (shot.Problem is { } problem)
        {
            Log.Error($"No picture taken: {problem}.");
            Settle(request, PictureRequestState.Failed, null, problem);
        }
        else if (!DrawsPictures || IsDisposed)
        {
            Settle(request, PictureRequestState.Unavailable);
        }
        else
        {
            pendingPictures.Add(request);
        }
        return request;
    }

    /// <summary>Takes every pending picture with <paramref name="take"/> (which draws one shot, or throws InvalidOperationException when the driver refuses).</summary>
    protected void TakePendingPictures(Func<PictureShot, Picture> take)
    {
        if (pendingPictures.Count == 0) return;
        PictureRequest[] due = pendingPictures.ToArray();
        pendingPictures.Clear();
        foreach (PictureRequest request in due)
        {
            Picture picture;
            try
            {
                picture = take(request.Shot);
            }
            catch (InvalidOperationException e)
            {
                Log.Error($"No picture taken: {e.Message}");
                Settle(request, PictureRequestState.Failed, null, e.Message);
                continue;
            }
            Settle(request, PictureRequestState.Taken, picture);
        }
    }

    /// <summary>Settles the requests a closing host will never take.</summary>
    protected void DropPendingPictures()
    {
        PictureRequest[] due = pendingPictures.ToArray();
        pendingPictures.Clear();
        foreach (PictureRequest request in due) Settle(request, PictureRequestState.Unavailable);
    }

    private void Settle(PictureRequest request, PictureRequestState state, Picture? picture = null, string? problem = null)
    {
        Action<PictureRequest>? callback = request.Complete(state, picture, problem);
        if (callback is null) return;
        try
        {
            callback(request);
        }
        catch (Exception e)
        {
            // A listener's fault must not take the frame's picture (or the other requests) down with it.
            Log.Error($"A picture's listener failed: {e.GetType().Name}: {e.Message}");
        }
    }
}
