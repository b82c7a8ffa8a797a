namespace Sizzle.Engine.Rendering;

public enum PictureRequestState
{
    /// <summary>Asked for; the host takes it when it next draws.</summary>
    Pending,

    /// <summary>The picture is there.</summary>
    Taken,

    /// <summary>The host draws nothing, so there is no picture; not an error.</summary>
    Unavailable,

    /// <summary>The shot could not be taken; see the request's problem.</summary>
    Failed,
}
