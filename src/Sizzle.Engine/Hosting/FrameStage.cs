namespace Sizzle.Engine.Hosting;

/// <summary>
/// The named stages of one frame. <see cref="GameHost.FrameStages"/> holds their one order; the
/// four physics stages run together once per fixed step, as many times as the frame's scaled time
/// allows.
/// </summary>
public enum FrameStage
{
    /// <summary>Pending scene loads: replaced scenes destroyed, the new one built, its creation hooks run, scene-loaded raised.</summary>
    SceneLoads,

    /// <summary>Real time advances by the whole real delta; scaled delta = min(real delta, cap) × time scale.</summary>
    Clock,

    /// <summary>Physics-step hooks of enabled behaviours.</summary>
    PhysicsHooks,

    /// <summary>The rigid-body world advances one fixed step and writes poses back.</summary>
    PhysicsWorldStep,

    /// <summary>Contact and trigger callbacks of that step.</summary>
    PhysicsContacts,

    /// <summary>The particle fluids advance one fixed step, against where the bodies have just moved.</summary>
    FluidStep,

    /// <summary>The pointer takes its queued events.</summary>
    Pointer,

    /// <summary>First-frame hooks of behaviours enabled since the last frame.</summary>
    FirstFrameHooks,

    /// <summary>Per-frame hooks.</summary>
    FrameHooks,

    /// <summary>Routines waiting for the next frame, or whose wait has elapsed, resume.</summary>
    Routines,

    /// <summary>Tweens advance.</summary>
    Tweens,

    /// <summary>Interface layout, pointer over widgets, button presses and clicks.</summary>
    UI,

    /// <summary>After-update hooks.</summary>
    AfterUpdateHooks,

    /// <summary>Destructions that are due (delayed, or requested this frame).</summary>
    DueDestructions,

    /// <summary>Drawing; only a host with a window does anything here.</summary>
    Render,
}
